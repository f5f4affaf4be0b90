using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Backends.LiteNetLib;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Net;

namespace Wallwarden.Game.Platform.Services;

/// <summary>
/// A world's network manager started through the relay, as host or guest, over a sealed link.
/// The manager keeps its whole contract (client ids, spawns, calls, disconnect events); this
/// adds the link's own state: when the relay let this side in (<see cref="LinkUp"/>), the
/// opponent's player id, and why the link itself ended (<see cref="LinkClosed"/>, raised before
/// the client disconnects it causes, so "connection lost" can be told from "opponent left").
/// Used on the main thread; events are raised while the manager polls.
/// </summary>
public sealed class RelayConnection : IDisposable
{
    /// <summary>How long a guest waits for its relay link before the join counts as failed.</summary>
    public static readonly TimeSpan LinkCap = TimeSpan.FromSeconds(10);

    private readonly RelayLinkSecurity _security;
    private readonly TaskCompletionSource<bool> _linkUp = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _disposed;

    private RelayConnection(NetworkManager network, RelayJoinData data, RelayTransport transport, RelayLinkSecurity security)
    {
        Network = network;
        Data = data;
        Transport = transport;
        _security = security;
        transport.LinkUp += () =>
        {
            _linkUp.TrySetResult(true);
            LinkUp?.Invoke();
        };
        transport.LinkClosed += (reason, why) =>
        {
            _linkUp.TrySetResult(false);
            LinkClosed?.Invoke(reason, why);
        };
        transport.PeerJoined += (id, player) =>
        {
            if (IsHost ? id != NetworkManager.HostClientId : id == NetworkManager.HostClientId) OpponentPlayerId = player;
            PeerJoined?.Invoke(id, player);
        };
    }

    public NetworkManager Network { get; }

    public RelayJoinData Data { get; }

    public RelayTransport Transport { get; }

    public bool IsHost => Data.role == RelayRoutes.HostRole;

    public RelayLinkState LinkState => Transport.LinkState;

    /// <summary>The other player's id once the relay has announced them (the last guest on a host).</summary>
    public string? OpponentPlayerId { get; private set; }

    /// <summary>True once the relay let this side in; false if the link closed (or never came up) first.</summary>
    public Task<bool> WhenLinkUp => _linkUp.Task;

    public event Action? LinkUp;

    public event Action<NetDisconnectReason, string>? LinkClosed;

    /// <summary>A peer arrived at the relay: on a guest the host (0), on the host a guest (its client id), with the player id.</summary>
    public event Action<ulong, string>? PeerJoined;

    /// <summary>
    /// Sets the manager's transport to the relay and starts it as the join data's role. Null (logged,
    /// nothing started) when the data is not usable or the manager cannot start.
    /// </summary>
    public static RelayConnection? Start(NetworkManager network, RelayJoinData data, LiteNetLibOptions? timing = null)
    {
        if (network.IsRunning)
        {
            Log.Warn("Relay: the network is already running; shut it down first.");
            return null;
        }
        if (RelayLinkSecurity.From(data, out var problem) is not { } security)
        {
            Log.Error("Relay: the join data cannot be used: " + problem + ".");
            return null;
        }
        var options = (timing ?? new LiteNetLibOptions { ConnectTimeoutMs = (int)LinkCap.TotalMilliseconds }) with
        {
            Address = data.relayHost,
            Port = data.relayPort,
            Security = security,
        };
        var transport = new RelayTransport(options, RelayFraming.Instance);
        var connection = new RelayConnection(network, data, transport, security);
        network.Transport = transport;
        var started = connection.IsHost ? network.StartHost() : network.StartClient();
        if (!started)
        {
            network.Transport = null;
            transport.Dispose();
            return null;
        }
        Log.Info($"Relay: connecting to {data.relayHost}:{data.relayPort} as {data.role} of allocation {data.allocationId}.");
        return connection;
    }

    /// <summary>
    /// Opens an allocation for one guest, reads its join code and starts the manager as host through
    /// it. Call on the main thread: the steps after each request resume there.
    /// </summary>
    public static async Task<RelayHostResult> HostAsync(GameServicesClient client, NetworkManager network, int maxConnections = 1)
    {
        var allocation = await client.CreateAllocationAsync(maxConnections);
        if (!allocation.Ok) return RelayHostResult.Failed("the allocation failed: " + allocation);
        var code = await client.GetJoinCodeAsync(allocation.Value!.allocationId);
        if (!code.Ok) return RelayHostResult.Failed("the join code failed: " + code);
        var connection = Start(network, allocation.Value.host);
        return connection is null ? RelayHostResult.Failed("the host could not start") : new RelayHostResult(connection, code.Value!.joinCode, null);
    }

    /// <summary>
    /// Joins by code and starts the manager as guest; completes once the relay link is up (at most
    /// <see cref="LinkCap"/>), else fails with the network shut down again. Call on the main thread.
    /// </summary>
    public static async Task<RelayGuestResult> JoinAsync(GameServicesClient client, NetworkManager network, string joinCode)
    {
        if (JoinCode.Normalise(joinCode) is not { } code) return new RelayGuestResult(null, ErrorCodes.InvalidRequest.With(JoinCode.Problem));
        var join = await client.JoinRelayAsync(code);
        if (!join.Ok) return new RelayGuestResult(null, join.Error);
        var connection = Start(network, join.Value!);
        if (connection is null) return new RelayGuestResult(null, ErrorCodes.BadResponse.With("The join data could not be used."));
        var up = await Task.WhenAny(connection.WhenLinkUp, Task.Delay(LinkCap + TimeSpan.FromSeconds(1)));
        if (up == connection.WhenLinkUp && await connection.WhenLinkUp) return new RelayGuestResult(connection, null);
        var why = connection.Transport.CloseDescription ?? "the relay did not answer in time";
        connection.Dispose();
        return new RelayGuestResult(null, ErrorCodes.Unreachable.With("The relay link did not come up: " + why + "."));
    }

    /// <summary>Shuts the manager down if it still runs on this connection's transport.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(Network.Transport, Transport))
        {
            Network.Shutdown();
            Network.Transport = null;
        }
        // The key is left to the collector: a library thread may still be sealing a goodbye with it.
        Transport.Dispose();
    }
}

/// <summary>A started host and the code its guest joins with, or why it failed (nothing left running).</summary>
public sealed record RelayHostResult(RelayConnection? Connection, string? JoinCode, string? Problem)
{
    public bool Ok => Connection is not null;

    public static RelayHostResult Failed(string problem) => new(null, null, problem);
}

/// <summary>A guest whose relay link is up, or the error (the server's, or the link's).</summary>
public sealed record RelayGuestResult(RelayConnection? Connection, ServiceError? Error)
{
    public bool Ok => Connection is not null;
}
