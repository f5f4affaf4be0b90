using System.Diagnostics;
using Wallwarden.Engine.Hosting;

namespace Wallwarden.Testing;

/// <summary>Stepping a host while real input and output (a loopback request, a child process) completes off the main thread.</summary>
public static class RealIo
{
    /// <summary>
    /// Steps frames until the condition holds (asked in the host's world), giving each frame a
    /// moment for a reply to reach the main thread's queue; false when it did not hold within
    /// <paramref name="seconds"/> of real time.
    /// </summary>
    public static bool StepUntil(GameHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!Holds(host, condition))
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            SpinWait.SpinUntil(() => host.Context.Pending > 0, TimeSpan.FromMilliseconds(2));
            host.Step();
        }
        return true;
    }

    private static bool Holds(GameHost host, Func<bool> condition)
    {
        using (host.Enter()) return condition();
    }
}
