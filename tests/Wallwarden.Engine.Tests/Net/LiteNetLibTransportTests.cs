/*
 * Runs the LiteNetLib transport over real loopback sockets, first alone and then under two whole
 * game worlds. Make builds and tracks each transport, Pair connects a host and a client, and
 * PollUntil polls both until a condition holds, while TransportRecorder collects what each end
 * reports. Some tests add AesGcmLinkSecurity, which seals every datagram and can be cut to fake a
 * dead link. Time is real here, so each wait has a cap, and checks on unreliable traffic allow for
 * some loss.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Wallwarden.Engine.Backends.LiteNetLib;
using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Tests.Net;

/// <summary>The LiteNetLib transport over real UDP on 127.0.0.1, polled as the game polls it.</summary>
public sealed class LiteNetLibTransportTests : IDisposable
{
    /// <summary>
    /// The bytes 1 to 32, an AES-256 key. They are not symmetric, so the reversed copy used further
    /// down is a different key.
    /// </summary>
    private static readonly byte[] s_key = [.. Enumerable.Range(1, 32).Select(i => (byte)i)];
    private static readonly byte[] s_token = "match-7:guest"u8.ToArray();

    private readonly List<LiteNetLibTransport> _transports = [];

    public void Dispose()
    {
        foreach (var t in _transports) t.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests running side by side do not collide. A
    /// client has to be given the host's LocalPort instead.
    /// </summary>
    private LiteNetLibTransport Make(int port = 0, ILinkSecurity? security = null, int timeoutMs = 5000)
    {
        var t = new LiteNetLibTransport(new LiteNetLibOptions
        {
            Address = "127.0.0.1",
            Port = port,
            Security = security,
            DisconnectTimeoutMs = timeoutMs,
            ConnectTimeoutMs = 1000,
        });
        _transports.Add(t);
        return t;
    }

    /// <summary>Polls both ends until the condition holds (real sockets: real time, capped).</summary>
    private static bool PollUntil(Func<bool> condition, LiteNetLibTransport a, TransportRecorder ra, LiteNetLibTransport b, TransportRecorder rb, int capMs = 5000)
    {
        // Both ends are polled from this one thread, so the recorders need no locking. The
        // condition is tried once more after the cap, for an event that came with the last poll.
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < capMs)
        {
            a.Poll(ra);
            b.Poll(rb);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    private (LiteNetLibTransport Host, TransportRecorder HostSeen, LiteNetLibTransport Client, TransportRecorder ClientSeen) Pair(
        ILinkSecurity? hostSecurity = null, ILinkSecurity? clientSecurity = null, int timeoutMs = 5000)
    {
        // The host must have started before the client is made, because its port is known only
        // then.
        var host = Make(security: hostSecurity, timeoutMs: timeoutMs);
        Assert.True(host.StartHost());
        var client = Make(host.LocalPort, clientSecurity, timeoutMs);
        Assert.True(client.StartClient());
        var (hs, cs) = (new TransportRecorder(), new TransportRecorder());
        Assert.True(PollUntil(() => hs.Connected.Count == 1 && cs.Connected.Count == 1, host, hs, client, cs), "no connection");
        return (host, hs, client, cs);
    }

    [Fact]
    public void Reliable_packets_arrive_all_and_in_order_also_past_one_datagram()
    {
        var (host, hs, client, cs) = Pair();
        Assert.Equal([INetTransport.ServerConnection], cs.Connected);
        var conn = hs.Connected[0];
        for (var i = 0; i < 300; i++)
        {
            // Six packets of 3000 bytes, for i = 0, 50 up to 250, are too big for one datagram and
            // must be split and joined again. The others have 2 to 200 bytes: i = 0 and 200, which
            // would give 1, are multiples of 50.
            var size = i % 50 == 0 ? 3000 : 1 + i % 200;
            var packet = new byte[size];
            packet.AsSpan().Fill((byte)i);
            // Stamps the index over the fill. A byte alone would repeat after 256 packets and
            // could hide a wrong order.
            BitConverter.TryWriteBytes(packet, (ushort)i);
            client.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, packet);
            // Flushing now and then spreads the packets over several sends instead of one burst at
            // the end.
            if (i % 20 == 0) client.Flush();
        }
        client.Flush();
        Assert.True(PollUntil(() => hs.Received.Count == 300, host, hs, client, cs), $"{hs.Received.Count} of 300 arrived");

        for (var i = 0; i < 300; i++)
        {
            var (from, channel, data) = hs.Received[i];
            Assert.Equal(conn, from);
            Assert.Equal(NetChannel.ReliableOrdered, channel);
            Assert.Equal(i % 50 == 0 ? 3000 : 1 + i % 200, data.Length);
            if (data.Length >= 2) Assert.Equal(i, BitConverter.ToUInt16(data));
        }
    }

    [Fact]
    public void Unreliable_datagrams_arrive_on_the_unreliable_channel_and_oversized_ones_are_not_sent()
    {
        var (host, hs, client, cs) = Pair();
        var conn = hs.Connected[0];
        for (var i = 0; i < 50; i++) host.Send(conn, NetChannel.Unreliable, [(byte)i, 1, 2, 3]);
        // The unreliable channel does not split packets, so 4000 bytes are dropped at the sender
        // and show up in OversizedDropped.
        host.Send(conn, NetChannel.Unreliable, new byte[4000]);
        host.Flush();
        Assert.Equal(1, host.OversizedDropped);
        // UDP may lose datagrams even on loopback, so 45 of 50 are enough.
        Assert.True(PollUntil(() => cs.Received.Count >= 45, host, hs, client, cs, capMs: 2000), $"{cs.Received.Count} of 50 arrived on loopback");
        Assert.All(cs.Received, r =>
        {
            Assert.Equal(NetChannel.Unreliable, r.Channel);
            Assert.Equal(4, r.Data.Length);
        });
    }

    /// <summary>
    /// The end that acts gets null, since it already knows. A silent link has no acting end, so
    /// both sides report a timeout.
    /// </summary>
    public static TheoryData<string, NetDisconnectReason?, NetDisconnectReason?> Endings => new()
    {
        // how it ends, what each end's transport reports (null: nothing, that end ended it)
        { "client leaves", NetDisconnectReason.RemoteClosed, null },
        { "host removes the client", null, NetDisconnectReason.Kicked },
        { "host stops", null, NetDisconnectReason.RemoteClosed },
        { "link goes silent", NetDisconnectReason.TimedOut, NetDisconnectReason.TimedOut },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_end_of_a_connection_is_reported_once_with_its_reason(string ending, NetDisconnectReason? hostHears, NetDisconnectReason? clientHears)
    {
        var hostSecurity = new AesGcmLinkSecurity(s_key, s_token);
        var clientSecurity = new AesGcmLinkSecurity(s_key, s_token);
        // With a timeout of 600 ms, the silent link is noticed well within the 3000 ms that the
        // test waits.
        var (host, hs, client, cs) = Pair(hostSecurity, clientSecurity, timeoutMs: 600);
        var conn = hs.Connected[0];
        switch (ending)
        {
            case "client leaves": client.Shutdown(); break;
            case "host removes the client": host.Disconnect(conn); break;
            case "host stops": host.Shutdown(); break;
            // Cutting one side silences both directions: Seal spoils the tag of what the client
            // sends, so the host cannot open it, and the client's own Open rejects whatever
            // arrives.
            case "link goes silent": clientSecurity.Cut = true; break;
        }
        // One report for the three deliberate endings, two for the silent link.
        var expected = (hostHears is null ? 0 : 1) + (clientHears is null ? 0 : 1);
        Assert.True(PollUntil(() => hs.Disconnected.Count + cs.Disconnected.Count >= expected, host, hs, client, cs, capMs: 3000));
        // A little longer: nothing is reported twice.
        PollUntil(() => false, host, hs, client, cs, capMs: 100);

        // A null reason expects an empty list, so an end that reports its own action fails as
        // well.
        Assert.Equal(hostHears is { } h ? [(conn, h)] : [], hs.Disconnected);
        Assert.Equal(clientHears is { } c ? [(INetTransport.ServerConnection, c)] : [], cs.Disconnected);
    }

    [Fact]
    public void A_datagram_that_fails_to_open_is_dropped_and_counted_and_the_link_goes_on()
    {
        var (host, hs, client, cs) = Pair(new AesGcmLinkSecurity(s_key, s_token), new AesGcmLinkSecurity(s_key, s_token));
        using (var rogue = new UdpClient())
        {
            // 60 bytes are longer than the 28 bytes of nonce and tag, so this one reaches
            // decryption and fails on the tag. The next has 3 bytes and is turned away for its
            // length alone.
            rogue.Send(new byte[60], 60, new IPEndPoint(IPAddress.Loopback, host.LocalPort));
            rogue.Send([1, 2, 3], 3, new IPEndPoint(IPAddress.Loopback, host.LocalPort));
        }
        client.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, "still here"u8);
        client.Flush();
        Assert.True(PollUntil(() => hs.Received.Count == 1 && host.RejectedDatagrams >= 2, host, hs, client, cs));
        Assert.Equal("still here"u8.ToArray(), hs.Received[0].Data);
        Assert.Empty(hs.Disconnected);
    }

    [Fact]
    public void A_client_with_the_wrong_key_never_connects_and_one_with_a_wrong_token_is_refused()
    {
        var host = Make(security: new AesGcmLinkSecurity(s_key, s_token));
        Assert.True(host.StartHost());
        // With the wrong key nothing the client sends opens at the host, so it gets no answer and
        // gives up after its connect timeout: ConnectionFailed. With the wrong token the datagram
        // opens but AcceptConnect says no, and the client hears Refused.
        var wrongKey = Make(host.LocalPort, new AesGcmLinkSecurity([.. s_key.Reverse()], s_token));
        var wrongToken = Make(host.LocalPort, new AesGcmLinkSecurity(s_key, "match-8:guest"u8.ToArray()));
        Assert.True(wrongKey.StartClient());
        Assert.True(wrongToken.StartClient());
        var (hs, ks, ts) = (new TransportRecorder(), new TransportRecorder(), new TransportRecorder());
        var clock = Stopwatch.StartNew();
        // Three transports have to be polled, one more than PollUntil takes. The 4000 ms cap
        // leaves ample room for the connect timeout of 1000 ms.
        while (clock.ElapsedMilliseconds < 4000 && (ks.Disconnected.Count == 0 || ts.Disconnected.Count == 0))
        {
            host.Poll(hs);
            wrongKey.Poll(ks);
            wrongToken.Poll(ts);
            Thread.Sleep(1);
        }

        Assert.Empty(hs.Connected);
        Assert.Empty(ks.Connected);
        Assert.Empty(ts.Connected);
        Assert.Equal([(INetTransport.ServerConnection, NetDisconnectReason.ConnectionFailed)], ks.Disconnected);
        Assert.Equal([(INetTransport.ServerConnection, NetDisconnectReason.Refused)], ts.Disconnected);
        // The wrong key raises the first counter and the wrong token the second, so the two
        // failures stay distinguishable at the host.
        Assert.True(host.RejectedDatagrams > 0);
        Assert.True(host.RefusedConnects > 0);
    }

    [Theory]
    [InlineData("guest")]
    [InlineData("host")]
    public void Two_worlds_play_over_encrypted_udp_as_over_the_in_memory_network(string leaver)
    {
        using var w = new TwoWorlds();
        var host = Make(security: new AesGcmLinkSecurity(s_key, s_token));
        // The transport is replaced before StartHost, and the guest's is made only after it, once
        // the host's port exists.
        w.HostNet.Transport = host;
        Assert.True(TwoWorlds.In(w.Host, w.HostNet.StartHost));
        w.GuestNet.Transport = Make(host.LocalPort, new AesGcmLinkSecurity(s_key, s_token));
        Assert.True(TwoWorlds.In(w.Guest, w.GuestNet.StartClient));
        Assert.True(StepUntil(w, () => w.GuestNet.IsConnectedClient));
        var guestId = w.GuestNet.LocalClientId;

        var unit = w.SpawnUnit();
        TwoWorlds.In(w.Host, () =>
        {
            // Hit and ownership change are both sent before the next step, and the copy must
            // record them in this order.
            unit.GetComponent<Probe>()!.Hit.Send(2.5f);
            w.HostNet.ChangeOwnership(unit, guestId);
        });
        // The guest has to own its copy before it sends the request below, because a host refuses
        // requests on objects the sender does not own.
        Assert.True(StepUntil(w, () => w.GuestNet.TryGetObject(unit.NetworkObjectId, out var o) && o.IsOwner));
        var copy = TwoWorlds.ProbeOf(w.GuestNet, unit.NetworkObjectId);
        TwoWorlds.In(w.Guest, () => copy.Request.Send(4, true, 9));
        // Four calls on the host's object: spawned, hit, owner and, last, the guest's request. The
        // guest's copy stops at three, as the request runs on the host only.
        Assert.True(StepUntil(w, () => unit.GetComponent<Probe>()!.Calls.Count == 4));

        Assert.Equal(["spawned", "hit 2.5", $"owner 0->{guestId}"], copy.Calls);
        Assert.Equal(["spawned", "hit 2.5", $"owner 0->{guestId}", $"request 4 True 9 from {guestId}"], unit.GetComponent<Probe>()!.Calls);
        Assert.Equal(0, w.HostNet.Stats.Dropped + w.GuestNet.Stats.Dropped);

        // One step's worth of unit states fills several sealed datagrams; each must fit the library's.
        TwoWorlds.In(w.Host, () =>
        {
            // All 300 are sent within one step, so they pile up in the same flush. Whole numbers
            // this small are exact in a Half.
            for (var i = 0; i < 300; i++) unit.GetComponent<Probe>()!.State.Send((Half)i, (Half)1);
        });
        // Up to ten states may go missing without failing the test.
        Assert.True(StepUntil(w, () => copy.Calls.Count(c => c.StartsWith("state", StringComparison.Ordinal)) >= 290, capMs: 2000),
            $"{copy.Calls.Count(c => c.StartsWith("state", StringComparison.Ordinal))} of 300 states arrived on loopback");
        Assert.True(w.HostNet.Stats.PacketsSent > 3);

        if (leaver == "guest")
        {
            TwoWorlds.In(w.Guest, () => w.GuestNet.Shutdown());
            Assert.True(StepUntil(w, () => w.HostEvents.Contains($"disconnected {guestId} RemoteClosed")));
        }
        else
        {
            // The guest shuts its transport down from inside the poll that brings the news.
            TwoWorlds.In(w.Host, () => w.HostNet.Shutdown());
            // The guest names the host by client id 0 here, whereas the host's event above carries
            // the guest's id.
            Assert.True(StepUntil(w, () => w.GuestEvents.Contains("disconnected 0 RemoteClosed")));
            Assert.False(w.GuestNet.IsRunning);
            // Losing the host must also clear the guest's spawned objects, not only stop its
            // manager.
            Assert.Equal(0, w.GuestNet.SpawnedCount);
        }
    }

    private static bool StepUntil(TwoWorlds w, Func<bool> condition, int capMs = 5000)
    {
        // Steps whole worlds, where PollUntil polls bare transports. The condition is checked
        // before each step, so a state already reached costs no extra frame.
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < capMs)
        {
            if (condition()) return true;
            w.Step();
            Thread.Sleep(1);
        }
        return condition();
    }
}
