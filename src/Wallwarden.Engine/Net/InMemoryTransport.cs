/*
 * Passes packets between transports in one process by writing straight into the receiver's inbox.
 * StartHost registers the address; StartClient looks it up and creates one Link object that both
 * ends hold, so closing or cutting it shows on both sides at once. Send, Close and the connect
 * step stamp each Delivery with the time it falls due, and Poll hands due ones to the listener.
 * Nothing locks, yet each end changes the other's inbox and link list, so the transports on one
 * network must share a thread.
 */
using System.Buffers;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Net;

/// <summary>A transport on an <see cref="InMemoryNetwork"/>: the host listens at an address, clients connect to it.</summary>
public sealed class InMemoryTransport(InMemoryNetwork network, string address) : INetTransport
{
    private enum EventKind : byte
    {
        Connected,
        Disconnected,
        Data,
    }

    /// <summary>
    /// Length is kept apart from Data because a pooled array can be longer than the packet it
    /// holds.
    /// </summary>
    private readonly record struct Delivery(double At, EventKind Kind, Link Link, NetChannel Channel, byte[]? Data, int Length, NetDisconnectReason Reason);

    /// <summary>One connection; each end names it by its own id (the client always by 0).</summary>
    private sealed class Link(InMemoryTransport host, InMemoryTransport client, ulong hostSideId)
    {
        public InMemoryTransport Host { get; } = host;

        public InMemoryTransport Client { get; } = client;

        public ulong HostSideId { get; } = hostSideId;

        public bool Closed { get; set; }

        /// <summary>
        /// NaN means not cut, since any ordinary number, 0 included, could be a clock reading.
        /// </summary>
        public double CutAt { get; set; } = double.NaN;

        public bool IsCut => !double.IsNaN(CutAt);

        public InMemoryTransport Other(InMemoryTransport me) => me == Host ? Client : Host;

        public ulong IdAt(InMemoryTransport end) => end == Host ? HostSideId : INetTransport.ServerConnection;
    }

    /// <summary>
    /// Strictly first in, first out: Poll looks only at the head, so a delivery that is not yet due
    /// holds back those behind it.
    /// </summary>
    private readonly Queue<Delivery> _inbox = new();
    private readonly List<Link> _links = [];
    private bool _running;
    private bool _isHost;
    private ulong _nextConnection;

    /// <summary>Reliable packets may be this large; unreliable ones must fit a datagram.</summary>
    public int MaxPacketSize(NetChannel channel) => channel == NetChannel.ReliableOrdered ? 64 * 1024 : 1200;

    public bool StartHost()
    {
        if (_running || !network.Listen(address, this))
        {
            Log.Error($"In-memory transport: {address} is taken.");
            return false;
        }
        _running = true;
        _isHost = true;
        return true;
    }

    public bool StartClient()
    {
        if (_running) return false;
        _running = true;
        _isHost = false;
        var host = network.FindHost(address);
        var at = network.Now + network.Latency;
        if (host is null)
        {
            // With this transport as both ends, IdAt yields the host-side id 0, which equals
            // ServerConnection, so the failure is reported under the id a client expects.
            var none = new Link(this, this, 0) { Closed = true };
            _inbox.Enqueue(new Delivery(at, EventKind.Disconnected, none, default, null, 0, NetDisconnectReason.ConnectionFailed));
            return true;
        }
        // Incrementing first makes the first client 1 and leaves 0 to the client's side.
        var link = new Link(host, this, ++host._nextConnection);
        host._links.Add(link);
        _links.Add(link);
        // Connected enters both inboxes before any Send can use the link, so it precedes the
        // link's data.
        host._inbox.Enqueue(new Delivery(at, EventKind.Connected, link, default, null, 0, default));
        _inbox.Enqueue(new Delivery(at, EventKind.Connected, link, default, null, 0, default));
        return true;
    }

