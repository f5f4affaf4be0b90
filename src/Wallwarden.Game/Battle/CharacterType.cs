namespace Wallwarden.Game.Battle;

/// <summary>Troop types; the value indexes the saved troop levels and the troop table.</summary>
public enum CharacterType
{
    Sword = 0,
    Archer = 1,
    Spear = 2,
    Witch = 3,
    Gaint = 4,
}
