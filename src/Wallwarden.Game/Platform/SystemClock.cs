/*
 * Reads the machine's clock anew on every access, as fractional minutes or as a date.
 */
namespace Wallwarden.Game.Platform;

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IClock
{
    private const double TicksPerMinute = 600_000_000.0;

#pragma warning disable RS0030 // This is the clock seam: the one place the game reads the machine's wall clock.
    /// <summary>
    /// Local time, unlike UtcNow: daylight-saving changes shift it.
    /// </summary>
    public double NowMinutes => DateTime.Now.Ticks / TicksPerMinute;

    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
