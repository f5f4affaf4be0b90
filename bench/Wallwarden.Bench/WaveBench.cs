using System.Diagnostics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Game;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Bench;

/// <summary>
/// A whole wave-100 battle, headless at the fixed step, by a well-upgraded player who presses a
/// troop button whenever mana allows: simulated seconds per real second, and the logic cost of a
/// frame around the battle's peak unit count.
/// </summary>
public static class WaveBench
{
    public static IEnumerable<Result> Run()
    {
        // The first battle of a process also pays for compiling the game's code; time the second.
        Battle(out _);
        return Battle(out _);
    }

    private static IEnumerable<Result> Battle(out bool won)
    {
        using var host = new GameHost(new HostOptions { LogToFile = false, Seed = 11 });
        Engine.Diagnostics.Log.ToConsole = false;
        GameScenes.Install(host);
        host.Start(SceneIndex.Home);
        host.Steps(2);
        var data = SaveSerial.Instance!.GetSaveData();
        data.waveLevel = 100;
        // Strong enough to hold the wall the whole wave, so the bench sees the wave's full crowd.
        data.wallLevel = 400;
        for (var i = 0; i < data.skills.Length; i++) data.skills[i] = 25;
        data.ArchersLevel = 15;
        for (var i = 0; i < data.characters.Length; i++) data.characters[i] = 30;
        SaveSerial.Instance.ChangeAll();
        EnemySpawn.Instance!.init();
        var buttons = World.Current.FindObjectsOfType<CharacterSpwnBtn>();
        var gm = GameManager.instance!;
        var ended = false;
        var victory = false;
        gm.BattleEnd += (_, w) => (ended, victory) = (true, w);
        gm.BattleBtnClick();
        var enemyCount = EnemySpawn.Instance!.numOfEnemys;

        var frames = 0;
        var peak = 0;
        var samples = new List<(int Units, double Us)>();
        var total = Stopwatch.StartNew();
        while (!ended && frames < 60 * 60 * 20)
        {
            foreach (var b in buttons)
                if (b.button is { Interactable: true } btn) btn.Click();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            var units = SpawnManager.instance!.characters.Count + SpawnManager.instance.enemies.Count;
            peak = Math.Max(peak, units);
            samples.Add((units, us));
            frames++;
        }
        total.Stop();
        Engine.Diagnostics.Log.ToConsole = true;
        var simulated = frames * Engine.Timing.Time.FixedStep;
        var near = samples.Where(s => s.Units >= peak * 0.9).Select(s => s.Us).OrderBy(x => x).ToArray();
        var atPeak = near.Length == 0 ? 0 : near[near.Length / 2];
        Console.WriteLine($"{"wave100",-14} {enemyCount} enemies, {simulated:0} s simulated in {total.Elapsed.TotalSeconds:0.00} s, peak {peak} units, battle {(ended ? (victory ? "won" : "lost") : "still running")}, {simulated / total.Elapsed.TotalSeconds:0}× real time");
        won = victory;
        // Goal: at least 200 times real time; the ratio column reads 200 / achieved.
        return
        [
            new Result("real seconds per 200 simulated seconds", 200 * total.Elapsed.TotalSeconds / simulated, "s", 1),
            new Result($"logic per frame near the peak of {peak} units (median)", atPeak, "µs", 333),
        ];
    }
}
