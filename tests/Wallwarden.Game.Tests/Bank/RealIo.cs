using System.Diagnostics;
using Wallwarden.Engine.Hosting;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>Stepping a host while real input and output (a loopback request) completes off the main thread.</summary>
internal static class RealIo
{
    /// <summary>
    /// Steps frames until the condition holds, giving each frame a moment for a reply to reach the
    /// main thread's queue; false when it did not hold within <paramref name="seconds"/> of real time.
    /// </summary>
    public static bool StepUntil(GameHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            SpinWait.SpinUntil(() => host.Context.Pending > 0, TimeSpan.FromMilliseconds(2));
            host.Step();
        }
        return true;
    }
}
