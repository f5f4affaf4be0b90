namespace Wallwarden.Game.Platform;

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IClock
{
    private const double TicksPerMinute = 600_000_000.0;

    public double NowMinutes => DateTime.Now.Ticks / TicksPerMinute;

    public DateTime UtcNow => DateTime.UtcNow;
}
