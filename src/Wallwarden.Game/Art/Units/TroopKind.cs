namespace Wallwarden.Game.Art.Units;

/// <summary>The troop types in their index order (the battle code's troop type index).</summary>
public enum TroopKind
{
    Sword,
    Archer,
    Spear,
    Witch,
}
