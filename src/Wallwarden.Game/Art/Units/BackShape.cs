/*
 * Lists what a unit's back can carry, with None for nothing.
 */
namespace Wallwarden.Game.Art.Units;

public enum BackShape
{
    None,
    Cape,
    Quiver,
    Shield,
    Pack,
}
