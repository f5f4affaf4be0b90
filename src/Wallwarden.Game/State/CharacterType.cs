namespace Wallwarden.Game.State;

/// <summary>The five troop types; the value is the index into the saved troop levels.</summary>
public enum CharacterType
{
    Sword = 0,
    Archer = 1,
    Spear = 2,
    Witch = 3,
    Gaint = 4,
}
