/*
 * Feeds hand-written bytes to one real NetworkManager through a bare in-memory transport, and
 * checks that bad input is dropped, counted under the right statistic and changes nothing else.
 * HostWithRawGuest puts the raw transport in the guest's place, RawHost in the host's. A test then
 * sends its packet, steps both worlds so that the manager reads it, and compares the counters with
 * the calls the Probe objects recorded. Most bad input is paired with a valid message, which
 * proves that the decoder carried on or had worked up to that point.
 */
using Wallwarden.Engine.Net;
using static Wallwarden.Engine.Tests.Net.TwoWorlds;

namespace Wallwarden.Engine.Tests.Net;

/// <summary>Hand-made packets from a peer that speaks the wire format badly or with ill will.</summary>
public sealed class HostilePeerTests
{
    // Message kinds and the framing: kind byte, varint length, payload.
    private const byte ServerCall = 7, ClientCall = 8, Spawn = 4, Welcome = 1;

    /// <summary>
    /// One byte is a complete varint only below 128, so this framing holds for payloads of up to
    /// 127 bytes; a longer one would need a real varint length.
    /// </summary>
    private static byte[] Frame(byte kind, params byte[] payload) => [kind, (byte)payload.Length, .. payload];

    /// <summary>A call message: object id and call index as varints, then the argument bytes as given.</summary>
    private static byte[] Call(byte kind, ulong obj, ulong index, params byte[] args)
    {
        var writer = new NetWriter();
        writer.WriteVarUInt(obj);
        writer.WriteVarUInt(index);
        writer.WriteBytes(args);
        return Frame(kind, writer.Written.ToArray());
    }

    /// <summary>A request (int, bool, int: call 0) on an object, with the given argument bytes.</summary>
    private static byte[] Request(ulong obj, params byte[] args) => Call(ServerCall, obj, 0, args);

    // type 1 (zig-zag 2), side true, level 5 (zig-zag 10)
    private static readonly byte[] s_goodArgs = [2, 1, 10];

    /// <summary>
    /// ShortPayload covers arguments that fail to decode as well as missing ones: the bool of 2 and
    /// the endless varint land there too. The int row holds five bytes of seven bits each, 2^35 -
    /// 1, which no 32-bit int can take. Each row breaks one thing only, so that exactly one counter
    /// moves.
    /// </summary>
    public static TheoryData<string, byte[], string> BadMessages => new()
    {
        // what is wrong, the bytes, the counter that must go up
        { "unknown kind", Frame(0xEE, 1, 2, 3), nameof(NetStats.UnknownKind) },
        { "last argument missing", Request(Mine, 2, 1), nameof(NetStats.ShortPayload) },
        { "a byte too many", Request(Mine, [.. s_goodArgs, 0]), nameof(NetStats.LongPayload) },
        { "a bool that is 2", Request(Mine, 2, 2, 10), nameof(NetStats.ShortPayload) },
        { "an int past int range", Request(Mine, 2, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F), nameof(NetStats.ShortPayload) },
        { "a varint that never ends", Request(Mine, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF), nameof(NetStats.ShortPayload) },
        { "an empty call", Frame(ServerCall), nameof(NetStats.ShortPayload) },
        { "an object nobody spawned", Request(200, s_goodArgs), nameof(NetStats.UnknownObject) },
        { "a call the object lacks", Call(ServerCall, Mine, 9, s_goodArgs), nameof(NetStats.UnknownCall) },
        { "a client call on a server call's number", Call(ClientCall, Mine, 0, s_goodArgs), nameof(NetStats.WrongDirection) },
        { "a server call on a client call's number", Call(ServerCall, Mine, 1, 0, 0, 0, 0), nameof(NetStats.WrongDirection) },
        { "a spawn from a client", Frame(Spawn, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), nameof(NetStats.WrongDirection) },
        { "a welcome from a client", Frame(Welcome, 1, 1), nameof(NetStats.WrongDirection) },
        { "someone else's object", Request(HostsUnit, s_goodArgs), nameof(NetStats.Refused) },
    };

    // Object ids in the fixture below: the host's player object is spawned first, then the unit, then the raw peer's player.
    private const ulong HostsUnit = 257, Mine = 258;

