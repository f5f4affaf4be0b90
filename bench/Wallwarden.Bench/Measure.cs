using System.Diagnostics;
using System.Runtime;

namespace Wallwarden.Bench;

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>
    /// Repeats <paramref name="work"/> until the runtime has compiled nothing new for
    /// <paramref name="quietSeconds"/> (and at least <paramref name="minSeconds"/> passed), so the
    /// figures that follow time the optimised code, not the first quick compile of it.
    /// </summary>
    /// <returns>Seconds spent warming.</returns>
    public static double WarmUp(Action work, double minSeconds = 2, double quietSeconds = 0.75, double maxSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var jitted = JitInfo.GetCompiledMethodCount();
        var quietSince = 0.0;
        while (true)
        {
            work();
            var t = clock.Elapsed.TotalSeconds;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != jitted)
            {
                jitted = now;
                quietSince = t;
            }
            if (t >= maxSeconds || (t >= minSeconds && t - quietSince >= quietSeconds)) return t;
        }
    }

    /// <summary>
    /// Median over <paramref name="batches"/> batches of the microseconds one call of
    /// <paramref name="work"/> takes; each batch is about <paramref name="batchMs"/> long.
    /// </summary>
    public static double MicrosecondsPerCall(Action work, int batches = 21, double batchMs = 50)
    {
        var t = Stopwatch.GetTimestamp();
        for (var i = 0; i < 5; i++) work();
        var once = Math.Max(Stopwatch.GetElapsedTime(t).TotalMilliseconds / 5, 1e-4);
        var callsPerBatch = (int)Math.Clamp(batchMs / once, 1, 1_000_000);
        var samples = new double[batches];
        for (var b = 0; b < batches; b++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < callsPerBatch; i++) work();
            samples[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / callsPerBatch;
        }
        return Median(samples);
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) throw new BenchFailed("Nothing was measured.");
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>Resident and anonymous resident (private) memory of this process in MB, as the game logs its own.</summary>
    public static (double Resident, double Private) Memory()
    {
        var anon = double.NaN;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                anon = double.Parse(line.AsSpan(8).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024;
        return (Environment.WorkingSet / (1024.0 * 1024.0), anon);
    }
}
