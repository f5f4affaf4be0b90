using System.Globalization;
using System.Text.RegularExpressions;

namespace Wallwarden.Bench;

/// <summary>
/// The real executable opening its window, against a bare raylib window (<see cref="BareWindow"/>)
/// started the same way: time from starting the process to the first shown frame, and resident
/// and private memory at the home scene after three seconds. Game and bare alternate; medians of five.
/// </summary>
public static partial class StartupBench
{
    private const int Rounds = 5;
    private const string Frames = "180";

    public static IEnumerable<Result> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new BenchFailed("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
        if (!File.Exists(ChildProcess.GameDll)) throw new BenchFailed($"{ChildProcess.GameDll} not found: build the executable first.");
        var game = new List<(double First, double Resident, double Private)>();
        var bare = new List<(double First, double Resident, double Private)>();
        for (var round = 0; round < Rounds; round++)
        {
            game.Add(Game());
            bare.Add(Bare());
        }
        yield return new Result("process start to first frame", Measure.Median(game.Select(g => g.First)), "ms", "bare raylib window", Measure.Median(bare.Select(b => b.First)), AtMost: 2);
        yield return new Result("resident memory at home", Measure.Median(game.Select(g => g.Resident)), "MB", "bare raylib window", Measure.Median(bare.Select(b => b.Resident)), AtMost: 1.25);
        yield return new Result("  of it private (no mapped files)", Measure.Median(game.Select(g => g.Private)), "MB", "bare raylib window", Measure.Median(bare.Select(b => b.Private)));
    }

    private static (double, double, double) Game()
    {
        var dir = Directory.CreateTempSubdirectory("ww-start-");
        try
        {
            var first = double.NaN;
            Match? memory = null;
            ChildProcess.Run(ChildProcess.GameDll, ["--frames", Frames, "--data-dir", dir.FullName, "--seed", "1"], (line, ms) =>
            {
                if (double.IsNaN(first) && line.Contains("first frame after", StringComparison.Ordinal)) first = ms;
                if (ResidentLine().Match(line) is { Success: true } m) memory = m;
            });
            if (double.IsNaN(first) || memory is null) throw new BenchFailed("The game did not log its first frame and its memory.");
            return (first, Mb(memory.Groups[1].Value), Mb(memory.Groups[2].Value));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (double, double, double) Bare()
    {
        var first = double.NaN;
        var (figures, _) = ChildProcess.Run(ChildProcess.BenchDll, ["--child", "bare-window", Frames], (line, ms) =>
        {
            if (double.IsNaN(first) && line == "bare: first frame") first = ms;
        });
        if (double.IsNaN(first)) throw new BenchFailed("The bare window did not report its first frame.");
        return (first, figures.Need("resident"), figures.Need("private"));
    }

    private static double Mb(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"resident (\d+) MB \(private (-?\d+) MB\)")]
    private static partial Regex ResidentLine();
}
