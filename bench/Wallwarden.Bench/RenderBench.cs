using System.Globalization;
using Wallwarden.Engine.Backends.Raylib;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Platform;

namespace Wallwarden.Bench;

/// <summary>
/// The battle drawn in a window, whole frames timed uncapped (present included), against a bare
/// raylib program drawing the same backdrop, unit sprites and text on the same canvas with the
/// same present — in the game's depth order, and grouped by texture (the floor batching could reach).
/// Game and references alternate, each in its own process; medians of three rounds.
/// </summary>
public static class RenderBench
{
    private static readonly int[] s_sizes = [200, 800];
    private const int Rounds = 3;
    private const double FrameMs = 1000.0 / 60;

    public static IEnumerable<Result> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new BenchFailed("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
        foreach (var n in s_sizes)
        {
            var units = n.ToString(CultureInfo.InvariantCulture);
            var game = new List<double>();
            var depth = new List<double>();
            var grouped = new List<double>();
            Dictionary<string, double> gameFigures = [], bareFigures = [];
            for (var round = 0; round < Rounds; round++)
            {
                gameFigures = ChildProcess.Child("render-game", units);
                game.Add(gameFigures.Need("frame_us") / 1000);
                bareFigures = ChildProcess.Child("render-bare", units, "depth");
                depth.Add(bareFigures.Need("frame_us") / 1000);
                grouped.Add(ChildProcess.Child("render-bare", units, "grouped").Need("frame_us") / 1000);
            }
            var g = Measure.Median(game);
            var bareDraws = bareFigures.Need("draws");
            yield return new Result($"{n} units, whole frame ({gameFigures.Need("draws"):0} draws)", g, "ms", $"bare raylib, same art ({bareDraws:0} draws)", Measure.Median(depth));
            yield return new Result("  against the bare loop grouped by texture", g, "ms", "bare raylib, grouped by texture", Measure.Median(grouped), AtMost: n == 200 ? 1.5 : null);
            yield return new Result("  against a 60 Hz frame", g, "ms", "60 Hz frame", FrameMs, AtMost: n == 800 ? 1 : null);
            Console.WriteLine($"{"render",-8}   bare draws: {bareFigures.Need("backdrop"):0} backdrop, {bareFigures.Need("sprites"):0} unit sprites, {bareFigures.Need("glyphs"):0} glyphs; {gameFigures.Need("living"):0} units alive at the end");
        }
    }

    /// <summary>The game in its real window loop, uncapped, on the battle with <c>args[0]</c> units.</summary>
    public static int GameChild(string[] args)
    {
        var units = int.Parse(args[0], CultureInfo.InvariantCulture);
        var dir = Directory.CreateTempSubdirectory("ww-render-");
        try
        {
            var renderer = new RaylibRenderer();
            using var host = new GameHost(new HostOptions { DataDir = dir.FullName, LogToFile = false, Seed = 3 }, renderer, new RaylibAudio(), new RaylibWindow());
            Engine.Diagnostics.Log.ToConsole = false;
            BenchBattle.Open(host, units);
            host.Steps(120);
            var timer = new FrameTimer();
            var living = 0;
            var opened = RaylibWindowHost.Run(host, new WindowRunOptions
            {
                Uncapped = true,
                FrameShown = _ =>
                {
                    timer.Shown();
                    if (!timer.Done || Application.QuitRequested) return;
                    living = BenchBattle.Living;
                    Application.Quit();
                },
            });
            if (!opened || !timer.Done) throw new BenchFailed("The game window did not run to the end of the timing.");
            ChildProcess.Emit("frame_us", timer.MedianUs);
            ChildProcess.Emit("draws", renderer.DrawCalls);
            ChildProcess.Emit("living", living);
            return 0;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
