namespace Wallwarden.Game.State;

/// <summary>The building upgrades; the key of the upgrade price table.</summary>
public enum BtnType
{
    wall = 0,
    archer = 1,
    bank = 2,
    Army = 3,
}