    /// <summary>
    /// Each row runs in fresh worlds, so the counters start from zero and can be compared with
    /// exact values.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_bad_message_is_dropped_and_counted_and_the_next_one_in_the_packet_still_runs(string what, byte[] bad, string counter)
    {
        using var w = new TwoWorlds();
        var (raw, unit) = HostWithRawGuest(w);
        var mine = ProbeOf(w.HostNet, Mine);
        Assert.Equal(w.HostNet.ConnectedClientIds[1], mine.OwnerClientId);

        // Bad and good message share one packet. The good one runs only if the decoder skips the
        // bad one by its framed length, not by how far it got in reading the arguments.
        raw.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, [.. bad, .. Request(Mine, s_goodArgs)]);
        w.Step();

        Assert.Equal(1, Counter(w.HostNet.Stats, counter));
        // The total must be 1 as well, or the bad message was counted under a second reason or the
        // good one was lost.
        Assert.Equal(1, w.HostNet.Stats.Dropped);
        Assert.Equal(["spawned", $"request 1 True 5 from {mine.OwnerClientId}"], mine.Calls);
        Assert.Equal(["spawned"], unit.GetComponent<Probe>()!.Calls);
        Assert.True(w.HostNet.IsRunning, what);
    }

    [Fact]
    public void A_length_that_runs_past_the_packet_drops_the_rest_of_it()
    {
        using var w = new TwoWorlds();
        var (raw, _) = HostWithRawGuest(w);
        // The second message claims 90 bytes but only three follow: 0x82 0x02 is the varint 258 (2
        // + 2 * 128), the guest's own object, then call 0. The complete request in front of it
        // must still run.
        raw.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, [.. Request(Mine, s_goodArgs), ServerCall, 90, 0x82, 0x02, 0]);
        // 0x80 says that another length byte follows, and the packet ends there. With the packet
        // above that makes two malformed packets, each counted once.
        raw.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, [ServerCall, 0x80]);
        w.Step();

        Assert.Equal(2, w.HostNet.Stats.Malformed);
        Assert.Equal(["spawned", $"request 1 True 5 from {w.HostNet.ConnectedClientIds[1]}"], ProbeOf(w.HostNet, Mine).Calls);
    }

    [Fact]
    public void A_reliable_call_sent_on_the_unreliable_channel_is_refused()
    {
        using var w = new TwoWorlds();
        var (raw, _) = HostWithRawGuest(w);
        // These are the same bytes that run as a valid request on the reliable channel, so the
        // channel alone causes the refusal, which is counted as WrongDirection.
        raw.Send(INetTransport.ServerConnection, NetChannel.Unreliable, Request(Mine, s_goodArgs));
        w.Step();
        Assert.Equal(1, w.HostNet.Stats.WrongDirection);
        Assert.Equal(["spawned"], ProbeOf(w.HostNet, Mine).Calls);
    }

    /// <summary>
    /// The repeated spawn holds two frames: the first is accepted and only the second is counted.
    /// The server call names object 300, which is not spawned in that row, yet expects
    /// WrongDirection, so the direction has to be judged before the object is looked up.
    /// </summary>
    public static TheoryData<string, byte[], string> BadHostMessages => new()
    {
        { "a template nobody registered", Frame(Spawn, [.. SpawnPayload(300, template: 99)]), nameof(NetStats.BadSpawn) },
        { "an id in the scene range", Frame(Spawn, [.. SpawnPayload(5, template: UnitTemplate)]), nameof(NetStats.BadSpawn) },
        { "a second spawn of a live id", [.. Frame(Spawn, [.. SpawnPayload(300, UnitTemplate)]), .. Frame(Spawn, [.. SpawnPayload(300, UnitTemplate)])], nameof(NetStats.BadSpawn) },
        { "a call on an object not spawned", Call(ClientCall, 300, 1, 0, 0, 0x40, 0x40), nameof(NetStats.UnknownObject) },
        { "a server call from the host", Call(ServerCall, 300, 0, s_goodArgs), nameof(NetStats.WrongDirection) },
        { "a second welcome", Frame(Welcome, 5, 1), nameof(NetStats.WrongDirection) },
    };

    /// <summary>
    /// Only the id and the template vary; the remaining fields are fixed, so a refused spawn comes
    /// down to one of those two. The write order is the wire order and must match what the guest
    /// reads.
    /// </summary>
    private static byte[] SpawnPayload(ushort id, uint template)
    {
        var writer = new NetWriter();
        writer.WriteVarUInt(id);
        writer.WriteVarUInt(template);
        writer.WriteVarUInt(0);
        writer.WriteBool(false);
        writer.WriteVector2(new(1, 2));
        return writer.Written.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadHostMessages))]
    public void A_guest_drops_and_counts_what_a_bad_host_sends(string what, byte[] bad, string counter)
    {
        using var w = new TwoWorlds();
        var (raw, recorder) = RawHost(w);
        // The welcome goes first in the same packet, giving the guest client id 4. Without it the
        // guest would not be connected yet, and the bad message would meet a different state.
        raw.Send(recorder.Connected[0], NetChannel.ReliableOrdered, [.. Frame(Welcome, 4, NetworkManager.ProtocolVersion), .. bad]);
        w.Step();

        Assert.Equal(1, Counter(w.GuestNet.Stats, counter));
        Assert.Equal(1, w.GuestNet.Stats.Dropped);
        Assert.True(w.GuestNet.IsConnectedClient, what);
        // The "second welcome" row offers id 5, so a 4 here shows that it was not taken over.
        Assert.Equal(4UL, w.GuestNet.LocalClientId);
    }

    [Fact]
    public void A_guest_leaves_a_host_of_another_protocol_version()
    {
        using var w = new TwoWorlds();
        var (raw, recorder) = RawHost(w);
        // The version is the only thing wrong with this welcome. The guest leaves before it takes
        // the offered id 4, so its event carries the unassigned id.
        raw.Send(recorder.Connected[0], NetChannel.ReliableOrdered, Frame(Welcome, 4, NetworkManager.ProtocolVersion + 1));
        w.Step();
        // The guest closed the link during the step; the raw host learns of it only when it is
        // polled.
        raw.Poll(recorder);

        Assert.False(w.GuestNet.IsRunning);
        Assert.Equal([$"disconnected {NetworkManager.UnassignedClientId} ProtocolMismatch"], w.GuestEvents);
        Assert.Equal([(recorder.Connected[0], NetDisconnectReason.RemoteClosed)], recorder.Disconnected);
    }

    [Fact]
    public void A_host_that_closes_before_its_welcome_is_a_failed_connect_not_an_opponent_who_left()
    {
        using var w = new TwoWorlds();
        var (raw, _) = RawHost(w);
        // The transports are connected but no welcome was sent, so the guest has no client id. The
        // same close after a welcome would mean a host that left.
        raw.Shutdown();
        w.Step();
        Assert.Equal([$"disconnected {NetworkManager.UnassignedClientId} ConnectionFailed"], w.GuestEvents);
    }

    /// <summary>
    /// A host with a unit, and a client that is only a transport: it gets the welcome and
    /// then sends what the test writes.
    /// </summary>
    internal static (InMemoryTransport, NetworkObject Unit) HostWithRawGuest(TwoWorlds w)
    {
        // Host, unit, then raw client: this order gives the ids that HostsUnit and Mine stand for,
        // so a spawn added in between would break both constants. DecoderFuzzTests builds on this
        // fixture too.
        In(w.Host, () => w.HostNet.StartHost());
        var unit = w.SpawnUnit();
        Assert.Equal(HostsUnit, unit.NetworkObjectId);
        var raw = new InMemoryTransport(w.Network, "match");
        var recorder = new TransportRecorder();
        Assert.True(raw.StartClient());
        // The step lets the host accept the client; the poll after it collects the connection on
        // the raw side.
        w.Step();
        raw.Poll(recorder);
        Assert.Equal([INetTransport.ServerConnection], recorder.Connected);
        Assert.Equal(NetworkManager.HostClientId, w.HostNet.ConnectedClientIds[0]);
        Assert.Equal(2, w.HostNet.ConnectedClientIds.Count);
        return (raw, unit);
    }

    /// <summary>A host that is only a transport, with the guest's manager connected to it.</summary>
    private static (InMemoryTransport, TransportRecorder) RawHost(TwoWorlds w)
    {
        var raw = new InMemoryTransport(w.Network, "match");
        var recorder = new TransportRecorder();
        Assert.True(raw.StartHost());
        In(w.Guest, () => w.GuestNet.StartClient());
        // The guest connects during the step, and the poll then records the connection id that
        // tests send on as Connected[0].
        w.Step();
        raw.Poll(recorder);
        Assert.Single(recorder.Connected);
        return (raw, recorder);
    }

    /// <summary>
    /// Looks the counter up by the name the data rows give with nameof. The unboxing cast needs the
    /// property to be exactly an int; a long would throw here.
    /// </summary>
    private static int Counter(NetStats stats, string name) => (int)typeof(NetStats).GetProperty(name)!.GetValue(stats)!;
}
