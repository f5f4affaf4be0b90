using System.Runtime.CompilerServices;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Net;

/// <summary>
/// The network side of one world: host or client, the connected client ids, the spawned
/// objects and their calls. The host is client id 0 and the authority; it numbers objects,
/// spawns and despawns them and hands out ownership. Everything arrives in
/// <see cref="Poll"/> and leaves in <see cref="Flush"/>, both on the main thread once per
/// fixed step; messages of one step to one peer go out together.
/// </summary>
public sealed partial class NetworkManager
{
    public const ulong HostClientId = 0;

    /// <summary>The local client id of a client that has no id from the host yet.</summary>
    public const ulong UnassignedClientId = ulong.MaxValue;

    /// <summary>Bumped whenever the wire format changes; a client refuses a host of another version.</summary>
    public const int ProtocolVersion = 1;

    // Drops are counted always but logged only this often per session, so a hostile peer cannot flood the log.
    private const int LoggedDropsPerSession = 20;

    private enum Role : byte
    {
        Offline,
        Host,
        Client,
    }

    private sealed class Peer(ulong connection, ulong clientId)
    {
        public ulong Connection { get; } = connection;

        public ulong ClientId { get; set; } = clientId;

        public NetWriter Reliable { get; } = new(1024);

        public NetWriter Unreliable { get; } = new(1024);
    }

    private readonly World _world;
    private readonly List<Peer> _peers = [];
    private readonly List<ulong> _clientIds = [];
    private readonly NetWriter _scratch = new(256);
    private Role _role;
    private bool _welcomed;
    private bool _polling;
    private bool _shutdownAfterPoll;
    private int _loggedDrops;
    private int _reliableLimit;
    private int _unreliableLimit;

    public NetworkManager(World world) => _world = world;

    /// <summary>The transport the next start uses; set before starting.</summary>
    public INetTransport? Transport { get; set; }

    public bool IsHost => _role == Role.Host;

    /// <summary>True on a started client and on the host, which is a client of itself.</summary>
    public bool IsClient => _role != Role.Offline;

    /// <summary>The host from its start; a client once the host has given it its id.</summary>
    public bool IsConnectedClient => _role == Role.Host || (_role == Role.Client && _welcomed);

    public bool IsRunning => _role != Role.Offline;

    /// <summary>0 on the host; the host-given id on a client. Kept after a shutdown until the next start.</summary>
    public ulong LocalClientId { get; private set; } = UnassignedClientId;

    /// <summary>The host first, then the clients in the order they joined.</summary>
    public IReadOnlyList<ulong> ConnectedClientIds => _clientIds;

    public NetStats Stats { get; } = new();

    /// <summary>A registered template the host spawns for every connected client, the host included (0: none).</summary>
    public uint PlayerTemplateId { get; set; }

    /// <summary>A client is connected: on the host for each one (itself at start), on a client for itself once it has its id.</summary>
    public event Action<ulong>? ClientConnected;

    /// <summary>
    /// A connection ended. On the host: that client's id. On a client: the host's id when the
    /// host left in an orderly way, else its own id (its link timed out, it was removed or refused).
    /// </summary>
    public event Action<ulong, NetDisconnectReason>? ClientDisconnected;

    /// <summary>Starts as host with <see cref="Transport"/>; false (logged) when already running or the transport cannot listen.</summary>
    public bool StartHost()
    {
        if (!CanStart()) return false;
        if (!Transport!.StartHost())
        {
            Log.Error("Network: the transport could not start as host.");
            return false;
        }
        BeginSession(Role.Host);
        LocalClientId = HostClientId;
        _clientIds.Add(HostClientId);
        _welcomed = true;
        AdoptSceneObjects();
        Log.Info("Network: hosting.");
        if (PlayerTemplateId != 0) SpawnPlayerObject(HostClientId);
        Raise(ClientConnected, HostClientId);
        return true;
    }

    /// <summary>Starts connecting as a client; <see cref="ClientConnected"/> or <see cref="ClientDisconnected"/> tells the outcome.</summary>
    public bool StartClient()
    {
        if (!CanStart()) return false;
        if (!Transport!.StartClient())
        {
            Log.Error("Network: the transport could not start as client.");
            return false;
        }
        BeginSession(Role.Client);
        LocalClientId = UnassignedClientId;
        _welcomed = false;
        AdoptSceneObjects();
        Log.Info("Network: connecting.");
        return true;
    }

    private bool CanStart()
    {
        if (IsRunning)
        {
            Log.Warn("Network: already running; shut down first.");
            return false;
        }
        if (Transport is null)
        {
            Log.Error("Network: no transport set.");
            return false;
        }
        return true;
    }

    private void BeginSession(Role role)
    {
        _role = role;
        Stats.Reset();
        _loggedDrops = 0;
        _nextObjectId = NetworkObject.MaxSceneId + 1;
        _reliableLimit = Math.Max(64, Transport!.MaxPacketSize(NetChannel.ReliableOrdered));
        _unreliableLimit = Math.Max(64, Transport.MaxPacketSize(NetChannel.Unreliable));
    }

