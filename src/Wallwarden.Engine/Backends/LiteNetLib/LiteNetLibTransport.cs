using System.Net;
using System.Net.Sockets;
using global::LiteNetLib;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Backends.LiteNetLib;

/// <summary>
/// A UDP transport on the LiteNetLib library: its reliable-ordered delivery for the
/// reliable channel, plain datagrams for the unreliable one. The library runs its own
/// threads; its events are queued and handed over in <see cref="Poll"/> on the caller's thread.
/// </summary>
public sealed class LiteNetLibTransport : INetTransport, ILiteNetEventListener
{
    // Marks a host-side disconnect as a removal, so the client can tell it from the host leaving.
    private const byte KickMark = 1;

    private readonly LiteNetLibOptions _options;
    private readonly LinkSecurityLayer? _layer;
    private readonly Dictionary<ulong, LiteNetPeer> _peers = [];
    private LiteNetManager? _manager;
    private LiteNetPeer? _connecting;
    private LiteNetManager? _stopAfterPoll;
    private bool _polling;
    private INetTransportListener? _listener;
    private bool _isHost;
    private ulong _nextConnection;

    public LiteNetLibTransport(LiteNetLibOptions options)
    {
        _options = options;
        if (options.Security is { } s) _layer = new LinkSecurityLayer(s);
    }

    /// <summary>The port this side is bound to once started.</summary>
    public int LocalPort => _manager?.LocalPort ?? 0;

    /// <summary>Datagrams that failed to open with the link security and were dropped.</summary>
    public long RejectedDatagrams => _layer?.Rejected ?? 0;

    /// <summary>Unreliable packets larger than one datagram, dropped unsent.</summary>
    public int OversizedDropped { get; private set; }

    /// <summary>Connect requests refused (too many clients, a bad connect payload, or a client being asked).</summary>
    public int RefusedConnects { get; private set; }

    /// <summary>Round trip to the host (client) or the first client (host) in milliseconds, -1 without one.</summary>
    public int RoundTripMs
    {
        get
        {
            foreach (var p in _peers.Values) return p.RoundTripTime;
            return -1;
        }
    }

    // Within the library's starting datagram size (1,024 bytes) less its largest header and
    // the sealing: a batch is one datagram, and a larger reliable message is split by the library.
    public int MaxPacketSize(NetChannel channel) => 1024 - 10 - (_options.Security?.Overhead ?? 0);

    public bool StartHost()
    {
        if (_manager is not null || !TryResolve(_options.Address, out var address)) return false;
        var m = Create();
        var ok = address.AddressFamily == AddressFamily.InterNetworkV6
            ? m.Start(IPAddress.Any, address, _options.Port)
            : m.Start(address, IPAddress.IPv6Any, _options.Port);
        if (!ok)
        {
            Log.Error($"Network: cannot listen on {_options.Address}:{_options.Port}.");
            m.Stop();
            return false;
        }
        _manager = m;
        _isHost = true;
        return true;
    }

    public bool StartClient()
    {
        if (_manager is not null || !TryResolve(_options.Address, out var address)) return false;
        var m = Create();
        if (!m.Start())
        {
            Log.Error("Network: cannot open a UDP socket.");
            return false;
        }
        _manager = m;
        _isHost = false;
        var payload = _options.Security is { } s ? s.ConnectPayload : default;
        _connecting = m.Connect(new IPEndPoint(address, _options.Port), payload);
        if (_connecting is null)
        {
            Log.Error($"Network: cannot connect to {_options.Address}:{_options.Port}.");
            Shutdown();
            return false;
        }
        // Tagged now, so a connect that never comes up is still reported.
        _connecting.Tag = INetTransport.ServerConnection;
        return true;
    }

    private LiteNetManager Create() => NewManager(this, _layer, _options);

    /// <summary>A library manager with the options' timing; shared with the relay transport.</summary>
    internal static LiteNetManager NewManager(ILiteNetEventListener listener, LinkSecurityLayer? layer, LiteNetLibOptions options) => new(listener, layer)
    {
        UpdateTime = Math.Max(1, options.UpdateTimeMs),
        DisconnectTimeout = Math.Max(100, options.DisconnectTimeoutMs),
        PingInterval = Math.Clamp(options.DisconnectTimeoutMs / 4, 25, 1000),
        MaxConnectAttempts = Math.Max(1, options.ConnectTimeoutMs / 500),
        ReconnectDelay = 500,
        AutoRecycle = true,
        IPv6Enabled = options.Address.Contains(':'),
    };

