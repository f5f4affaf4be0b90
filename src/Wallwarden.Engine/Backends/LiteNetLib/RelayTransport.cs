using System.Net;
using System.Net.Sockets;
using global::LiteNetLib;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Backends.LiteNetLib;

/// <summary>Where a relay transport's own link to the relay stands.</summary>
public enum RelayLinkState : byte
{
    Offline,
    Connecting,
    Up,
    Closed,
}

/// <summary>
/// A transport through the relay: host and guest both connect out to it over a sealed link.
/// To the network manager the host still hosts: each guest the relay announces becomes a client
/// connection numbered by the relay's client id, and a guest sees the host as
/// <see cref="INetTransport.ServerConnection"/> once the relay says it is there. The link's own
/// fate (up, refused, expired, lost) is told by <see cref="LinkUp"/> and <see cref="LinkClosed"/>,
/// raised inside <see cref="Poll"/> before any client disconnect it causes.
/// </summary>
public sealed class RelayTransport : INetTransport, ILiteNetEventListener
{
    private readonly LiteNetLibOptions _options;
    private readonly IRelayFraming _framing;
    private readonly ILinkSecurity _security;
    private readonly LinkSecurityLayer _layer;
    private readonly HashSet<ulong> _guests = [];
    private byte[] _scratch = new byte[1024];
    private LiteNetManager? _manager;
    private LiteNetManager? _stopAfterPoll;
    private LiteNetPeer? _relay;
    private INetTransportListener? _listener;
    private bool _polling;
    private bool _isHost;
    private bool _hostPresent;

    /// <exception cref="ArgumentException">The options carry no link security: the relay only speaks sealed.</exception>
    public RelayTransport(LiteNetLibOptions options, IRelayFraming framing)
    {
        _security = options.Security ?? throw new ArgumentException("A relay link needs its link security.", nameof(options));
        _options = options;
        _framing = framing;
        _layer = new LinkSecurityLayer(_security);
    }

    public RelayLinkState LinkState { get; private set; }

    /// <summary>Why the link closed, once it has.</summary>
    public NetDisconnectReason? ClosedBecause { get; private set; }

    /// <summary>The relay's words (or the library's) for why the link closed, for the log.</summary>
    public string? CloseDescription { get; private set; }

    /// <summary>The relay let this side in.</summary>
    public event Action? LinkUp;

    /// <summary>This side's own link to the relay ended (refused, freed, lost), with the reason and a sentence for the log.</summary>
    public event Action<NetDisconnectReason, string>? LinkClosed;

    /// <summary>A peer of the match arrived, with its player id: the host (0) on a guest, a guest on the host.</summary>
    public event Action<ulong, string>? PeerJoined;

    /// <summary>Datagrams that failed to open and were dropped.</summary>
    public long RejectedDatagrams => _layer.Rejected;

    /// <summary>Frames from the relay this side could not read, or that named no known peer.</summary>
    public int MalformedFrames { get; private set; }

    /// <summary>Round trip to the relay in milliseconds, -1 without a link.</summary>
    public int RoundTripMs => _relay is { ConnectionState: ConnectionState.Connected } r ? r.RoundTripTime : -1;

    /// <summary>The local UDP port once started.</summary>
    public int LocalPort => _manager?.LocalPort ?? 0;

    public int MaxPacketSize(NetChannel channel) => 1024 - 10 - _security.Overhead - _framing.HeaderSize;

    public bool StartHost() => Start(host: true);

    public bool StartClient() => Start(host: false);

    private bool Start(bool host)
    {
        if (_manager is not null || !LiteNetLibTransport.TryResolve(_options.Address, out var address)) return false;
        var m = LiteNetLibTransport.NewManager(this, _layer, _options);
        if (!m.Start())
        {
            Log.Error("Network: cannot open a UDP socket.");
            return false;
        }
        _relay = m.Connect(new IPEndPoint(address, _options.Port), _security.ConnectPayload);
        if (_relay is null)
        {
            Log.Error($"Network: cannot connect to the relay at {_options.Address}:{_options.Port}.");
            m.Stop();
            return false;
        }
        _manager = m;
        _isHost = host;
        _hostPresent = false;
        _guests.Clear();
        LinkState = RelayLinkState.Connecting;
        ClosedBecause = null;
        CloseDescription = null;
        return true;
    }

    public void Send(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet)
    {
        if (_manager is null || _relay is null || LinkState != RelayLinkState.Up) return;
        if (_isHost ? !_guests.Contains(connection) : connection != INetTransport.ServerConnection || !_hostPresent) return;
        var header = _framing.HeaderSize;
        if (_scratch.Length < header + packet.Length) _scratch = new byte[Math.Max(header + packet.Length, _scratch.Length * 2)];
        _framing.WriteDataHeader(_scratch, _isHost ? connection : 0);
        packet.CopyTo(_scratch.AsSpan(header));
        var frame = _scratch.AsSpan(0, header + packet.Length);
        if (channel == NetChannel.Unreliable)
        {
            if (frame.Length > _relay.GetMaxSinglePacketSize(DeliveryMethod.Unreliable)) return;
            _relay.Send(frame, DeliveryMethod.Unreliable);
        }
        else
        {
            _relay.Send(frame, DeliveryMethod.ReliableOrdered);
        }
    }

    /// <summary>Host: asks the relay to remove that guest. Guest: leaves the relay.</summary>
    public void Disconnect(ulong connection)
    {
        if (_manager is null || _relay is null) return;
        if (_isHost)
        {
            if (!_guests.Remove(connection) || LinkState != RelayLinkState.Up) return;
            var n = _framing.WriteKick(_scratch, connection);
            _relay.Send(_scratch.AsSpan(0, n), DeliveryMethod.ReliableOrdered);
        }
        else if (connection == INetTransport.ServerConnection)
        {
            _hostPresent = false;
            LinkState = RelayLinkState.Closed;
            _manager.DisconnectPeer(_relay);
        }
    }

