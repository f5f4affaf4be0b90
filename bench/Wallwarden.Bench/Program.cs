namespace Wallwarden.Bench;

/// <summary>
/// Runs the game's benchmarks and prints each figure next to its goal as a ratio
/// (below 1.00 meets the goal). `dotnet run -c Release --project bench/Wallwarden.Bench [name…]`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--server-child"]) return ServerBench.Child();
        if (args is ["--relay-child"]) return RelayBench.Child();
        if (args is ["--render-child", var mode, var draws]) return BattleBench.RenderChild(mode, int.Parse(draws, System.Globalization.CultureInfo.InvariantCulture));
        var all = Benchmarks.All();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("Unknown benchmark. Known: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        var failed = 0;
        foreach (var b in chosen)
        {
            foreach (var r in b.Run())
            {
                var ratio = r.Value / r.Goal;
                Console.WriteLine($"{b.Name,-14} {r.Label,-44} {r.Value,12:0.###} {r.Unit,-4} goal {r.Goal,10:0.###} {r.Unit,-4} ratio {ratio,6:0.00}{(ratio > 1 ? "  OVER" : "")}");
                if (ratio > 1) failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }
}

public readonly record struct Result(string Label, double Value, string Unit, double Goal);

public sealed record Benchmark(string Name, Func<IEnumerable<Result>> Run);

public static partial class Benchmarks
{
    public static List<Benchmark> All() =>
    [
        new("frame", FrameBench.Run),
        new("save", SaveBench.Run),
        new("battle", BattleBench.Run),
        new("wave100", WaveBench.Run),
        new("startup", StartupBench.Run),
        new("net", NetBench.Run),
        new("server", ServerBench.Run),
        new("relay", RelayBench.Run),
    ];
}
