namespace Wallwarden.Game.Platform;

/// <summary>The clock the game reads; tests replace it with a fixed one.</summary>
public static class Clock
{
    private static IClock s_current = new SystemClock();

    public static IClock Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
