/*
 * Accepts UDP peers through LiteNetLib, forwards their frames by slot and closes them when told
 * to. A connection request must match a link the layer holds for that address and then pass the
 * registry's admission. Once connected, the link is kept in the peer's Tag, which is how the
 * receive and disconnect events find it again. The registry decides and returns actions, and Run
 * turns them into sends and disconnects. Start publishes the manager once the socket is bound;
 * Stop takes it away, after which Run does nothing.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using global::LiteNetLib;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

/// <summary>
/// The UDP relay: hosts and guests connect out to it and it forwards their frames between them,
/// by client id, on the delivery the sender chose. Events run on the library's own threads (no
/// polling loop adds a tick of delay); a timer on the server's clock sweeps allocations and links.
/// </summary>
internal sealed class RelayServer : ILiteNetEventListener, IDisposable
{
    private readonly RelayOptions _options;
    private readonly RelayRegistry _registry;
    private readonly RelayLinkLayer _layer;
    private readonly TimeProvider _time;
    /// <summary>
    /// Counts by reason: "unsealed" or the name of the registry's refusal. Concurrent because
    /// connection requests arrive on the library's threads.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> _refusals = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Start has bound the socket and again after Stop, so each use checks for null.
    /// </summary>
    private LiteNetManager? _manager;
    private ITimer? _sweep;

    public RelayServer(RelayOptions options, RelayRegistry registry, RelayKeys keys, TimeProvider time)
    {
        _options = options;
        _registry = registry;
        _time = time;
        _layer = new RelayLinkLayer(options, keys, time);
    }

    public int Port => _manager?.LocalPort ?? 0;

    public RelayRegistry Registry => _registry;

    public long BadTagUnknownPeer => _layer.BadTagUnknownPeer;

    /// <summary>
    /// A sorted copy, so the caller can walk it while new refusals are being counted.
    /// </summary>
    public IReadOnlyDictionary<string, long> Refusals() => new SortedDictionary<string, long>(_refusals, StringComparer.Ordinal);

    /// <exception cref="InvalidOperationException">The socket cannot be bound.</exception>
    public void Start()
    {
        // Both library timings below follow from this: 2 s gives a 4000 ms disconnect timeout and
        // a 400 ms ping, while 10 s gives 12000 ms and a ping capped at 1000 ms.
        var silentMs = (int)Math.Min(int.MaxValue, _options.SilentPeerTimeout.TotalMilliseconds);
        var m = new LiteNetManager(this, _layer)
        {
            UnsyncedEvents = true,
            UpdateTime = _options.UpdateTimeMs,
            // The library's own timeout backs up the sweep, a little later, on real time.
            DisconnectTimeout = silentMs + 2000,
            PingInterval = Math.Clamp(silentMs / 5, 50, 1000),
            AutoRecycle = true,
        };
        var bind = IPAddress.Parse(_options.BindAddress);
        // Start takes one address per family, so the configured one goes in the slot of its own
        // family and the other slot gets the wildcard.
        var ok = bind.AddressFamily == AddressFamily.InterNetworkV6 ? m.Start(IPAddress.Any, bind, _options.Port) : m.Start(bind, IPAddress.IPv6Any, _options.Port);
        if (!ok) throw new InvalidOperationException($"The relay cannot listen on {_options.BindAddress}:{_options.Port}.");
        _manager = m;
        _sweep = _time.CreateTimer(_ => Sweep(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>One sweep now (the timer runs it every second).</summary>
    public void Sweep()
    {
        // Disposing the timer does not wait for a tick already running, so a sweep can overlap
        // Stop. The exception that may cause is swallowed here rather than escaping on a timer
        // thread.
        try
        {
            Run(_registry.Sweep());
            _layer.Sweep();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Run(List<RelayAction> actions)
    {
        // A local copy, since Stop may clear the field while the loop runs.
        var m = _manager;
        if (m is null) return;
        foreach (var (link, frame, close) in actions)
        {
            if (link.Peer is not { } peer) continue;
            // The frame goes out before the close, because one action may carry both. Links
            // without a peer were skipped above.
            if (frame is not null) peer.Send(frame, DeliveryMethod.ReliableOrdered);
            if (close is { } why) m.DisconnectPeer(peer, RelayConnect.CloseData(why));
        }
        // Wakes the library's update at once, so the queued packets need not wait for the next
        // UpdateTime tick.
        m.TriggerUpdate();
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        var link = _layer.Find(request.RemoteEndPoint);
        if (link is null || link.Allocation is not null)
        {
            // No pending link: there is no key to seal an answer with.
            Count("unsealed");
            request.RejectForce();
            return;
        }
        // Null means admitted. Otherwise the refusal is counted under its name and sent back as
        // close data.
        var refusal = _registry.Admit(request.Data.PeekRemainingBytesSpan(), link);
        if (refusal is { } why)
        {
            Count(why.ToString());
            request.Reject(RelayConnect.CloseData(why));
            return;
        }
        _layer.Admitted();
        request.Accept();
    }

    /// <summary>
    /// The update function may run again under contention; it only computes n + 1, so no count is
    /// lost or doubled.
    /// </summary>
    private void Count(string reason) => _refusals.AddOrUpdate(reason, 1, static (_, n) => n + 1);

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (_layer.Find(peer) is not { Allocation: not null } link)
        {
            _manager?.DisconnectPeerForce(peer);
            return;
        }
        // Tag and Peer are set before Run: it skips links without a Peer, and received frames are
        // ignored while Tag is unset.
        peer.Tag = link;
        link.Peer = peer;
        Run(_registry.Connected(link));
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        // Without a tag the peer never got through OnPeerConnected, so the registry is not told.
        if (peer.Tag is not RelayLink link) return;
        // A reason recorded on the link wins over the library's, so a kicked guest is reported as
        // Kicked and not as Left.
        var reason = link.EndedBy ?? (info.Reason == DisconnectReason.Timeout ? RelayLeave.TimedOut : RelayLeave.Left);
        Run(_registry.Gone(link, reason));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not RelayLink { Allocation: { } a } link) return;
        // A view into the library's own buffer, usable only during this callback because
        // AutoRecycle takes the reader back afterwards.
        var frame = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        if (!RelayFrames.TryRead(frame, out var kind, out var id, out var body))
        {
            Interlocked.Increment(ref a.Traffic.Malformed);
            return;
        }
        // A guest speaks only to the host; the host names the guest.
        var target = link.IsHost ? id : 0;
        // Slot 0 is the host. A guest must send id 0; a host must name a slot from 1 to
        // Links.Length - 1, so with 4 links it may name 1, 2 or 3.
        if ((!link.IsHost && id != 0) || target >= a.Links.Length || (link.IsHost && target == 0))
        {
            Interlocked.Increment(ref a.Traffic.Malformed);
            return;
        }
        // The slot may be empty. Data for it is then dropped uncounted, while a kick falls to the
        // default case and counts as malformed.
        var to = a.Links[target];
        switch (kind)
        {
            case RelayFrameKind.Data:
                if (to?.Peer is not { } toPeer || !to.Connected) return;
                // The same header, now naming the sender: rewritten in place, then copied by Send.
                reader.RawData[reader.Position + 1] = (byte)link.Slot;
                // A guest in slot 3 sends id 0 and the host receives id 3; a host frame for id 3
                // reaches that guest with id 0.
                toPeer.Send(reader.RawData, reader.Position, reader.AvailableBytes, deliveryMethod);
                (link.IsHost ? a.Traffic.HostToGuest : a.Traffic.GuestToHost).Add(body.Length);
                _manager?.TriggerUpdate();
                break;
            case RelayFrameKind.Kick when link.IsHost && to?.Peer is { } kicked:
                // Set before the disconnect, since OnPeerDisconnected reads it to choose the
                // reason.
                to.EndedBy = RelayLeave.Kicked;
                _manager?.DisconnectPeer(kicked, RelayConnect.CloseData(RelayClose.Kicked));
                break;
            default:
                Interlocked.Increment(ref a.Traffic.Malformed);
                break;
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    /// <summary>Tells every peer the relay is stopping, then closes the socket.</summary>
    public void Stop()
    {
        _sweep?.Dispose();
        _sweep = null;
        // Only one caller gets the manager, so a second Stop, or Dispose after Stop, returns here.
        var m = Interlocked.Exchange(ref _manager, null);
        if (m is null) return;
        m.DisconnectAll(RelayConnect.CloseData(RelayClose.RelayStopping));
        // DisconnectAll has already sent the reason, so the library is told not to send its own
        // disconnects.
        m.Stop(sendDisconnectMessages: false);
    }

    public void Dispose() => Stop();
}
