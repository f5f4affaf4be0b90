/*
 * Creates a session's stored record and both of its tokens, and gives the auth endpoints the
 * options, token signer and clock they share.
 */
using Wallwarden.Contracts.Auth;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Auth;

/// <summary>Starts sessions: a stored session with its first refresh token, and an access token for it.</summary>
internal sealed class AuthService(ServicesOptions options, AccessTokens tokens, IServiceStore store)
{
    public ServicesOptions Options => options;

    public AccessTokens Tokens => tokens;

    public DateTimeOffset Now => options.Time.GetUtcNow();

    public async Task<SessionResponse> StartSessionAsync(string playerId, string deviceId, CancellationToken ct)
    {
        var session = Secrets.NewSessionId();
        var refresh = Secrets.NewRefreshToken();
        var refreshExpires = Now + options.RefreshTokenLifetime;
        // Stored before the access token is issued, because PlayerAuthHandler rejects a token
        // whose session it cannot find. Only the refresh token's hash is stored; the plain text
        // leaves in the response.
        await store.CreateSessionAsync(session, playerId, deviceId, Secrets.Hash(refresh), refreshExpires, Now, ct).ConfigureAwait(false);
        var (access, accessExpires) = tokens.Issue(playerId, session);
        return new SessionResponse(playerId, access, accessExpires, refresh, refreshExpires);
    }
}
