namespace Wallwarden.Game.State;

/// <summary>The four heroes; the value is the index into the saved hero levels.</summary>
public enum HeroTypes
{
    WhiteGhost = 0,
    BlueGhost = 1,
    WhiteReaper = 2,
    BlueReaper = 3,
}
