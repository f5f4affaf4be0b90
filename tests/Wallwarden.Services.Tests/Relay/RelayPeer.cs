/*
 * Wraps one relay transport as a test peer that writes each event it hears into a list, which
 * tests then wait on and compare. The constructor builds the link security from the join data,
 * starts the transport as host or client by the role in that data, and from then on PollUntil
 * delivers the events. TamperingSecurity sits between the transport and the real security, passing
 * calls through while keeping samples of what was sealed and spoiling tags on request.
 */
using System.Diagnostics;
using System.Net;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Backends.LiteNetLib;
using Wallwarden.Engine.Net;
using Wallwarden.Game.Platform.Services;

namespace Wallwarden.Services.Tests.Relay;

/// <summary>One side of a match at the relay: the engine's relay transport with the game's sealing and framing, polled by the test.</summary>
internal sealed class RelayPeer : INetTransportListener, IDisposable
{
    public RelayPeer(RelayJoinData data, int disconnectTimeoutMs = 5000)
    {
        // Join data that yields no security ends the test here with the reported problem, before
        // any socket is opened.
        Security = new TamperingSecurity(RelayLinkSecurity.From(data, out var problem) ?? throw new InvalidOperationException(problem));
        Transport = new RelayTransport(new LiteNetLibOptions
        {
            Address = data.relayHost,
            Port = data.relayPort,
            Security = Security,
            ConnectTimeoutMs = 2000,
            DisconnectTimeoutMs = disconnectTimeoutMs,
        }, RelayFraming.Instance);
        // Both handlers are attached before the transport starts, so an early close or join is
        // recorded as well.
        Transport.LinkClosed += (reason, why) => Closed.Add((reason, why));
        Transport.PeerJoined += (id, player) => Joined.Add((id, player));
        IsHost = data.role == RelayRoutes.HostRole;
        Assert.True(IsHost ? Transport.StartHost() : Transport.StartClient());
    }

    public bool IsHost { get; }

    public RelayTransport Transport { get; }

    public TamperingSecurity Security { get; }

    public List<ulong> Connected { get; } = [];

    public List<(ulong Connection, NetDisconnectReason Reason)> Disconnected { get; } = [];

    public List<(ulong Connection, NetChannel Channel, byte[] Data)> Received { get; } = [];

    public List<(NetDisconnectReason Reason, string Why)> Closed { get; } = [];

    public List<(ulong Id, string Player)> Joined { get; } = [];

    public void OnConnected(ulong connection) => Connected.Add(connection);

    public void OnDisconnected(ulong connection, NetDisconnectReason reason) => Disconnected.Add((connection, reason));

    /// <summary>
    /// The span is only valid during this call, so the bytes are copied before they are kept.
    /// </summary>
    public void OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet) => Received.Add((connection, channel, packet.ToArray()));

    public void Send(ulong to, NetChannel channel, byte[] data)
    {
        Transport.Send(to, channel, data);
        // Flushed at once, so the frame does not wait for a later poll to go out.
        Transport.Flush();
    }

    public void Dispose() => Transport.Dispose();

    /// <summary>Polls the peers until the condition holds (real sockets: real time, capped).</summary>
    public static bool PollUntil(Func<bool> condition, params RelayPeer[] peers) => PollUntil(condition, 5000, peers);

    /// <summary>
    /// Polls the given peers in turn, about once a millisecond, and tests the condition after each
    /// round. A peer left out receives no events meanwhile. A condition that is always false turns
    /// this into a timed wait.
    /// </summary>
    public static bool PollUntil(Func<bool> condition, int capMs, params RelayPeer[] peers)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < capMs)
        {
            foreach (var p in peers) p.Transport.Poll(p);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        // Checked once more after the cap, so a condition met at the last moment still counts.
        return condition();
    }
}

/// <summary>The game's link security, with a switch that spoils the tag of every datagram it seals.</summary>
internal sealed class TamperingSecurity(RelayLinkSecurity inner) : ILinkSecurity
{
    /// <summary>
    /// Volatile because the test sets it while sealing may be going on in another thread.
    /// </summary>
    public volatile bool SpoilTags;

    /// <summary>Copies of the first datagrams it sealed (hellos, connects, data), for fuzzing.</summary>
    public List<byte[]> Sealed { get; } = [];

    public int Overhead => inner.Overhead;

    public ReadOnlySpan<byte> ConnectPayload => inner.ConnectPayload;

    public bool AcceptConnect(IPEndPoint remote, ReadOnlySpan<byte> payload) => inner.AcceptConnect(remote, payload);

    public int Seal(IPEndPoint remote, Span<byte> buffer, int length)
    {
        var n = inner.Seal(remote, buffer, length);
        // The copy is taken before any spoiling, so the samples are properly sealed datagrams.
        // Only the first 64 are kept, which bounds the list however long a match runs.
        lock (Sealed)
            if (Sealed.Count < 64) Sealed.Add(buffer[..n].ToArray());
        // Flips bits in the last sealed byte. The XOR value is not zero, so the byte always
        // changes, while the length returned stays the same.
        if (SpoilTags) buffer[n - 1] ^= 0x5A;
        return n;
    }

    public int Open(IPEndPoint remote, Span<byte> buffer) => inner.Open(remote, buffer);
}
