/*
 * Plays a small match between two complete game worlds that share nothing but the server and its
 * relay. Each world is stepped by the test on one thread, and code that touches a world runs
 * through In, which enters that world's context and clears the thread's afterwards. The match goes
 * through hosting, joining by code, spawning, calls in both directions and one side leaving.
 * Trooper records what happens to it as text, so a check on its list covers both the calls and
 * their order.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Net;
using Wallwarden.Game.Platform.Services;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Relay;

/// <summary>A troop-like object: a request from its owner to the host, a hit from the host to everyone.</summary>
internal sealed class Trooper : NetworkBehaviour
{
    public Trooper()
    {
        // Both handlers only write down what they received; the request also notes the sender's id
        // as the network layer reports it.
        Request = ServerCall<int, int>((type, level, ctx) => Calls.Add($"request {type} {level} from {ctx.SenderClientId}"));
        Hit = ClientCall<float>((amount, _) => Calls.Add($"hit {amount}"));
    }

    public List<string> Calls { get; } = [];

    public NetCall<int, int> Request { get; }

    public NetCall<float> Hit { get; }

    protected override void OnNetworkSpawn() => Calls.Add("spawned");
}

/// <summary>
/// Two game worlds in one process, each with its own services client, meeting through the real
/// relay on 127.0.0.1 over sealed links: as a player would, the host opens a match and the guest
/// joins with its code.
/// </summary>
public sealed class RelayMatchTests
{
    private const uint UnitTemplate = 1;

    private static GameHost NewWorld()
    {
        var host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false });
        host.RegisterScene(0, "field", () => { });
        // Both worlds register the same template under the same id, so an object the host spawns
        // can be built in the guest's world as well.
        host.World.Network.RegisterTemplate(UnitTemplate, new Template("unit", go =>
        {
            go.AddComponent<NetworkObject>();
            go.AddComponent<Trooper>();
        }));
        host.Start(0);
        // A host makes its context the thread's; the test's own awaits must not wait on a context nobody pumps.
        SynchronizationContext.SetSynchronizationContext(null);
        return host;
    }

    private static void In(GameHost world, Action action)
    {
        // Leaves the world and clears the thread's context even when the action throws, so a
        // failed assertion inside one world does not leak its context into the next step or await.
        var scope = world.Enter();
        try
        {
            action();
        }
        finally
        {
            scope.Dispose();
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    /// <summary>Steps both worlds (real sockets: real time passes too) until the condition holds.</summary>
    private static bool StepUntil(Func<bool> condition, GameHost a, GameHost b, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            // One round steps a, then b, and only then tests the condition, so the condition runs
            // outside both worlds.
            In(a, a.Step);
            In(b, b.Step);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        // One last look after the deadline, which also gives an answer when the time allowed is
        // zero.
        return condition();
    }

    private static GameServicesClient ClientFor(RelayFixture f, GameHost world) => new(new ServicesClientOptions { BaseAddress = f.Server.Running.Address }, world.Context);

    [Theory]
    [InlineData("guest leaves")]
    [InlineData("host leaves")]
    public async Task Two_worlds_play_through_the_relay_spawn_call_and_see_the_other_leave(string who)
    {
        // The relay's rate caps and silence limits need a clock that moves.
        await using var f = await RelayFixture.StartAsync(o => o.Time = TimeProvider.System);
        var hostWorld = NewWorld();
        var guestWorld = NewWorld();
        using var hostClient = ClientFor(f, hostWorld);
        using var guestClient = ClientFor(f, guestWorld);
        var hostDevice = TestServer.NewDevice();
        var guestDevice = TestServer.NewDevice();
        Assert.True((await hostClient.SignInWithDeviceAsync(hostDevice.DeviceId, hostDevice.Secret)).Ok);
        Assert.True((await guestClient.SignInWithDeviceAsync(guestDevice.DeviceId, guestDevice.Secret)).Ok);
        var hostNet = hostWorld.World.Network;
        var guestNet = guestWorld.World.Network;
        var hostEvents = new List<string>();
        var guestEvents = new List<string>();
        hostNet.ClientConnected += id => hostEvents.Add($"connected {id}");
        hostNet.ClientDisconnected += (id, why) => hostEvents.Add($"disconnected {id} {why}");
        guestNet.ClientDisconnected += (id, why) => guestEvents.Add($"disconnected {id} {why}");
        try
        {
            Task<RelayHostResult>? hosting = null;
            // The task is only started inside the host's world. It is awaited after StepUntil has
            // seen it complete, because during an await nobody would be stepping the worlds.
            In(hostWorld, () => hosting = RelayConnection.HostAsync(hostClient, hostNet));
            Assert.True(StepUntil(() => hosting!.IsCompleted, hostWorld, guestWorld), "hosting never finished");
            var hosted = await hosting!;
            Assert.True(hosted.Ok, hosted.Problem);
            Task<RelayGuestResult>? joining = null;
            // The code is lowercased on purpose: a player may type it in either case and must
            // still get in.
            In(guestWorld, () => joining = RelayConnection.JoinAsync(guestClient, guestNet, hosted.JoinCode!.ToLowerInvariant()));
            // A finished join is not enough; the guest's network must also have been given its
            // client id, which is read next.
            Assert.True(StepUntil(() => joining!.IsCompleted && guestNet.IsConnectedClient, hostWorld, guestWorld), "the guest never got its id");
            var joined = await joining!;
            Assert.True(joined.Ok, joined.Error?.message);

            var guestId = guestNet.LocalClientId;
            // The host counts as a client of its own match with id 0, and its event comes before
            // the guest's.
            Assert.Equal(["connected 0", $"connected {guestId}"], hostEvents);
            Assert.Equal(guestClient.PlayerId, hosted.Connection!.OpponentPlayerId);
            Assert.Equal(hostClient.PlayerId, joined.Connection!.OpponentPlayerId);

            // The host spawns the guest's troop and one of its own; calls follow on the one ordered channel.
            Trooper? guestsUnit = null, hostsUnit = null;
            In(hostWorld, () =>
            {
                guestsUnit = hostNet.Instantiate(UnitTemplate, new Vector2(32, 0))!.GetComponent<Trooper>()!;
                // Spawned with the guest as owner, which is what later lets the guest send a
                // request on it. The unit below is spawned without naming an owner and does not
                // belong to the guest.
                Assert.True(hostNet.Spawn(guestsUnit.NetworkObject!, guestId));
                hostsUnit = hostNet.Instantiate(UnitTemplate, new Vector2(0, 0))!.GetComponent<Trooper>()!;
                Assert.True(hostNet.Spawn(hostsUnit.NetworkObject!));
                guestsUnit.Hit.Send(2.5f);
            });
            // Finds the guest's copy of a host object by network id, and gives null while the
            // spawn has not arrived.
            Trooper Remote(Trooper t) => guestNet.TryGetObject(t.NetworkObject!.NetworkObjectId, out var o) ? o.GetComponent<Trooper>()! : null!;
            // The host's unit was spawned second, so on the ordered channel its presence means the
            // guest's troop is there too. The left side of the condition therefore has to come
            // first, or Remote could return null.
            Assert.True(StepUntil(() => guestNet.TryGetObject(hostsUnit!.NetworkObject!.NetworkObjectId, out _) && Remote(guestsUnit!).Calls.Count == 2, hostWorld, guestWorld));
            Assert.Equal(["spawned", "hit 2.5"], Remote(guestsUnit!).Calls);
            Assert.True(Remote(guestsUnit!).IsOwner);

            In(guestWorld, () =>
            {
                Remote(guestsUnit!).Request.Send(3, 7);
                // The guest does not own this unit, so the host refuses the request: Refused goes
                // to 1 and the unit's list keeps only its spawn.
                Remote(hostsUnit!).Request.Send(4, 1_000_000);
            });
            Assert.True(StepUntil(() => guestsUnit!.Calls.Count >= 2 && hostNet.Stats.Refused == 1, hostWorld, guestWorld));
            // A client call runs on the host too.
            Assert.Equal(["spawned", "hit 2.5", $"request 3 7 from {guestId}"], guestsUnit!.Calls);
            Assert.Equal(["spawned"], hostsUnit!.Calls);

            if (who == "guest leaves")
            {
                In(guestWorld, () => joined.Connection.Dispose());
                // Two connects are already in the list, the host's own and the guest's, so the
                // third entry is the departure.
                Assert.True(StepUntil(() => hostEvents.Count == 3, hostWorld, guestWorld));
                Assert.Equal($"disconnected {guestId} RemoteClosed", hostEvents[2]);
                // Accepts either outcome for the leaver's troop: removed from the host's world, or
                // still there under another owner.
                Assert.False(hostNet.TryGetObject(guestsUnit.NetworkObject!.NetworkObjectId, out _) && guestsUnit.NetworkObject!.OwnerClientId == guestId);
            }
            else
            {
                In(hostWorld, () => hosted.Connection.Dispose());
                Assert.True(StepUntil(() => guestEvents.Count == 1, hostWorld, guestWorld));
                // The opponent left: the host's id, as the layer above tells it from its own lost link.
                Assert.Equal("disconnected 0 RemoteClosed", guestEvents[0]);
                // Losing the host ends the session for the guest, so its network must have stopped
                // by itself.
                Assert.False(guestNet.IsRunning);
            }
            // Neither side may have rejected a single datagram during the whole match, as both
            // seal with keys from matching join data.
            Assert.Equal(0, hosted.Connection.Transport.RejectedDatagrams + joined.Connection.Transport.RejectedDatagrams);
            var traffic = (await f.CountersAsync()).allocations.Single(a => a.allocationId == hosted.Connection.Data.allocationId);
            Assert.True(traffic.hostToGuest.packets > 0 && traffic.guestToHost.packets > 0, $"{traffic.hostToGuest} {traffic.guestToHost}");
        }
        finally
        {
            // Each world is disposed within its own context, and in the finally block so that a
            // failed check does not leave one running.
            In(guestWorld, guestWorld.Dispose);
            In(hostWorld, hostWorld.Dispose);
        }
    }
}
