/*
 * Provides the two-sided setup for network tests: a host world and a guest world in one process,
 * joined by one InMemoryNetwork. The current world is shared static state, so code that touches
 * either world goes through In, which switches it first. The constructor prepares both worlds and
 * their transports but starts no session; Connect does that, and Step then moves both sides on.
 * Probe sits on the units, players and walls and logs each call and notification it gets, so tests
 * can compare contents and order as text.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Tests.Net;

/// <summary>A unit-like object: one server call shaped like a troop request, one client call, one unreliable state.</summary>
internal sealed class Probe : NetworkBehaviour
{
    /// <summary>
    /// Both worlds run this same constructor, so host and guest declare identical calls in
    /// identical order. The handlers write to Calls, which its initializer has already filled in by
    /// then.
    /// </summary>
    public Probe()
    {
        Request = ServerCall<int, bool, int>((type, side, level, ctx) => Calls.Add($"request {type} {side} {level} from {ctx.SenderClientId}"));
        Hit = ClientCall<float>((amount, _) => Calls.Add($"hit {amount}"));
        // The one call given the unreliable channel, and therefore the one that simulated loss can
        // swallow.
        State = ClientCall<Half, Half>((x, y, _) => Calls.Add($"state {x} {y}"), NetChannel.Unreliable);
    }

    /// <summary>
    /// Calls and notifications share one list, so their order relative to each other can be
    /// checked.
    /// </summary>
    public List<string> Calls { get; } = [];

    public NetCall<int, bool, int> Request { get; }

    public NetCall<float> Hit { get; }

    public NetCall<Half, Half> State { get; }

    protected internal override void OnNetworkSpawn() => Calls.Add("spawned");

    protected internal override void OnOwnershipChanged(ulong previous, ulong current) => Calls.Add($"owner {previous}->{current}");
}

/// <summary>
/// Two game worlds in one process (host and guest), linked by an in-memory network and
/// stepped alternately, each made current while it steps.
/// </summary>
internal sealed class TwoWorlds : IDisposable
{
    public const uint UnitTemplate = 1;
    public const uint PlayerTemplate = 2;
    /// <summary>
    /// Equal to UnitTemplate without a clash: one numbers templates, the other marks an object
    /// placed by a scene.
    /// </summary>
    public const byte WallSceneId = 1;

    public TwoWorlds(double latency = 0, bool players = true, bool wall = false)
    {
        // The fixed seed makes random choices repeat between runs, and the short timeout lets a
        // cut link expire within a test.
        Network = new InMemoryNetwork(seed: 7) { Latency = latency, Timeout = 1 };
        Host = Make(wall);
        Guest = Make(wall);
        In(Host, () =>
        {
            // Both transports use the same network and the same name, which is how the guest finds
            // the host.
            HostNet.Transport = new InMemoryTransport(Network, "match");
            // With players false no template is set, for tests that want no player objects.
            if (players) HostNet.PlayerTemplateId = PlayerTemplate;
        });
        In(Guest, () => GuestNet.Transport = new InMemoryTransport(Network, "match"));
        HostNet.ClientConnected += id => HostEvents.Add($"connected {id}");
        HostNet.ClientDisconnected += (id, why) => HostEvents.Add($"disconnected {id} {why}");
        GuestNet.ClientConnected += id => GuestEvents.Add($"connected {id}");
        GuestNet.ClientDisconnected += (id, why) => GuestEvents.Add($"disconnected {id} {why}");
    }

    private static GameHost Make(bool wall)
    {
        var host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false });
        // Objects are created in the current world, so it is switched before the scene can build
        // any.
        World.SetCurrent(host.World);
        host.RegisterScene(0, "field", () =>
        {
            if (!wall) return;
            var go = new GameObject("wall");
            // The id is set the same in both worlds, which pairs the two walls.
            go.AddComponent<NetworkObject>().SceneId = WallSceneId;
            go.AddComponent<Probe>();
        });
        host.World.Network.RegisterTemplate(UnitTemplate, new Template("unit", go =>
        {
            go.AddComponent<NetworkObject>();
            go.AddComponent<Probe>();
        }));
        host.World.Network.RegisterTemplate(PlayerTemplate, new Template("player", go =>
        {
            go.AddComponent<NetworkObject>();
            go.AddComponent<Probe>();
        }));
        // Comes last, because the scene and the templates must be registered before the game runs.
        host.Start(0);
        return host;
    }

    public InMemoryNetwork Network { get; }

    public GameHost Host { get; }

    public GameHost Guest { get; }

    public NetworkManager HostNet => Host.World.Network;

    public NetworkManager GuestNet => Guest.World.Network;

    public List<string> HostEvents { get; } = [];

    public List<string> GuestEvents { get; } = [];

    /// <summary>
    /// The previous world is not restored: whichever world was used last stays current, so code
    /// outside In must not rely on either.
    /// </summary>
    public static void In(GameHost world, Action action)
    {
        World.SetCurrent(world.World);
        action();
    }

    public static T In<T>(GameHost world, Func<T> action)
    {
        World.SetCurrent(world.World);
        return action();
    }

    /// <summary>One frame of each world: the host first.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            In(Host, Host.Step);
            In(Guest, Guest.Step);
        }
    }

    /// <summary>
    /// The condition is tested before each frame and once more after the last, so one that already
    /// holds costs no frame.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Connect()
    {
        Assert.True(In(Host, HostNet.StartHost));
        Assert.True(In(Guest, GuestNet.StartClient));
        Assert.True(StepUntil(() => GuestNet.IsConnectedClient), "the guest never got its id");
        // One more frame lets messages that follow the id arrive before the test begins.
        Step();
    }

    /// <summary>Host: a unit spawned (and sent) this frame.</summary>
    public NetworkObject SpawnUnit(ulong owner = NetworkManager.HostClientId) => In(Host, () =>
    {
        // Tests compare the guest's copy with this position, so changing it changes their expected
        // values.
        var obj = HostNet.Instantiate(UnitTemplate, new System.Numerics.Vector2(3, 4))!.GetComponent<NetworkObject>()!;
        Assert.True(HostNet.Spawn(obj, owner));
        return obj;
    });

    /// <summary>
    /// A missing object fails the test with its id instead of a null reference later on.
    /// </summary>
    public static Probe ProbeOf(NetworkManager net, ulong id) =>
        net.TryGetObject(id, out var obj) ? obj.GetComponent<Probe>()! : throw new Xunit.Sdk.XunitException($"object {id} is not spawned");

    public void Dispose()
    {
        // Each world is current while it is torn down, and the guest goes before the host it is
        // linked to.
        In(Guest, Guest.Dispose);
        In(Host, Host.Dispose);
    }
}
