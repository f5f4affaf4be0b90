/*
 * Measures online battle traffic by running a host world and a guest world in one process, joined
 * through an in-memory relay. For each unit count, Run calls Bandwidth, which gets a connected
 * pair from Meet, fills the field and compares each side's sent-byte counters across a fixed
 * number of frames. Singletons such as Relay.Instance and GameManager.instance are reached inside
 * a world's Enter scope, which selects whose instance is meant.
 */
using Wallwarden.Game;
using Wallwarden.Game.State;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Net;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Online;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;

namespace Wallwarden.Bench;

/// <summary>
/// The online battle in two worlds over the in-memory network (30 ms each way): bytes per second
/// of battle each way with 40 and 100 living units, 
/// </summary>
public static class OnlineBench
{
    private const double Latency = 0.03;

    public static IEnumerable<Result> Run()
    {
        Engine.Diagnostics.Log.ToConsole = false;
        // Collected in a list rather than yielded, so console logging is back on before the caller
        // sees a result.
        var results = new List<Result>();
        foreach (var units in (int[])[40, 100])
        {
            var (down, up) = Bandwidth(units);
            results.Add(new($"online {units} units host->guest", down / 1024, "KB/s", units <= 40 ? 8 : 16));
            results.Add(new($"online {units} units guest->host", up / 1024, "KB/s", 1));
        }
        Engine.Diagnostics.Log.ToConsole = true;
        return results;
    }

    /// <summary>
    /// The caller owns both hosts and must dispose them.
    /// </summary>
    private static (GameHost Host, GameHost Guest) Meet()
    {
        var hub = new InMemoryRelay.Hub(new InMemoryNetwork(seed: 5) { Latency = Latency });
        var host = new GameHost(new HostOptions { LogToFile = false, CompactAfterStart = false, Seed = 1 });
        var guest = new GameHost(new HostOptions { LogToFile = false, CompactAfterStart = false, Seed = 2 });
        foreach (var (w, id) in new[] { (host, "h"), (guest, "g") })
        {
            using (w.Enter()) RelayServices.Current = new InMemoryRelay(hub, id);
            GameScenes.Install(w);
            w.Start(SceneIndex.Online);
        }
        // Relay.Instance is dereferenced next, so the online scene needs these frames to come up
        // first.
        Step(host, guest, 3);
        using (host.Enter()) Relay.Instance!.CreateRelay("");
        Step(host, guest, 5);
        var code = "";
        using (host.Enter()) code = Relay.Instance!.HostCode!;
        using (guest.Enter()) Relay.Instance!.JoinRelay(code);
        for (var i = 0; i < 600 && !Running(host, guest); i++) Step(host, guest, 1);
        return (host, guest);
    }

    private static bool Running(GameHost host, GameHost guest)
    {
        using (host.Enter()) if (GameManager.instance!.phase != MatchPhase.running) return false;
        using (guest.Enter()) return GameManager.instance!.phase == MatchPhase.running;
    }

    /// <summary>
    /// One frame each in turn keeps the two worlds' clocks level.
    /// </summary>
    private static void Step(GameHost host, GameHost guest, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            guest.Step();
        }
    }

    // Both sides fill the field, then stand unbeatable: the count stays while they fight.
    private static (double Down, double Up) Bandwidth(int units)
    {
        var (host, guest) = Meet();
        using (host.Enter())
        {
            // The alternating flag splits the units evenly: 40 gives 20 per side.
            for (var i = 0; i < units; i++) SpawnManager.instance!.Spawn(CharacterType.Sword, i % 2 == 1, 1);
        }
        Step(host, guest, 10);
        foreach (var w in new[] { host, guest })
        {
            // Health is raised in both worlds, as each holds its own units.
            using (w.Enter())
                foreach (var u in SpawnManager.instance!.characters.Concat(SpawnManager.instance.enemies)) u.GetHealth().healthamount = u.GetHealth().MaxHealthAmount = 1e9f;
        }
        // Lets the burst from spawning pass before the counters are read.
        Step(host, guest, 120);
        var (h0, g0) = (host.World.Network.Stats.BytesSent, guest.World.Network.Stats.BytesSent);
        const int seconds = 10;
        // 600 frames count as ten seconds at 60 Hz; 81,920 bytes sent would give 8,192 per second,
        // or 8 KB/s.
        Step(host, guest, 60 * seconds);
        var down = (host.World.Network.Stats.BytesSent - h0) / (double)seconds;
        var up = (guest.World.Network.Stats.BytesSent - g0) / (double)seconds;
        guest.Dispose();
        host.Dispose();
        return (down, up);
    }
}
