/*
 * Runs a host and a guest NetworkManager against each other through TwoWorlds and checks what each
 * side sees of joining, spawning, calls, ownership and the end of a link. A test usually connects,
 * acts inside In so that the right world is current, steps both worlds, and then compares the
 * Probe call logs, the event lists and the Stats counters. Messages need frames to travel, so a
 * check on the other side comes after Step or StepUntil. Whole lists are compared in many places,
 * which catches repeated or misplaced entries as well as lost ones.
 */
using Wallwarden.Engine.Net;
using static Wallwarden.Engine.Tests.Net.TwoWorlds;

namespace Wallwarden.Engine.Tests.Net;

public sealed class NetworkManagerTests
{
    [Fact]
    public void A_guest_that_connects_gets_an_id_its_player_object_and_what_was_spawned_before()
    {
        using var w = new TwoWorlds();
        In(w.Host, () => w.HostNet.StartHost());
        // Spawned before the guest exists, so the guest can learn of it only through joining.
        var early = w.SpawnUnit();
        In(w.Guest, () => w.GuestNet.StartClient());
        Assert.True(w.StepUntil(() => w.GuestNet.IsConnectedClient));
        w.Step();

        var guestId = w.GuestNet.LocalClientId;
        Assert.NotEqual(NetworkManager.HostClientId, guestId);
        // Id 0 is the host, which counts as a client of its own game.
        Assert.Equal([0UL, guestId], w.HostNet.ConnectedClientIds);
        Assert.Equal([0UL, guestId], w.GuestNet.ConnectedClientIds);
        Assert.Equal(["connected 0", $"connected {guestId}"], w.HostEvents);
        // The guest hears of its own connection only, although its id list also holds the host.
        Assert.Equal([$"connected {guestId}"], w.GuestEvents);
        Assert.True(w.HostNet.IsHost && w.HostNet.IsClient);
        Assert.True(!w.GuestNet.IsHost && w.GuestNet.IsClient);

        // The host's unit, the host's player and the guest's player exist on both, each owned alike.
        Assert.Equal(3, w.HostNet.SpawnedCount);
        Assert.Equal(3, w.GuestNet.SpawnedCount);
        // Both worlds know the object by the same network id, while the instances are separate.
        var copy = ProbeOf(w.GuestNet, early.NetworkObjectId).NetworkObject!;
        Assert.Equal(new System.Numerics.Vector2(3, 4), copy.Transform.Position);
        Assert.False(copy.IsOwner);
        var players = w.Guest.World.FindObjectsOfType<NetworkObject>().Where(o => o.IsPlayerObject).ToList();
        Assert.Equal(2, players.Count);
        // Ownership is relative: both player objects exist in the guest's world, but IsOwner holds
        // just for the one carrying the guest's id.
        Assert.Single(players, p => p.IsOwner && p.OwnerClientId == guestId);
        Assert.Single(players, p => !p.IsOwner && p.OwnerClientId == NetworkManager.HostClientId);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0.1)]
    public void A_call_sent_right_after_a_spawn_finds_the_object_on_the_guest(double latency)
    {
        using var w = new TwoWorlds(latency);
        w.Connect();
        var unit = w.SpawnUnit();
        // No step lies between spawn and call, so the guest receives both together and must handle
        // the spawn first.
        In(w.Host, () => unit.GetComponent<Probe>()!.Hit.Send(3f));
        // The lookup comes first because ProbeOf throws for an unknown id. Two entries are
        // awaited: the spawn and the hit.
        Assert.True(w.StepUntil(() => w.GuestNet.TryGetObject(unit.NetworkObjectId, out _) && ProbeOf(w.GuestNet, unit.NetworkObjectId).Calls.Count == 2));

        // A client call runs on every peer, the host included.
        Assert.Equal(["spawned", "hit 3"], ProbeOf(w.GuestNet, unit.NetworkObjectId).Calls);
        Assert.Equal(["spawned", "hit 3"], unit.GetComponent<Probe>()!.Calls);
        Assert.Equal(0, w.GuestNet.Stats.Dropped);
    }

    [Fact]
    public void A_server_call_runs_only_for_the_owner_and_tells_the_host_who_sent_it()
    {
        using var w = new TwoWorlds();
        w.Connect();
        var unit = w.SpawnUnit();
        var hostProbe = unit.GetComponent<Probe>()!;
        w.Step(2);
        var guestProbe = ProbeOf(w.GuestNet, unit.NetworkObjectId);

        // The unit still belongs to the host, so this request reaches the host and is refused
        // there: the host's counter rises and its probe logs nothing.
        In(w.Guest, () => guestProbe.Request.Send(1, true, 5));
        w.Step(2);
        Assert.Equal(["spawned"], hostProbe.Calls);
        Assert.Equal(1, w.HostNet.Stats.Refused);

        In(w.Host, () => w.HostNet.ChangeOwnership(unit, w.GuestNet.LocalClientId));
        w.Step(2);
        Assert.True(guestProbe.IsOwner);
        // The guest's log has no trace of its own request, because a server call runs on the host.
        Assert.Equal(["spawned", $"owner 0->{w.GuestNet.LocalClientId}"], guestProbe.Calls);
        In(w.Guest, () => guestProbe.Request.Send(1, true, 5));
        w.Step(2);
        Assert.Equal($"request 1 True 5 from {w.GuestNet.LocalClientId}", hostProbe.Calls[^1]);

        // Now the host does not own it either: its own server call is not run.
        In(w.Host, () => hostProbe.Request.Send(2, false, 1));
        // The host's own call is stopped before sending and counted as NotSent, whereas the
        // guest's earlier one was counted as Refused on arrival.
        Assert.Equal(1, w.HostNet.Stats.NotSent);
        Assert.DoesNotContain(hostProbe.Calls, c => c.StartsWith("request 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_on_a_despawned_object_are_dropped_and_counted_and_its_copies_go()
    {
        // The latency keeps the request in transit long enough for the despawn to overtake it.
        using var w = new TwoWorlds(latency: 0.05);
        w.Connect();
        var unit = w.SpawnUnit();
        var id = unit.NetworkObjectId;
        In(w.Host, () => w.HostNet.ChangeOwnership(unit, w.GuestNet.LocalClientId));
        // The guest must know it is the owner before it sends, so that ownership is not what stops
        // the request.
        Assert.True(w.StepUntil(() => w.GuestNet.TryGetObject(id, out var o) && o.IsOwner));
        var guestProbe = ProbeOf(w.GuestNet, id);

        // The guest's request is on its way while the host despawns the unit.
        In(w.Guest, () => guestProbe.Request.Send(0, true, 1));
        In(w.Host, () => w.HostNet.Despawn(unit));
        // Two things have to happen, in either order: the late request meets an id the host no
        // longer knows, and the despawn removes the guest's copy.
        Assert.True(w.StepUntil(() => w.HostNet.Stats.UnknownObject == 1 && !w.GuestNet.TryGetObject(id, out _)));
        w.Step();

        Assert.True(unit.IsDestroyed);
        Assert.True(guestProbe.NetworkObject is null || guestProbe.IsDestroyed);
        // The component may be gone along with the unit, in which case an empty list stands in for
        // its log.
        Assert.DoesNotContain(unit.GetComponent<Probe>()?.Calls ?? [], c => c.StartsWith("request", StringComparison.Ordinal));
        // Nothing goes out on an object that is gone.
        In(w.Guest, () => guestProbe.Request.Send(0, true, 1));
        Assert.Equal(1, w.GuestNet.Stats.NotSent);
    }

    /// <summary>
    /// The id names who left: 0 when the host quits, the guest's id otherwise. The side that shuts
    /// itself down hears nothing, while a removal or a cut link is reported on both sides.
    /// </summary>
    public static TheoryData<string, string, string> Endings => new()
    {
        // how the link ends, what the host hears, what the guest hears ({g} is the guest's id)
        { "guest quits", "disconnected {g} RemoteClosed", "" },
        { "host quits", "", "disconnected 0 RemoteClosed" },
        { "host removes the guest", "disconnected {g} Kicked", "disconnected {g} Kicked" },
        { "link cut", "disconnected {g} TimedOut", "disconnected {g} TimedOut" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_way_a_link_ends_is_reported_once_with_the_id_that_tells_who_left(string ending, string hostHears, string guestHears)
    {
        using var w = new TwoWorlds();
        w.Connect();
        var g = w.GuestNet.LocalClientId;
        var unit = w.SpawnUnit();
        w.Step(2);
        // The connect events are dropped here so that the lists below hold nothing but the ending.
        w.HostEvents.Clear();
        w.GuestEvents.Clear();
        switch (ending)
        {
            case "guest quits": In(w.Guest, () => w.GuestNet.Shutdown()); break;
            case "host quits": In(w.Host, () => w.HostNet.Shutdown()); break;
            case "host removes the guest": In(w.Host, () => w.HostNet.DisconnectClient(g)); break;
            case "link cut": In(w.Guest, () => ((InMemoryTransport)w.GuestNet.Transport!).Sever()); break;
        }
        // Sixty frames make a second, so this runs well past the network's Timeout of 1 and lets
        // the cut link expire.
        w.Step(2 * 60);

        // Comparing the whole list also fails on a second report of the same ending.
        Assert.Equal(hostHears == "" ? [] : [hostHears.Replace("{g}", g.ToString())], w.HostEvents);
        Assert.Equal(guestHears == "" ? [] : [guestHears.Replace("{g}", g.ToString())], w.GuestEvents);
        Assert.False(w.GuestNet.IsRunning);
        // The guest keeps its id for the handler's comparison, and its copies of host objects are gone.
        Assert.Equal(g, w.GuestNet.LocalClientId);
        Assert.Equal(0, w.GuestNet.SpawnedCount);
        // The host has stopped in the "host quits" case alone; in the others it must play on.
        if (w.HostNet.IsRunning)
        {
            // The guest's player object left with it; the host's unit stays.
            Assert.Equal([0UL], w.HostNet.ConnectedClientIds);
            Assert.True(w.HostNet.TryGetObject(unit.NetworkObjectId, out _));
            // Three objects were spawned: the unit and two players. Without the guest's player,
            // two remain.
            Assert.Equal(2, w.HostNet.SpawnedCount);
        }
    }

    [Fact]
    public void A_guest_whose_host_never_answers_hears_a_failed_connect_with_its_own_id()
    {
        using var w = new TwoWorlds();
        // The host is never started, so nobody answers under the shared name.
        In(w.Guest, () => w.GuestNet.StartClient());
        w.Step(2);
        // No id was ever handed out, so the event carries the unassigned one, which still equals
        // the guest's LocalClientId.
        Assert.Equal([$"disconnected {NetworkManager.UnassignedClientId} ConnectionFailed"], w.GuestEvents);
        Assert.False(w.GuestNet.IsRunning);
    }

    [Fact]
    public void Unreliable_state_may_be_lost_while_reliable_calls_still_arrive_in_order()
    {
        using var w = new TwoWorlds();
        w.Connect();
        var unit = w.SpawnUnit();
        w.Step();
        var probe = unit.GetComponent<Probe>()!;
        // A loss of 1 drops every unreliable packet, while the reliable hits must still get
        // through.
        w.Network.Loss = 1;
        for (var i = 0; i < 10; i++)
        {
            In(w.Host, () =>
            {
                probe.State.Send((Half)i, (Half)1);
                probe.Hit.Send(i);
            });
            w.Step();
        }
        w.Network.Loss = 0;
        // Sent after the loss ends, to show that the unreliable channel works again and that the
        // lost states are not delivered late.
        In(w.Host, () => probe.State.Send((Half)99, (Half)2));
        w.Step(2);

        var seen = ProbeOf(w.GuestNet, unit.NetworkObjectId).Calls;
        Assert.Equal(["spawned", .. Enumerable.Range(0, 10).Select(i => $"hit {i}"), "state 99 2"], seen);
        // Ten states were sent during the loss; the bound is a minimum because other unreliable
        // traffic may be lost too.
        Assert.True(w.Network.Lost >= 10);
    }

    [Fact]
    public void A_scene_object_is_shared_from_the_start_and_can_be_handed_to_the_guest()
    {
        // Each world builds its own wall from its scene with the same SceneId, so no spawn has to
        // be sent and the id finds it on both sides.
        using var w = new TwoWorlds(wall: true);
        w.Connect();
        var hostWall = ProbeOf(w.HostNet, WallSceneId);
        var guestWall = ProbeOf(w.GuestNet, WallSceneId);
        Assert.NotSame(hostWall, guestWall);

        In(w.Host, () => w.HostNet.ChangeOwnership(hostWall.NetworkObject!, w.GuestNet.LocalClientId));
        // Sent right after the ownership change, so the guest's log below must show the owner
        // entry before the hit.
        In(w.Host, () => hostWall.Hit.Send(7f));
        // The guest has to learn that it owns the wall before its request can be accepted.
        w.Step(2);
        In(w.Guest, () => guestWall.Request.Send(4, false, 2));
        w.Step(2);

        Assert.True(guestWall.IsOwner);
        Assert.Equal(["spawned", $"owner 0->{w.GuestNet.LocalClientId}", "hit 7"], guestWall.Calls);
        Assert.Equal($"request 4 False 2 from {w.GuestNet.LocalClientId}", hostWall.Calls[^1]);

        // When the guest leaves, the wall stays and goes back to the host.
        In(w.Guest, () => w.GuestNet.Shutdown());
        w.Step(2);
        Assert.Equal(NetworkManager.HostClientId, hostWall.OwnerClientId);
        Assert.False(guestWall.IsDestroyed);
        // Unlike copies of spawned objects, the guest's wall belongs to its scene: it loses its
        // network state and stays in the world.
        Assert.False(guestWall.IsSpawned);
    }
}