    public void Poll(INetTransportListener listener)
    {
        var m = _manager;
        if (m is null) return;
        _listener = listener;
        _polling = true;
        try
        {
            m.PollEvents();
        }
        finally
        {
            _polling = false;
            _listener = null;
            if (_stopAfterPoll is { } stop)
            {
                _stopAfterPoll = null;
                stop.Stop(sendDisconnectMessages: true);
            }
        }
    }

    public void Flush()
    {
        if (_options.SendOnFlush) _manager?.TriggerUpdate();
    }

    public void Shutdown()
    {
        var m = _manager;
        if (m is null) return;
        _manager = null;
        _relay = null;
        _listener = null;
        _guests.Clear();
        _hostPresent = false;
        if (LinkState != RelayLinkState.Closed) LinkState = RelayLinkState.Offline;
        // A listener may shut down from inside an event: the library stops once its poll has returned.
        if (_polling) _stopAfterPoll = m;
        else m.Stop(sendDisconnectMessages: true);
    }

    public void Dispose() => Shutdown();

    // ---- library events, all inside PollEvents on the caller's thread ----

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (_manager is null || peer != _relay) return;
        LinkState = RelayLinkState.Up;
        Log.Info($"Network: the relay link is up ({(_isHost ? "host" : "guest")}).");
        Raise(LinkUp);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (_manager is null || peer != _relay) return;
        var wasUp = LinkState == RelayLinkState.Up;
        var leftByUs = LinkState == RelayLinkState.Closed;
        LinkState = RelayLinkState.Closed;
        var (reason, why) = Reason(info, wasUp);
        ClosedBecause = reason;
        CloseDescription = why;
        if (leftByUs) return;
        Log.Info($"Network: the relay link closed: {why}.");
        try
        {
            LinkClosed?.Invoke(reason, why);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Network: a relay link handler");
        }
        if (_listener is null) return;
        if (_isHost)
        {
            foreach (var guest in _guests.ToArray())
            {
                _guests.Remove(guest);
                _listener?.OnDisconnected(guest, reason);
            }
        }
        else
        {
            // Heard before the host was there, it is a connect that never came up.
            _hostPresent = false;
            _listener.OnDisconnected(INetTransport.ServerConnection, reason);
        }
    }

    private (NetDisconnectReason Reason, string Why) Reason(DisconnectInfo info, bool wasUp)
    {
        var data = info.AdditionalData is { AvailableBytes: > 0 } d ? d.PeekRemainingBytesSpan() : default;
        if ((info.Reason is DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose)
            && _framing.TryReadClose(data, out var reason, out var why))
            return (reason, why);
        return info.Reason switch
        {
            DisconnectReason.Timeout => (wasUp ? NetDisconnectReason.TimedOut : NetDisconnectReason.ConnectionFailed, wasUp ? "the relay went silent" : "the relay did not answer"),
            DisconnectReason.ConnectionRejected => (NetDisconnectReason.Refused, "the relay refused the connect"),
            DisconnectReason.RemoteConnectionClose => (NetDisconnectReason.TimedOut, "the relay closed the link"),
            DisconnectReason.InvalidProtocol => (NetDisconnectReason.ProtocolMismatch, "the relay speaks another protocol"),
            _ => (wasUp ? NetDisconnectReason.TimedOut : NetDisconnectReason.ConnectionFailed, "the link failed (" + info.Reason + ")"),
        };
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (_manager is null || peer != _relay || _listener is null) return;
        var channel = deliveryMethod == DeliveryMethod.Unreliable ? NetChannel.Unreliable : NetChannel.ReliableOrdered;
        var frame = _framing.Read(reader.PeekRemainingBytesSpan());
        switch (frame.Kind)
        {
            case RelayFrameKind.Data when _isHost ? _guests.Contains(frame.Peer) : frame.Peer == 0 && _hostPresent:
                _listener.OnData(_isHost ? frame.Peer : INetTransport.ServerConnection, channel, frame.Payload);
                break;
            case RelayFrameKind.PeerJoined when _isHost ? frame.Peer != 0 && _guests.Add(frame.Peer) : frame.Peer == 0 && !_hostPresent:
                if (!_isHost) _hostPresent = true;
                RaiseJoined(frame.Peer, frame.PlayerId ?? "");
                _listener?.OnConnected(_isHost ? frame.Peer : INetTransport.ServerConnection);
                break;
            case RelayFrameKind.PeerLeft when _isHost && _guests.Remove(frame.Peer):
                _listener.OnDisconnected(frame.Peer, frame.LeftBecause);
                break;
            case RelayFrameKind.PeerLeft when !_isHost && frame.Peer == 0 && _hostPresent:
                // Whatever ended the host's link, to this side it is the host leaving.
                _hostPresent = false;
                LinkState = RelayLinkState.Closed;
                ClosedBecause = NetDisconnectReason.RemoteClosed;
                CloseDescription = "the host left";
                _listener.OnDisconnected(INetTransport.ServerConnection, NetDisconnectReason.RemoteClosed);
                break;
            case RelayFrameKind.Data or RelayFrameKind.PeerLeft:
                // Late traffic of a peer already gone.
                break;
            default:
                MalformedFrames++;
                break;
        }
    }

    private void RaiseJoined(ulong peer, string playerId)
    {
        try
        {
            PeerJoined?.Invoke(peer, playerId);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Network: a relay join handler");
        }
    }

    private static void Raise(Action? handler)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Network: a relay link handler");
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Warn($"Network: socket error {socketError} with the relay at {endPoint}.");

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
