using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Platform;

/// <summary>The relay the current world's online battle uses; none (offline) unless the executable or a test installs one.</summary>
public static class RelayServices
{
    private static readonly WorldLocal<IRelayService?> s_current = new();

    public static IRelayService? Current { get => s_current.Value; set => s_current.Value = value; }
}
