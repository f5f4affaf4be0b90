using Wallwarden.Game.Platform;
using Wallwarden.Game.Tests.State;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>The phone's clock, set by the test (the machine's clock moving on while the game runs).</summary>
internal sealed class MovableClock(double nowMinutes) : IClock
{
    public double NowMinutes { get; set; } = nowMinutes;

    public DateTime UtcNow => StoreHost.UtcNow;
}