    /// <summary>
    /// Stops networking: the transport closes, objects spawned over the network are
    /// destroyed, scene objects stay as plain objects. What was queued this step goes out
    /// first unless <paramref name="discardQueued"/>. Raises no disconnect event.
    /// </summary>
    public void Shutdown(bool discardQueued = false)
    {
        if (!IsRunning) return;
        if (_polling)
        {
            _shutdownAfterPoll = true;
            return;
        }
        if (!discardQueued) Flush();
        Teardown();
        Log.Info("Network: shut down.");
    }

    private void Teardown()
    {
        _role = Role.Offline;
        _welcomed = false;
        try
        {
            Transport?.Shutdown();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Network: transport shutdown");
        }
        _peers.Clear();
        _clientIds.Clear();
        ReleaseAllObjects();
    }

    /// <summary>Hands over what arrived; call once per fixed step on the main thread (the host's step does).</summary>
    public void Poll()
    {
        if (!IsRunning || Transport is null) return;
        _polling = true;
        try
        {
            Transport.Poll(this);
        }
        finally
        {
            _polling = false;
        }
        if (_shutdownAfterPoll)
        {
            _shutdownAfterPoll = false;
            Shutdown();
        }
    }

    /// <summary>Sends what this step queued: one packet per peer and channel (more only past the packet size).</summary>
    public void Flush()
    {
        if (!IsRunning || Transport is null) return;
        foreach (var p in _peers)
        {
            SendBatch(p, NetChannel.ReliableOrdered);
            SendBatch(p, NetChannel.Unreliable);
        }
        Transport.Flush();
    }

    /// <summary>Host: removes a client; it hears <see cref="NetDisconnectReason.Kicked"/>.</summary>
    public void DisconnectClient(ulong clientId)
    {
        if (!IsHost || FindPeerByClient(clientId) is not { } peer) return;
        SendBatch(peer, NetChannel.ReliableOrdered);
        Transport!.Disconnect(peer.Connection);
        ClientGone(peer, NetDisconnectReason.Kicked);
    }

    private void SendBatch(Peer p, NetChannel channel)
    {
        var w = channel == NetChannel.ReliableOrdered ? p.Reliable : p.Unreliable;
        if (w.Length == 0) return;
        Transport!.Send(p.Connection, channel, w.Written);
        Stats.PacketsSent++;
        Stats.BytesSent += w.Length;
        w.Clear();
    }

    /// <summary>Frames one message (kind, length, payload) into a peer's batch for the channel.</summary>
    private void Queue(Peer p, NetChannel channel, NetMessageKind kind, ReadOnlySpan<byte> payload)
    {
        var w = channel == NetChannel.ReliableOrdered ? p.Reliable : p.Unreliable;
        var limit = channel == NetChannel.ReliableOrdered ? _reliableLimit : _unreliableLimit;
        var size = 1 + NetWriter.VarUIntSize((ulong)payload.Length) + payload.Length;
        if (w.Length > 0 && w.Length + size > limit) SendBatch(p, channel);
        if (channel == NetChannel.Unreliable && size > limit)
        {
            Stats.NotSent++;
            LogDrop($"an unreliable message of {size} bytes does not fit a packet of {limit}");
            return;
        }
        w.WriteByte((byte)kind);
        w.WriteVarUInt((ulong)payload.Length);
        w.WriteBytes(payload);
        Stats.MessagesSent++;
    }

    private void QueueToClients(NetChannel channel, NetMessageKind kind, ReadOnlySpan<byte> payload)
    {
        foreach (var p in _peers) Queue(p, channel, kind, payload);
    }

    private Peer? FindPeerByClient(ulong clientId)
    {
        foreach (var p in _peers)
            if (p.ClientId == clientId) return p;
        return null;
    }

    private Peer? FindPeerByConnection(ulong connection)
    {
        foreach (var p in _peers)
            if (p.Connection == connection) return p;
        return null;
    }

    internal bool LogsDrops => _loggedDrops < LoggedDropsPerSession;

    private void LogDrop([InterpolatedStringHandlerArgument("")] ref DropMessage what)
    {
        if (!LogsDrops) return;
        _loggedDrops++;
        Log.Warn($"Network: dropped {what.ToStringAndClear()}{(_loggedDrops == LoggedDropsPerSession ? " (further drops are only counted)" : "")}.");
    }

    private void Raise(Action<ulong>? handler, ulong id)
    {
        try
        {
            handler?.Invoke(id);
        }
        catch (Exception e)
        {
            HandlerFailed(e, "a connect handler");
        }
    }

    private void HandlerFailed(Exception e, string where)
    {
        Stats.HandlerErrors++;
        Log.Exception(e, "Network: " + where);
        _world.ReportError(e);
    }
}
