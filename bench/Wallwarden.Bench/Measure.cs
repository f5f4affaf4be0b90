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
        var calls = CallsPerBatch(work, batchMs);
        var samples = new double[batches];
        for (var b = 0; b < batches; b++) samples[b] = Batch(work, calls);
        return Median(samples);
    }

    /// <summary>
    /// Times <paramref name="a"/> and <paramref name="b"/> in alternating batches of about
    /// <paramref name="batchMs"/> each, so a busy moment of the machine weighs on both alike.
    /// </summary>
    /// <returns>The median microseconds of one call of each.</returns>
    public static (double A, double B) PairedMicrosecondsPerCall(Action a, Action b, int batches = 21, double batchMs = 50)
    {
        var na = CallsPerBatch(a, batchMs);
        var nb = CallsPerBatch(b, batchMs);
        var sa = new double[batches];
        var sb = new double[batches];
        for (var i = 0; i < batches; i++)
        {
            sa[i] = Batch(a, na);
            sb[i] = Batch(b, nb);
        }
        return (Median(sa), Median(sb));
    }

    private static int CallsPerBatch(Action work, double batchMs)
    {
        var t = Stopwatch.GetTimestamp();
        for (var i = 0; i < 5; i++) work();
        var once = Math.Max(Stopwatch.GetElapsedTime(t).TotalMilliseconds / 5, 1e-4);
        return (int)Math.Clamp(batchMs / once, 1, 1_000_000);
    }

    private static double Batch(Action work, int calls)
    {
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < calls; i++) work();
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / calls;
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
