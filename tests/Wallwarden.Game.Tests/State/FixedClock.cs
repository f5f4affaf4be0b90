/*
 * Holds both readings at the values given, so tests repeat exactly.
 */
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Tests.State;

internal sealed class FixedClock(double nowMinutes, DateTime utcNow) : IClock
{
    public double NowMinutes { get; } = nowMinutes;

    public DateTime UtcNow { get; } = utcNow;
}
