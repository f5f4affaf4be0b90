namespace Wallwarden.Game.Battle;

/// <summary>
/// The bounds the host holds a guest's requests to. The level tables grow without an end, so
/// a level is clamped to what years of play could buy; anything past it came from a tampered
/// peer, and the clamp keeps one message from making an unbeatable unit or wall.
/// </summary>
public static class OnlineRules
{
    public const int MaxTroopLevel = 100;
    public const int MaxHeroLevel = 100;
    public const int MaxWallLevel = 200;
    public const int MaxArcherLevel = 200;

    /// <summary>The top skill level; the host's ledger of the guest's mana runs at it, the most a fair guest can have.</summary>
    public const int MaxSkillLevel = 25;

    /// <summary>Living units a side may have at once (troops and heroes).</summary>
    public const int MaxUnitsPerSide = 60;

    /// <summary>Spawn requests a guest may make in one second of battle.</summary>
    public const int MaxRequestsPerSecond = 6;

    /// <summary>Slack on a troop's cooldown for requests that the network bunched together.</summary>
    public const float CooldownSlack = 0.5f;

    /// <summary>A peer refused this often in one match is sent away.</summary>
    public const int RefusalsBeforeKick = 20;

    public static int ClampTroopLevel(int level) => Math.Clamp(level, 1, MaxTroopLevel);

    public static int ClampHeroLevel(int level) => Math.Clamp(level, 1, MaxHeroLevel);

    public static int ClampWallLevel(int level) => Math.Clamp(level, 1, MaxWallLevel);

    public static int ClampArcherLevel(int level) => Math.Clamp(level, 1, MaxArcherLevel);
}
