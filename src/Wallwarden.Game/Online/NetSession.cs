namespace Wallwarden.Game.Online;

/// <summary>
/// Who this peer is in an online battle. Offline there is no session and every peer acts
/// for itself; the online battle sets these when the relay connects.
/// </summary>
public static class NetSession
{
    /// <summary>True while an online battle's connection is up.</summary>
    public static bool Active { get; set; }

    /// <summary>The host is the single authority for damage and spawns.</summary>
    public static bool IsHost { get; set; }
}
