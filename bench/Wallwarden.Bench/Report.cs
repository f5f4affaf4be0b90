using System.Globalization;

namespace Wallwarden.Bench;

/// <summary>
/// One figure of a benchmark beside its reference, measured in the same run: the ratio is
/// <see cref="Value"/> over <see cref="Reference"/>. A goal, where there is one, bounds the ratio.
/// </summary>
/// <param name="Against">What the reference is ("bare raylib window", "half the units", "real time").</param>
/// <param name="AtMost">The ratio must not exceed this.</param>
/// <param name="AtLeast">The ratio must reach this.</param>
public readonly record struct Result(string Label, double Value, string Unit, string Against, double Reference, double? AtMost = null, double? AtLeast = null)
{
    public double Ratio => Value / Reference;

    public bool Missed => (AtMost is { } max && !(Ratio <= max)) || (AtLeast is { } min && !(Ratio >= min));

    /// <summary>A figure held to a fixed budget rather than to a reference run beside it; the ratio must stay at or under 1.</summary>
    public Result(string label, double value, string unit, double budget) : this(label, value, unit, "budget", budget, AtMost: 1)
    {
    }

    /// <summary>A line of information only: no reference, no ratio.</summary>
    public static Result Note(string label, double value, string unit) => new(label, value, unit, "", double.NaN);
}

public static class Report
{
    public static void Header()
    {
        Console.WriteLine($"{"bench",-8} {"figure",-46} {"value",14}   {"against",-34} {"reference",14}   {"ratio",7}  goal");
    }

    /// <summary>Prints every figure as it comes; 1 when a goal was missed, 2 when the benchmark failed.</summary>
    public static int Print(string bench, IEnumerable<Result> results)
    {
        var missed = false;
        try
        {
            foreach (var r in results)
            {
                Console.WriteLine(Line(bench, r));
                missed |= r.Missed;
            }
        }
        catch (BenchFailed e)
        {
            Console.WriteLine($"{bench,-8} FAILED: {e.Message}");
            return 2;
        }
        return missed ? 1 : 0;
    }

    private static string Line(string bench, Result r)
    {
        var value = $"{Num(r.Value)} {r.Unit}";
        if (double.IsNaN(r.Reference)) return $"{bench,-8} {r.Label,-46} {value,14}";
        var reference = $"{Num(r.Reference)} {r.Unit}";
        var goal = r.AtMost is { } max ? $"≤ {max:0.##}" : r.AtLeast is { } min ? $"≥ {min:0.##}" : "";
        return $"{bench,-8} {r.Label,-46} {value,14}   {r.Against,-34} {reference,14}   {Num(r.Ratio),7}  {goal}{(r.Missed ? "  MISSED" : "")}";
    }

    private static string Num(double v) => v switch
    {
        double.NaN => "-",
        >= 1000 => v.ToString("0", CultureInfo.InvariantCulture),
        >= 100 => v.ToString("0.0", CultureInfo.InvariantCulture),
        >= 10 => v.ToString("0.00", CultureInfo.InvariantCulture),
        _ => v.ToString("0.000", CultureInfo.InvariantCulture),
    };
}

/// <summary>A benchmark could not measure what it claims (a child failed, a check did not hold).</summary>
public sealed class BenchFailed(string message) : Exception(message);