    internal static bool TryResolve(string text, out IPAddress address)
    {
        if (IPAddress.TryParse(text, out address!)) return true;
        if (string.Equals(text, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            address = IPAddress.Loopback;
            return true;
        }
        try
        {
            foreach (var a in Dns.GetHostAddresses(text))
            {
                if (a.AddressFamily != AddressFamily.InterNetwork) continue;
                address = a;
                return true;
            }
        }
        catch (SocketException e)
        {
            Log.Error($"Network: cannot resolve {text}: {e.Message}");
            return false;
        }
        Log.Error($"Network: {text} has no IPv4 address.");
        return false;
    }

    public void Send(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet)
    {
        if (_manager is null || !_peers.TryGetValue(connection, out var peer)) return;
        if (channel == NetChannel.Unreliable)
        {
            // The library throws on an unreliable packet past one datagram; the manager keeps within it.
            if (packet.Length > peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable))
            {
                if (++OversizedDropped == 1) Log.Error($"Network: an unreliable packet of {packet.Length} bytes does not fit a datagram to {peer}; such packets are dropped.");
                return;
            }
            peer.Send(packet, DeliveryMethod.Unreliable);
        }
        else
        {
            peer.Send(packet, DeliveryMethod.ReliableOrdered);
        }
    }

    public void Disconnect(ulong connection)
    {
        if (_manager is null || !_peers.Remove(connection, out var peer)) return;
        if (_isHost) _manager.DisconnectPeer(peer, [KickMark]);
        else _manager.DisconnectPeer(peer);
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
        _listener = null;
        _connecting = null;
        _peers.Clear();
        // A listener may shut down from inside an event: the library stops once its poll has returned.
        if (_polling) _stopAfterPoll = m;
        else m.Stop(sendDisconnectMessages: true);
    }

    public void Dispose() => Shutdown();

    // ---- library events, all inside PollEvents on the caller's thread ----

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        if (!_isHost || _peers.Count >= _options.MaxClients
            || (_options.Security is { } s && !s.AcceptConnect(request.RemoteEndPoint, request.Data.PeekRemainingBytesSpan())))
        {
            RefusedConnects++;
            request.Reject();
            return;
        }
        request.Accept();
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (_manager is null) return;
        var id = _isHost ? ++_nextConnection : INetTransport.ServerConnection;
        peer.Tag = id;
        _connecting = null;
        _peers[id] = peer;
        _listener?.OnConnected(id);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (_manager is null || peer.Tag is not ulong id) return;
        // A connection this side already ended is not reported again; a failed connect is.
        var failedConnect = peer == _connecting;
        if (!_peers.Remove(id) && !failedConnect) return;
        if (failedConnect) _connecting = null;
        _listener?.OnDisconnected(id, Map(info));
    }

    private static NetDisconnectReason Map(DisconnectInfo info) => info.Reason switch
    {
        DisconnectReason.Timeout => NetDisconnectReason.TimedOut,
        DisconnectReason.RemoteConnectionClose => info.AdditionalData is { AvailableBytes: 1 } d && d.PeekByte() == KickMark
            ? NetDisconnectReason.Kicked
            : NetDisconnectReason.RemoteClosed,
        DisconnectReason.DisconnectPeerCalled => NetDisconnectReason.Closed,
        DisconnectReason.ConnectionRejected => NetDisconnectReason.Refused,
        DisconnectReason.InvalidProtocol => NetDisconnectReason.ProtocolMismatch,
        _ => NetDisconnectReason.ConnectionFailed,
    };

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (_manager is null || peer.Tag is not ulong id || !_peers.ContainsKey(id)) return;
        var channel = deliveryMethod == DeliveryMethod.Unreliable ? NetChannel.Unreliable : NetChannel.ReliableOrdered;
        _listener?.OnData(id, channel, reader.PeekRemainingBytesSpan());
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Warn($"Network: socket error {socketError} with {endPoint}.");

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
