namespace Wallwarden.Game.Battle;

/// <summary>How an online match ended, besides victory and defeat by a fallen wall.</summary>
public enum MatchEnd
{
    /// <summary>Still on, or ended by a wall.</summary>
    none,

    /// <summary>The opponent quit or dropped: a victory when the battle was running.</summary>
    opponentLeft,

    /// <summary>This phone's own link went: no result, no reward.</summary>
    connectionLost,
}
