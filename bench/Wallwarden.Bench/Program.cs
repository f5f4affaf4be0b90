namespace Wallwarden.Bench;

/// <summary>
/// The game's benchmarks (`dotnet run -c Release --project bench/Wallwarden.Bench [name…]`).
/// Every benchmark runs alone in a fresh process, so none warms the runtime for the next, and
/// prints each figure beside the reference it is measured against, as a ratio.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--server-child"]) return ServerBench.Child();
        if (args is ["--relay-child"]) return RelayBench.Child();
        // The helper processes the benchmarks start: a game window, a bare raylib program, one battle size…
        if (args is ["--child", var mode, .. var rest]) return Children.Run(mode, rest);
        var all = Benchmarks.All();
        if (args is ["--alone", var name]) return Alone(all.Single(b => b.Name == name));
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0 || chosen.Count < args.Distinct(StringComparer.OrdinalIgnoreCase).Count())
        {
            Console.Error.WriteLine("Unknown benchmark. Known: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        Report.Header();
        var worst = 0;
        foreach (var b in chosen) worst = Math.Max(worst, ChildProcess.RunInherited("--alone", b.Name));
        return worst;
    }

    // Apart from Main, so the bare window child never loads the engine.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Alone(Benchmark b)
    {
        // The engine's log would mix with the figures; a failure still reaches the report.
        Engine.Diagnostics.Log.ToConsole = false;
        return Report.Print(b.Name, b.Run());
    }
}

/// <summary>A named benchmark: run in its own process, it yields its figures.</summary>
public sealed record Benchmark(string Name, Func<IEnumerable<Result>> Run);

public static class Benchmarks
{
    public static List<Benchmark> All() =>
    [
        new("frame", FrameBench.Run),
        new("save", SaveBench.Run),
        new("logic", LogicBench.Run),
        new("render", RenderBench.Run),
        new("wave100", WaveBench.Run),
        new("startup", StartupBench.Run),
        new("net", NetBench.Run),
        new("server", ServerBench.Run),
        new("relay", RelayBench.Run),
        new("online", OnlineBench.Run),
        new("cluster", ClusterBench.Run),
    ];
}

/// <summary>The helper processes, by mode: <c>--child MODE args…</c>.</summary>
public static class Children
{
    private static readonly Dictionary<string, Func<string[], int>> s_modes = new(StringComparer.Ordinal)
    {
        ["logic"] = LogicBench.Child,
        ["render-game"] = RenderBench.GameChild,
        ["render-bare"] = BareRender.Child,
        ["wave"] = WaveBench.Child,
        ["bare-window"] = BareWindow.Child,
    };

    public static int Run(string mode, string[] args)
    {
        if (s_modes.TryGetValue(mode, out var run)) return run(args);
        Console.Error.WriteLine($"Unknown child mode '{mode}'.");
        return 2;
    }
}
