using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Who this peer is in an online battle. Offline there is no session and every peer acts
/// for itself; the online battle sets these when the relay connects.
/// </summary>
public static class NetSession
{
    private static readonly WorldLocal<bool> s_active = new();
    private static readonly WorldLocal<bool> s_isHost = new();

    /// <summary>True while an online battle's connection is up.</summary>
    public static bool Active { get => s_active.Value; set => s_active.Value = value; }

    /// <summary>The host is the single authority for damage and spawns.</summary>
    public static bool IsHost { get => s_isHost.Value; set => s_isHost.Value = value; }
}