    public void Send(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet)
    {
        var link = Find(connection);
        if (link is null || link.IsCut) return;
        var to = link.Other(this);
        if (!to._running) return;
        if (channel == NetChannel.Unreliable && network.DrawLoss()) return;
        // The receiver now owns this pooled copy: its Poll or Shutdown returns it.
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, packet.Length));
        packet.CopyTo(copy);
        to._inbox.Enqueue(new Delivery(network.Now + network.Latency, EventKind.Data, link, channel, copy, packet.Length, default));
    }

    public void Disconnect(ulong connection)
    {
        if (Find(connection) is { } link) Close(link, _isHost ? NetDisconnectReason.Kicked : NetDisconnectReason.RemoteClosed);
    }

    /// <summary>
    /// Only the other end gets an event, due after the latency; the closing side hears nothing.
    /// </summary>
    private void Close(Link link, NetDisconnectReason toOther)
    {
        link.Closed = true;
        _links.Remove(link);
        var other = link.Other(this);
        other._links.Remove(link);
        if (other._running && !link.IsCut)
            other._inbox.Enqueue(new Delivery(network.Now + network.Latency, EventKind.Disconnected, link, default, null, 0, toOther));
    }

    /// <summary>Cuts every link of this transport without a word, like a pulled cable or a killed process: both ends time out.</summary>
    public void Sever()
    {
        foreach (var link in _links)
            if (!link.IsCut) link.CutAt = network.Now;
    }

    public void Poll(INetTransportListener listener)
    {
        if (!_running) return;
        var now = network.Now;
        // Runs backwards because expired links are removed on the way.
        for (var i = _links.Count - 1; i >= 0; i--)
        {
            var link = _links[i];
            // Cut at 10 with a timeout of 5, a link is skipped at 14.9 and expires at 15.
            if (!link.IsCut || now < link.CutAt + network.Timeout) continue;
            _links.Remove(link);
            link.Other(this)._links.Remove(link);
            link.Closed = true;
            // The other end reaches the same verdict at the same time.
            link.Other(this)._inbox.Enqueue(new Delivery(now, EventKind.Disconnected, link, default, null, 0, NetDisconnectReason.TimedOut));
            _inbox.Enqueue(new Delivery(now, EventKind.Disconnected, link, default, null, 0, NetDisconnectReason.TimedOut));
        }
        // Rechecks _running because a listener may call Shutdown from its callback.
        while (_running && _inbox.TryPeek(out var d) && d.At <= now)
        {
            // Dequeued before the callback, so a Shutdown inside it cannot return the same buffer
            // a second time.
            _inbox.Dequeue();
            var id = d.Link.IdAt(this);
            try
            {
                switch (d.Kind)
                {
                    case EventKind.Connected:
                        if (!d.Link.Closed) listener.OnConnected(id);
                        break;
                    case EventKind.Disconnected:
                        _links.Remove(d.Link);
                        listener.OnDisconnected(id, d.Reason);
                        break;
                    case EventKind.Data:
                        // A cut loses packets already in flight; an orderly close does not.
                        if (!d.Link.IsCut) listener.OnData(id, d.Channel, d.Data.AsSpan(0, d.Length));
                        break;
                }
            }
            finally
            {
                // Runs even when the listener throws, which is why a handler must not keep the
                // span.
                if (d.Data is not null) ArrayPool<byte>.Shared.Return(d.Data);
            }
        }
    }

    public void Flush() { }

    public void Shutdown()
    {
        if (!_running) return;
        // Iterates a copy because Close removes from _links.
        foreach (var link in _links.ToArray()) Close(link, NetDisconnectReason.RemoteClosed);
        _running = false;
        if (_isHost) network.StopListening(address, this);
        while (_inbox.TryDequeue(out var d))
            if (d.Data is not null) ArrayPool<byte>.Shared.Return(d.Data);
    }

    public void Dispose() => Shutdown();

    private Link? Find(ulong connection)
    {
        foreach (var l in _links)
            if (!l.Closed && l.IdAt(this) == connection) return l;
        return null;
    }
}
