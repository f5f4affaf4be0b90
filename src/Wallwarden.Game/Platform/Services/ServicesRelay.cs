/*
 * Offers relay matches to the game by wrapping the services client and RelayConnection behind
 * engine interfaces. Signing in comes first, with an identity created on first use and reused
 * afterwards. Hosting and joining then run through RelayConnection, and a success is wrapped in a
 * Match that forwards its events and owns its shutdown. Failures come back as null, false or a
 * problem text.
 */
using System.Security.Cryptography;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.Storage;

namespace Wallwarden.Game.Platform.Services;

/// <summary>
/// Relay matches through our services server: sign-in with this install's device identity, an
/// allocation and its join code for the host, a join by code for the guest, and the encrypted
/// relay link for both (<see cref="RelayConnection"/>).
/// </summary>
public sealed class ServicesRelay(GameServicesClient client) : IRelayService
{
    // The install's identity lives in the preference store; the server keeps only the secret's hash.
    private const string DeviceIdKey = "deviceId";
    private const string DeviceSecretKey = "deviceSecret";

    public GameServicesClient Client { get; } = client;

    public string? PlayerId => Client.IsSignedIn ? Client.PlayerId : null;

    /// <summary>
    /// Uri resolution replaces whatever follows the last slash of the base path: /v1/ keeps v1, /v1
    /// loses it.
    /// </summary>
    public string? NotificationUrl => new Uri(Client.BaseAddress, "sendnotification/resources").ToString();

    public async Task<string?> AccessTokenAsync()
    {
        var token = await Client.AccessTokenAsync();
        return token.Ok ? token.Value : null;
    }

    public async Task<bool> AuthenticateAsync()
    {
        if (Client.IsSignedIn) return true;
        var id = Prefs.GetString(DeviceIdKey);
        var secret = Prefs.GetString(DeviceSecretKey);
        if (id.Length == 0 || secret.Length == 0)
        {
            // If either half is missing, both are replaced, giving 32 and 64 hex characters. They
            // are stored before the sign-in, so a retry after a failure presents the same
            // identity.
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            Prefs.SetString(DeviceIdKey, id);
            Prefs.SetString(DeviceSecretKey, secret);
        }
        var result = await Client.SignInWithDeviceAsync(id, secret);
        if (!result.Ok) Log.Warn("Relay: sign-in failed: " + result);
        return result.Ok;
    }

    public async Task<RelayHosting> HostAsync(NetworkManager network, int maxConnections)
    {
        // Returns once the manager has started, without waiting for the relay link as a join does.
        var hosted = await RelayConnection.HostAsync(Client, network, maxConnections);
        return hosted.Ok ? new RelayHosting(new Match(hosted.Connection!), hosted.JoinCode, null) : new RelayHosting(null, null, hosted.Problem);
    }

    public async Task<RelayJoining> JoinAsync(NetworkManager network, string joinCode)
    {
        // Checked here as well because a failed join below reports only the error's name, which
        // would lose this explanatory text.
        if (JoinCode.Normalise(joinCode) is null) return new RelayJoining(null, JoinCode.Problem);
        var joined = await RelayConnection.JoinAsync(Client, network, joinCode);
        return joined.Ok ? new RelayJoining(new Match(joined.Connection!), null) : new RelayJoining(null, joined.Error?.name ?? "the join failed");
    }

    private sealed class Match : IRelayMatch
    {
        private readonly RelayConnection _connection;

        public Match(RelayConnection connection)
        {
            _connection = connection;
            connection.PeerJoined += (_, _) =>
            {
                // The connection sets OpponentPlayerId before it raises PeerJoined, so the id just
                // announced is already readable here.
                if (connection.OpponentPlayerId is { } player) OpponentJoined?.Invoke(player);
            };
            connection.LinkClosed += (_, why) => LinkLost?.Invoke(why);
        }

        /// <summary>
        /// Also covers an opponent announced before this Match subscribed, for whom OpponentJoined
        /// was not raised.
        /// </summary>
        public string? OpponentPlayerId => _connection.OpponentPlayerId;

        public event Action<string>? OpponentJoined;

        public event Action<string>? LinkLost;

        public void Dispose() => _connection.Dispose();
    }
}
