namespace Wallwarden.Game.Platform;

/// <summary>The local wall clock. Game code asks this, never DateTime directly, so tests can fix the time.</summary>
public interface IClock
{
    /// <summary>Local date and time as minutes (whole and fractional) since 0001-01-01 00:00.</summary>
    double NowMinutes { get; }

    /// <summary>The current moment in UTC (time stamps in logs and preference keys).</summary>
    DateTime UtcNow { get; }
}
