/*
 * Tags a Weapon by its broad shape, passed beside its name.
 */
namespace Wallwarden.Game.Art.Units;

public enum WeaponKind
{
    Blade,
    Bow,
    Polearm,
    Staff,
    Club,
    Scythe,
}
