/*
 * Times the start of the game and weighs its memory by running child processes and reading what
 * they print. Run first publishes the game to a temporary folder, then in each round starts the
 * built game, the bare window and the published game, and gathers one tuple of first frame,
 * resident and private memory from each. Game parses these from log lines, while Bare takes its
 * memory from named figures. The medians become results with the bare window as baseline. A
 * missing input or measurement ends the bench with BenchFailed.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wallwarden.Bench;

/// <summary>
/// The real executable opening its window, against a bare raylib window (<see cref="BareWindow"/>)
/// started the same way: time from starting the process to the first shown frame, and resident
/// and private memory at the home scene after three seconds. The game runs as built (its code
/// compiled as it first runs) and as published for players (compiled ahead, ReadyToRun); the
/// three alternate, medians of five.
/// </summary>
public static partial class StartupBench
{
    /// <summary>
    /// Odd, so the middle of the sorted runs is a real run.
    /// </summary>
    private const int Rounds = 5;
    /// <summary>
    /// Text because it goes on the command line; the game and the bare window get the same count,
    /// so both live for as many frames.
    /// </summary>
    private const string Frames = "180";

    /// <summary>
    /// Being an iterator, it does nothing until enumerated: the checks, the publish and all the
    /// rounds run when the first result is asked for. The published folder is deleted when
    /// enumeration ends or is disposed early.
    /// </summary>
    public static IEnumerable<Result> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new BenchFailed("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
        if (!File.Exists(ChildProcess.GameDll)) throw new BenchFailed($"{ChildProcess.GameDll} not found: build the executable first.");
        var published = Directory.CreateTempSubdirectory("ww-published-");
        try
        {
            var publishedDll = Publish(published.FullName);
            var built = new List<(double First, double Resident, double Private)>();
            var shipped = new List<(double First, double Resident, double Private)>();
            var bare = new List<(double First, double Resident, double Private)>();
            for (var round = 0; round < Rounds; round++)
            {
                // Alternating within a round spreads a slow spell of the machine over all three
                // lists instead of loading it onto one.
                built.Add(Game(ChildProcess.GameDll));
                bare.Add(Bare());
                shipped.Add(Game(publishedDll));
            }
            // Each figure has its own median, so first frame and memory may come from different
            // rounds.
            var bareFirst = Measure.Median(bare.Select(b => b.First));
            var bareResident = Measure.Median(bare.Select(b => b.Resident));
            var barePrivate = Measure.Median(bare.Select(b => b.Private));
            // The two published rows for first frame and resident memory carry a limit; the others
            // only inform.
            yield return new Result("published: process start to first frame", Measure.Median(shipped.Select(g => g.First)), "ms", "bare raylib window", bareFirst, AtMost: 2);
            yield return new Result("  as built (compiled as it runs)", Measure.Median(built.Select(g => g.First)), "ms", "bare raylib window", bareFirst);
            yield return new Result("published: resident memory at home", Measure.Median(shipped.Select(g => g.Resident)), "MB", "bare raylib window", bareResident, AtMost: 1.25);
            yield return new Result("  as built", Measure.Median(built.Select(g => g.Resident)), "MB", "bare raylib window", bareResident);
            yield return new Result("published: of it private (no mapped files)", Measure.Median(shipped.Select(g => g.Private)), "MB", "bare raylib window", barePrivate);
            yield return new Result("  as built", Measure.Median(built.Select(g => g.Private)), "MB", "bare raylib window", barePrivate);
        }
        finally
        {
            published.Delete(recursive: true);
        }
    }

    // As a player gets it: Release, for this platform, compiled ahead of time.
    private static string Publish(string dir)
    {
        // Five levels up from a build folder such as
        // bench/Wallwarden.Bench/bin/Release/<framework> is the repository root. A different
        // output depth breaks this path.
        var project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Wallwarden", "Wallwarden.csproj"));
        if (!File.Exists(project)) throw new BenchFailed($"{project} not found: run the bench from its build folder in the repository.");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", dir })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading one after the other could hang, with the child blocked on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new BenchFailed($"dotnet publish failed:\n{output.GetAwaiter().GetResult()}{errors}");
        return Path.Combine(dir, "Wallwarden.dll");
    }

    private static (double, double, double) Game(string dll)
    {
        // A new data folder for each run, so no run starts from what an earlier one saved.
        var dir = Directory.CreateTempSubdirectory("ww-start-");
        try
        {
            var first = double.NaN;
            Match? memory = null;
            ChildProcess.Run(dll, ["--frames", Frames, "--data-dir", dir.FullName, "--seed", "1"], (line, ms) =>
            {
                // NaN means not seen yet, so the first matching line sets the time and later ones
                // leave it alone.
                if (double.IsNaN(first) && line.Contains("first frame after", StringComparison.Ordinal)) first = ms;
                // Here the last match wins, so the memory is that of the final report.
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
        // The bench starts its own assembly as the child, through the same runner as the game, so
        // both times are taken alike.
        var (figures, _) = ChildProcess.Run(ChildProcess.BenchDll, ["--child", "bare-window", Frames], (line, ms) =>
        {
            if (double.IsNaN(first) && line == "bare: first frame") first = ms;
        });
        if (double.IsNaN(first)) throw new BenchFailed("The bare window did not report its first frame.");
        return (first, figures.Need("resident"), figures.Need("private"));
    }

    private static double Mb(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// "resident 180 MB (private 95 MB)" gives 180 and 95. The private figure may carry a minus
    /// sign, and is then passed on as negative.
    /// </summary>
    [GeneratedRegex(@"resident (\d+) MB \(private (-?\d+) MB\)")]
    private static partial Regex ResidentLine();
}
