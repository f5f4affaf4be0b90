using Wallwarden.Game;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Online;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;
using Wallwarden.Testing;

namespace Wallwarden.Game.Tests.Online;

/// <summary>
/// Two players' games in one process, each with its own world, save and clock, meeting through
/// an in-process relay over the in-memory network and stepped alternately (host first). Both
/// open the real online battle scene; the host presses HOST, the guest types the code and
/// presses JOIN WITH CODE, as players would.
/// </summary>
internal sealed class OnlineMatch : IDisposable
{
    private readonly TestHost _host;
    private readonly TestHost _guest;

    public OnlineMatch(double latency = 0.03, Action? hostSetUp = null, Action? guestSetUp = null)
    {
        Network = new InMemoryNetwork(seed: 3) { Latency = latency, Timeout = 2 };
        Hub = new InMemoryRelay.Hub(Network);
        _host = new TestHost(seed: 11, setUp: () =>
        {
            RelayServices.Current = new InMemoryRelay(Hub, "host-player");
            hostSetUp?.Invoke();
        });
        _guest = new TestHost(seed: 12, setUp: () =>
        {
            RelayServices.Current = new InMemoryRelay(Hub, "guest-player");
            guestSetUp?.Invoke();
        });
        foreach (var w in new[] { _host, _guest })
        {
            GameScenes.Install(w.Host);
            w.Host.Start(SceneIndex.Online);
        }
        Step(3);
    }

    public InMemoryNetwork Network { get; }

    public InMemoryRelay.Hub Hub { get; }

    public GameHost Host => _host.Host;

    public GameHost Guest => _guest.Host;

    public TestHost HostTest => _host;

    public TestHost GuestTest => _guest;

    public static T In<T>(GameHost world, Func<T> read)
    {
        using var scope = world.Enter();
        return read();
    }

    public static void In(GameHost world, Action act)
    {
        using var scope = world.Enter();
        act();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Guest.Step();
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public static void Click(GameHost world, string name) => In(world, () =>
    {
        var button = World.Current.Find(name)!.GetComponent<Button>()!;
        Assert.True(button.GameObject.ActiveInHierarchy && button.Interactable, $"{name} cannot be pressed");
        Ui.Click(button);
    });

    public static bool Shown(GameHost world, string name) => In(world, () => World.Current.Find(name) is { ActiveInHierarchy: true });

    public static string Label(GameHost world, string name) => In(world, () => World.Current.Find(name)!.GetComponent<Text>()!.Value);

    public static GameManager Gm(GameHost world) => In(world, () => GameManager.instance!);

    public static SpawnManager Field(GameHost world) => In(world, () => SpawnManager.instance!);

    public static NetworkManager Net(GameHost world) => world.World.Network;

    public string HostCode => In(Host, () => Relay.Instance!.HostCode) ?? "";

    /// <summary>HOST on one screen, the code typed and JOIN WITH CODE on the other, until the battle runs on both.</summary>
    public void Meet()
    {
        Click(Host, "Host Button");
        Assert.True(StepUntil(() => HostCode.Length == 6, 120), "the host never got a code");
        Assert.True(Shown(Host, "Wait Screen"));
        Join(HostCode);
        Assert.True(StepUntil(() => Gm(Host).phase == MatchPhase.running && Gm(Guest).phase == MatchPhase.running, 60 * 8), "the battle never started on both screens");
    }

    public void Join(string code)
    {
        In(Guest, () => World.Current.Find("Code Field")!.GetComponent<InputField>()!.Text = code);
        Click(Guest, "Join Button");
    }

    public static float WallHealth(GameHost world, bool guestWall) => In(world, () =>
    {
        var s = SpawnManager.instance!;
        return (guestWall ? s.otherwall : s.wall)!.GetHealthAmount();
    });

    /// <summary>Presses a troop button whenever it can be pressed, for as long as the battle runs.</summary>
    public static void PressWhenReady(GameHost world, CharacterType type)
    {
        In(world, () =>
        {
            if (World.Current.Find($"{type} Button")?.GetComponent<Button>() is { Interactable: true } b && b.GameObject.ActiveInHierarchy) Ui.Click(b);
        });
    }

    public void Dispose()
    {
        _guest.Dispose();
        _host.Dispose();
    }
}
