using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Wallwarden.Engine.Backends.Raylib;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;

namespace Wallwarden.Bench;

/// <summary>
/// A battle of living units, half per side, all fighting (nobody dies, so the count holds):
/// game-logic cost per frame headless, and render cost in a window against a bare loop.
/// </summary>
public static partial class BattleBench
{
    public static IEnumerable<Result> Run()
    {
        // A first pass lets the runtime finish compiling the hot paths before anything is timed.
        Logic(100);
        var c100 = Logic(100);
        var c200 = Logic(200);
        yield return new Result("100 fighting units, logic per frame", c100, "µs", 333);
        yield return new Result("200 fighting units, logic per frame", c200, "µs", 333);
        // Nearest-foe search is a scan of the other side, so twice the units is up to four times the searching.
        yield return new Result("growth from 100 to 200 units", c200 / c100, "×", 4);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("battle: no DISPLAY, render ratio skipped (run under xvfb-run).");
            yield break;
        }
        var (battle, calls) = Child("battle", 0);
        var (bare, _) = Child("bare", calls);
        yield return new Result($"render 200 units ({calls} draws) vs bare loop", battle / bare, "×", 1.5);
    }

    /// <summary>Builds the home field with <paramref name="units"/> immortal fighters.</summary>
    internal static void Populate(int units)
    {
        var spawn = SpawnManager.instance!;
        for (var i = 0; i < units; i++)
        {
            var enemy = i % 2 == 1;
            var u = spawn.Spawn((CharacterType)(i / 2 % 5), enemy, 1 + i / 2 % 10)!;
            u.GetHealth().ChangeMaxHealth(1e9f);
            u.Transform.Position = new Vector2((enemy ? 2f : -6f) + i % 7, -10f + i % 6);
        }
    }

    private static double Logic(int units)
    {
        HomeScene.Skirmish = false;
        using var host = new GameHost(new HostOptions { LogToFile = false, Seed = 3 });
        Engine.Diagnostics.Log.ToConsole = false;
        GameScenes.Install(host);
        host.Start(GameScenes.Home);
        host.Steps(2);
        GameManager.instance!.BattleBtnClick();
        Populate(units);
        host.Steps(300);
        var gc0 = GC.CollectionCount(0);
        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var us = FrameBench.Measure(host, 1200);
        if (Environment.GetEnvironmentVariable("WW_BENCH_DETAIL") is not null)
            Console.Error.WriteLine($"  {units} units: {GC.CollectionCount(0) - gc0} gen0 collections, {(GC.GetAllocatedBytesForCurrentThread() - alloc0) / 1200} bytes a frame, {World.Current.ObjectCount} objects");
        Engine.Diagnostics.Log.ToConsole = true;
        return us;
    }

    private static (double MeanUs, int DrawCalls) Child(string mode, int draws)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(BattleBench).Assembly.Location, "--render-child", mode, draws.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var log = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var m = RenderLine().Match(log);
        if (!m.Success) throw new InvalidOperationException($"The {mode} render child reported nothing:\n{log}");
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Runs in the child process: a window drawing the battle, or the bare loop with the same number of sprites.</summary>
    public static int RenderChild(string mode, int draws)
    {
        var dir = Directory.CreateTempSubdirectory("ww-render-");
        using var host = new GameHost(new HostOptions { DataDir = dir.FullName, LogToFile = false }, new RaylibRenderer(), new RaylibAudio(), new RaylibWindow());
        if (mode == "battle")
        {
            HomeScene.Skirmish = false;
            GameScenes.Install(host);
            host.Start(GameScenes.Home);
            host.Steps(2);
            GameManager.instance!.BattleBtnClick();
            Populate(200);
            host.Steps(120);
        }
        else
        {
            host.RegisterScene(0, "bare", () =>
            {
                new GameObject("cam").AddComponent<Camera>();
                new GameObject("bare").AddComponent<BareSprites>().Count = draws;
            });
            host.Start(0);
        }
        RaylibWindowHost.Run(host, new WindowRunOptions { Frames = 600 });
        dir.Delete(recursive: true);
        return 0;
    }

    /// <summary>The bare loop: the same unit sprites drawn straight to the canvas, nothing else.</summary>
    private sealed class BareSprites : Component, ICanvasLayer
    {
        private Sprite[] _sprites = [];
        public int Count;

        public int SortOrder => 0;

        protected override void Awake()
        {
            var sheet = Game.Art.Units.UnitSheets.Get(Game.Art.Units.UnitLooks.For(0).ForLevel(3, Game.Art.Units.Side.Player));
            _sprites = [.. Enumerable.Range(0, 6).Select(i => sheet.Frame(Game.Art.Units.UnitClip.Walk, i))];
            CanvasLayers.Add(this);
        }

        protected override void OnDestroy() => CanvasLayers.Remove(this);

        public void Draw(IRenderBackend r)
        {
            for (var i = 0; i < Count; i++)
            {
                var s = _sprites[(i + Engine.Timing.Time.FrameCount) % _sprites.Length];
                r.DrawTexture(s.Texture, s.Region, new RectF(i * 37 % 600, 150 + i * 13 % 180, s.Width, s.Height), Vector2.Zero, 0f, Color.White, i % 2 == 1);
            }
        }
    }

    [GeneratedRegex(@"render: mean ([\d.]+) µs per frame, (\d+) draw calls")]
    private static partial Regex RenderLine();
}
