using System.Diagnostics;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Game;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Bench;

/// <summary>
/// A whole wave-100 battle headless, with the per-frame work of <c>--headless</c> (a step and a
/// draw pass), by a well-upgraded player who presses every troop button mana allows: simulated
/// seconds per real second, first in a fresh process (cold) and then again warm. It counts only
/// when it was the whole wave: every enemy spawned and killed, the wall standing. Then the real
/// executable's <c>--headless --skirmish</c> for five simulated minutes, start-up included.
/// </summary>
public static class WaveBench
{
    private const double Goal = 200;
    private const int SkirmishFrames = 60 * 60 * 5;
    // A wave that has not ended after this long never will.
    private const int MaxFrames = 60 * 60 * 15;

    public static IEnumerable<Result> Run()
    {
        var f = ChildProcess.Child("wave");
        var whole = f.Need("finished") == 1;
        var spawned = f.Need("spawned");
        var killed = f.Need("killed");
        var wave = f.Need("wave");
        Console.WriteLine($"{"wave100",-8}   {spawned:0} of {wave:0} enemies spawned, {killed:0} killed, {f.Need("simulated"):0} s simulated, peak {f.Need("peak"):0} living units, wall at {f.Need("wall") * 100:0} %, battle {(f.Need("won") == 1 ? "won" : f.Need("won") == 0 ? "lost" : "still running")}");
        if (whole)
        {
            yield return new Result("wave 100 to its end, cold process", f.Need("cold"), "×", "real time", 1, AtLeast: Goal);
            yield return new Result("  the same battle again, warm", f.Need("warm"), "×", "real time", 1);
        }
        else
        {
            yield return new Result("wave 100 NOT WHOLE (see above), cold", f.Need("cold"), "×", "real time", 1);
        }
        var runs = new List<double>();
        for (var i = 0; i < 3; i++) runs.Add(Skirmish());
        yield return new Result($"--headless --skirmish process, {SkirmishFrames / 3600} min", Measure.Median(runs), "×", "real time", 1, AtLeast: Goal);
        if (!whole) throw new BenchFailed($"wave 100 did not run to its end: {killed:0} of {wave:0} enemies killed, so its figure is not the whole wave's.");
    }

    private static double Skirmish()
    {
        var dir = Directory.CreateTempSubdirectory("ww-skirmish-");
        try
        {
            var (_, ms) = ChildProcess.Run(ChildProcess.GameDll, ["--headless", "--skirmish", "--frames", SkirmishFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.FullName, "--seed", "1"], null);
            return SkirmishFrames / 60.0 / (ms / 1000);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static int Child(string[] args)
    {
        using var host = new GameHost(new HostOptions { LogToFile = false, Seed = 11 });
        Engine.Diagnostics.Log.ToConsole = false;
        GameScenes.Install(host);
        host.Start(SceneIndex.Home);
        host.Steps(2);
        var cold = Battle(host);
        ChildProcess.Emit("cold", cold.Speed);
        ChildProcess.Emit("finished", cold.Whole ? 1 : 0);
        ChildProcess.Emit("won", cold.Won switch { true => 1, false => 0, null => -1 });
        ChildProcess.Emit("wave", cold.Wave);
        ChildProcess.Emit("spawned", cold.Spawned);
        ChildProcess.Emit("killed", cold.Killed);
        ChildProcess.Emit("simulated", cold.Simulated);
        ChildProcess.Emit("peak", cold.Peak);
        ChildProcess.Emit("wall", cold.Wall);
        if (cold.Whole) ChildProcess.Emit("warm", Battle(host).Speed);
        return 0;
    }

    private readonly record struct Outcome(double Speed, bool? Won, int Wave, int Spawned, int Killed, double Simulated, int Peak, double Wall)
    {
        public bool Whole => Won == true && Spawned == Wave && Killed == Wave && Wall > 0;
    }

    private static Outcome Battle(GameHost host)
    {
        var data = SaveSerial.Instance!.GetSaveData();
        data.waveLevel = 100;
        // Strong enough that the wall stands and the troops clear the field: the bench sees the wave's whole crowd.
        data.wallLevel = 400;
        for (var i = 0; i < data.skills.Length; i++) data.skills[i] = 25;
        data.ArchersLevel = 15;
        for (var i = 0; i < data.characters.Length; i++) data.characters[i] = 60;
        SaveSerial.Instance.ChangeAll();
        EnemySpawn.Instance!.init();
        var buttons = World.Current.FindObjectsOfType<CharacterSpwnBtn>();
        var gm = GameManager.instance!;
        var spawn = SpawnManager.instance!;
        var wall = spawn.GetWall()!;
        bool? won = null;
        void End(object? sender, bool victory) => won = victory;
        gm.BattleEnd += End;
        gm.BattleBtnClick();
        var wave = EnemySpawn.Instance!.numOfEnemys;
        var seen = new HashSet<CustomizeCraracter>();
        var frames = 0;
        var peak = 0;
        var wallLeft = 1.0;
        long ticks = 0;
        while (won is null && frames < MaxFrames)
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (var b in buttons)
                if (b.button is { Interactable: true } btn) btn.Click();
            host.Step();
            host.Render();
            ticks += Stopwatch.GetTimestamp() - t0;
            frames++;
            // The checks are not timed: they are the bench's, not the game's.
            foreach (var e in spawn.enemies) seen.Add(e);
            peak = Math.Max(peak, spawn.characters.Count + spawn.enemies.Count);
            if (won is null) wallLeft = wall.GetHealthAmount() / wall.MaxHealthAmount;
        }
        gm.BattleEnd -= End;
        var simulated = frames * Engine.Timing.Time.FixedStep;
        var killed = seen.Count(static e => e.GetHealth().isDead);
        return new Outcome(simulated / (ticks / (double)Stopwatch.Frequency), won, wave, seen.Count, killed, simulated, peak, wallLeft);
    }
}
