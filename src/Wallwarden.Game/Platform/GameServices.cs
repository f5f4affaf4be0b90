namespace Wallwarden.Game.Platform;

/// <summary>The game services the game talks to; the executable (or a test) installs a real one.</summary>
public static class GameServices
{
    private static IGameServices s_current = new OfflineGameServices();

    public static IGameServices Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
