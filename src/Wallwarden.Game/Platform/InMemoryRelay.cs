using System.Security.Cryptography;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Net;

namespace Wallwarden.Game.Platform;

/// <summary>
/// A relay inside one process, for two worlds side by side (tests, benchmarks): allocations
/// are addresses on one in-memory network, with real join codes; a full, unknown or malformed
/// code is refused as the server would. Each world gets its own <see cref="InMemoryRelay"/>
/// on the shared <see cref="Hub"/>.
/// </summary>
public sealed class InMemoryRelay(InMemoryRelay.Hub hub, string playerId) : IRelayService
{
    /// <summary>What the worlds share: the network and the open allocations by code.</summary>
    public sealed class Hub(InMemoryNetwork network)
    {
        internal readonly Dictionary<string, (int Max, int Joined, Match Host)> Allocations = [];

        public InMemoryNetwork Network { get; } = network;

        /// <summary>Sign-in fails while this is set.</summary>
        public bool SignInFails { get; set; }
    }

    private bool _signedIn;

    public string? PlayerId => _signedIn ? playerId : null;

    public string? NotificationUrl => null;

    public Task<string?> AccessTokenAsync() => Task.FromResult<string?>(null);

    public Task<bool> AuthenticateAsync()
    {
        _signedIn = !hub.SignInFails;
        return Task.FromResult(_signedIn);
    }

    public Task<RelayHosting> HostAsync(NetworkManager network, int maxConnections)
    {
        if (!_signedIn) return Task.FromResult(new RelayHosting(null, null, "not signed in"));
        var code = JoinCode.New();
        network.Transport = new InMemoryTransport(hub.Network, "relay-" + code);
        if (!network.StartHost()) return Task.FromResult(new RelayHosting(null, null, "the host could not start"));
        var match = new Match(network, playerId, hub, code);
        hub.Allocations[code] = (maxConnections, 0, match);
        network.ClientConnected += id =>
        {
            if (id != NetworkManager.HostClientId) match.Announce(match.PendingGuest ?? "");
        };
        return Task.FromResult(new RelayHosting(match, code, null));
    }

    public async Task<RelayJoining> JoinAsync(NetworkManager network, string joinCode)
    {
        if (!_signedIn) return new RelayJoining(null, "not signed in");
        if (JoinCode.Normalise(joinCode) is not { } code) return new RelayJoining(null, JoinCode.Problem);
        if (!hub.Allocations.TryGetValue(code, out var a)) return new RelayJoining(null, "not_found");
        if (a.Joined >= a.Max) return new RelayJoining(null, "allocation_full");
        hub.Allocations[code] = (a.Max, a.Joined + 1, a.Host);
        a.Host.PendingGuest = playerId;
        network.Transport = new InMemoryTransport(hub.Network, "relay-" + code);
        if (!network.StartClient()) return new RelayJoining(null, "the client could not start");
        var match = new Match(network, playerId, hub, null);
        match.Announce(a.Host.PlayerId);
        await Task.Yield();
        return new RelayJoining(match, null);
    }

    internal sealed class Match : IRelayMatch
    {
        private readonly NetworkManager _network;
        private readonly Hub _hub;
        private readonly string? _code;

        public Match(NetworkManager network, string playerId, Hub hub, string? code)
        {
            _network = network;
            PlayerId = playerId;
            _hub = hub;
            _code = code;
        }

        public string PlayerId { get; }

        internal string? PendingGuest { get; set; }

        public string? OpponentPlayerId { get; private set; }

        public event Action<string>? OpponentJoined;

        public event Action<string>? LinkLost;

        internal void Announce(string player)
        {
            OpponentPlayerId = player;
            OpponentJoined?.Invoke(player);
        }

        /// <summary>For tests: this side's link to the relay fails.</summary>
        public void LoseLink(string why) => LinkLost?.Invoke(why);

        public void Dispose()
        {
            if (_code is not null) _hub.Allocations.Remove(_code);
            _network.Shutdown();
            _network.Transport = null;
        }
    }

    /// <summary>A player id as the server would hand one out.</summary>
    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
