using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Wallwarden.Engine.Backends.Raylib;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Bench;

/// <summary>
/// A battle of living units, half per side, all fighting (nobody dies, so the count holds):
/// game-logic cost per frame headless, and render cost in a window against a bare loop.
/// </summary>
public static partial class BattleBench
{
    public static IEnumerable<Result> Run()
    {
        // Two untimed passes let the runtime finish compiling the hot paths first.
        Logic(100);
        Logic(200);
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
        var (bareOne, _) = Child("bare1", calls);
        yield return new Result($"render 200 units ({calls} draws) vs bare loop", battle / bare, "×", 1.5);
        // The same count from a single texture batches perfectly: the floor no real frame reaches.
        Console.WriteLine($"{"battle",-14} (for reference: {battle / bareOne:0.00}× a bare loop drawing everything from one texture)");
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
        using var host = new GameHost(new HostOptions { LogToFile = false, Seed = 3 });
        Engine.Diagnostics.Log.ToConsole = false;
        GameScenes.Install(host);
        host.Start(SceneIndex.Home);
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
            GameScenes.Install(host);
            host.Start(SceneIndex.Home);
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
                var bare = new GameObject("bare").AddComponent<BareSprites>();
                bare.Count = draws;
                bare.Looks = mode == "bare1" ? 1 : 10;
            });
            host.Start(0);
        }
        RaylibWindowHost.Run(host, new WindowRunOptions { Frames = 600 });
        dir.Delete(recursive: true);
        return 0;
    }

    /// <summary>
    /// The bare loop: the same kinds of sprites straight to the canvas with nothing else — the
    /// backdrop, then unit frames of ten different looks (so textures change as in a battle).
    /// </summary>
    private sealed class BareSprites : Component, ICanvasLayer
    {
        private Sprite[] _sprites = [];
        public int Count;
        public int Looks = 10;

        public int SortOrder => 0;

        protected override void Awake()
        {
            var list = new List<Sprite>();
            for (var look = 0; look < Looks; look++)
            {
                var sheet = Game.Art.Units.UnitSheets.Get(Game.Art.Units.UnitLooks.For(look % 4).ForLevel(1 + look, look % 2 == 0 ? Game.Art.Units.Side.Player : Game.Art.Units.Side.Enemy));
                for (var f = 0; f < 6; f++) list.Add(sheet.Frame(Game.Art.Units.UnitClip.Walk, f));
            }
            _sprites = [.. list];
            CanvasLayers.Add(this);
        }

        protected override void OnDestroy() => CanvasLayers.Remove(this);

        public void Draw(IRenderBackend r)
        {
            var bg = Game.Art.Backdrops.Home;
            r.DrawTexture(bg.Texture, bg.Region, new RectF(-192, 0, bg.Width, bg.Height), Vector2.Zero, 0f, Color.White);
            for (var i = 1; i < Count; i++)
            {
                var s = _sprites[(i * 7 + Engine.Timing.Time.FrameCount) % _sprites.Length];
                r.DrawTexture(s.Texture, s.Region, new RectF(i * 37 % 600, 150 + i * 13 % 180, s.Width, s.Height), Vector2.Zero, 0f, Color.White, i % 2 == 1);
            }
        }
    }

    [GeneratedRegex(@"render: mean ([\d.]+) µs per frame, (\d+) draw calls")]
    private static partial Regex RenderLine();
}
