using System.Globalization;
using Wallwarden.Engine.Hosting;

namespace Wallwarden.Bench;

/// <summary>
/// Battle logic per frame at 50 to 1,600 living units, each size in its own process (five
/// rounds, medians): a table of
/// doublings, each row against the one before, so growth faster than n log n shows at once.
/// </summary>
public static class LogicBench
{
    private static readonly int[] s_sizes = [50, 100, 200, 400, 800, 1600];
    private const int Rounds = 5;

    // The written goals: 1,600 units within a millisecond, growth per doubling at most 2.3× from 200 up.
    private const double BudgetUs = 1000;
    private const double MaxGrowth = 2.3;

    public static IEnumerable<Result> Run()
    {
        // Rounds over all sizes, so a busy moment of the machine does not land on one size only.
        var runs = s_sizes.ToDictionary(static n => n, static _ => new List<double>());
        for (var round = 0; round < Rounds; round++)
            foreach (var n in s_sizes) runs[n].Add(ChildProcess.Child("logic", n.ToString(CultureInfo.InvariantCulture)).Need("us"));
        var previous = double.NaN;
        foreach (var n in s_sizes)
        {
            var us = Measure.Median(runs[n]);
            var label = $"{n} living units, logic per frame";
            if (double.IsNaN(previous)) yield return Result.Note(label, us, "µs");
            else yield return new Result(label, us, "µs", $"{n / 2} units", previous, AtMost: n > 200 ? MaxGrowth : null);
            previous = us;
        }
        yield return new Result($"{s_sizes[^1]} living units against the budget", previous, "µs", "budget", BudgetUs, AtMost: 1);
    }

    /// <summary>One size, warmed until the optimised code runs, then timed; the unit count is checked before and after.</summary>
    public static int Child(string[] args)
    {
        var units = int.Parse(args[0], CultureInfo.InvariantCulture);
        using var host = new GameHost(new HostOptions { LogToFile = false, Seed = 3 });
        Engine.Diagnostics.Log.ToConsole = false;
        BenchBattle.Open(host, units);
        host.Steps(120);
        Check(units);
        Measure.WarmUp(() => host.Steps(10));
        var us = Measure.MicrosecondsPerCall(host.Step);
        Check(units);
        ChildProcess.Emit("us", us);
        return 0;
    }

    // Wave enemies come and go beside the crowd; the immortal crowd itself must all be there.
    private static void Check(int units)
    {
        if (BenchBattle.Living < units) throw new BenchFailed($"Only {BenchBattle.Living} of {units} units are alive.");
    }
}
