using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Platform;

/// <summary>The game services the current world talks to; the executable (or a test) installs a real one.</summary>
public static class GameServices
{
    private static readonly WorldLocal<IGameServices> s_current = new(static () => new OfflineGameServices());

    public static IGameServices Current
    {
        get => s_current.Value;
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
