/*
 * Serves the HTTP calls that create, renew and end a player's session. Sign-in and link prove an
 * install by its device id and secret, then let AuthService start a session; refresh swaps one
 * refresh token for the next within the same session. Logout and link-code creation act on the
 * identity PlayerAuthHandler took from the access token. Secrets, refresh tokens and codes reach
 * the store only as hashes. Where sessions end, the store is updated first and LiveConnections is
 * told afterwards.
 */
using Microsoft.Extensions.Logging;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Services.Events;
using Wallwarden.Services.Http;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Auth;

/// <summary>Sign-in by device, refresh with rotation, logout, and linking a second install with a one-time code.</summary>
internal static class AuthEndpoints
{
    /// <summary>
    /// Sign-in, refresh and link are anonymous because their callers may hold no valid access
    /// token; each checks its own credential from the body. The other two read the player or
    /// session from the claims and so require authorization.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(Routes.AuthDevice, SignInAsync).LimitAuth().AllowAnonymous()
            .Accepts<DeviceSignInRequest>("application/json").Produces<SessionResponse>();
        app.MapPost(Routes.AuthRefresh, RefreshAsync).LimitAuth().AllowAnonymous()
            .Accepts<RefreshRequest>("application/json").Produces<SessionResponse>();
        app.MapPost(Routes.AuthLink, LinkAsync).LimitAuth().AllowAnonymous()
            .Accepts<LinkRequest>("application/json").Produces<SessionResponse>();
        app.MapPost(Routes.AuthLogout, LogoutAsync).RequireAuthorization().Produces(StatusCodes.Status204NoContent);
        app.MapPost(Routes.AuthLinkCode, LinkCodeAsync).RequireAuthorization().LimitWrites().Produces<LinkCodeResponse>();
    }

    private static async Task<IResult> SignInAsync(HttpContext http, IServiceStore store, AuthService auth)
    {
        var (body, error) = await ServiceJson.ReadAsync<DeviceSignInRequest>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        // The ?? chain reports only the first problem, the device id before the secret.
        if ((Validation.DeviceId(body!.deviceId) ?? Validation.Secret(body.secret)) is { } problem) return ServiceJson.Error(ErrorCodes.InvalidRequest, problem);
        var ct = http.RequestAborted;
        var hash = Secrets.Hash(body.secret);
        var device = await store.GetDeviceAsync(body.deviceId, ct).ConfigureAwait(false);
        if (device is null)
        {
            // First sign-in of this install: it becomes a new player. When two first sign-ins race, one registers
            // and the other is judged by the secret that one stored (the same install passes, another does not).
            await store.CreatePlayerWithDeviceAsync(Secrets.NewPlayerId(), body.deviceId, hash, auth.Now, ct).ConfigureAwait(false);
            // Read again whether or not this call created the row, so the stored player id and
            // hash decide, not the values generated here.
            device = await store.GetDeviceAsync(body.deviceId, ct).ConfigureAwait(false);
        }
        // An unknown device and a wrong secret get the same answer.
        if (device is null || !Secrets.SameHash(device.SecretHash, hash))
            return ServiceJson.Error(ErrorCodes.BadCredentials, "The device id and secret do not match.");
        return Results.Json(await auth.StartSessionAsync(device.PlayerId, device.DeviceId, ct).ConfigureAwait(false), ServiceJson.Options);
    }

    private static async Task<IResult> RefreshAsync(HttpContext http, IServiceStore store, AuthService auth, LiveConnections live, ILogger<AuthService> log)
    {
        var (body, error) = await ServiceJson.ReadAsync<RefreshRequest>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        // Tokens from NewRefreshToken are 43 characters (32 bytes in Base64Url without padding),
        // so 256 leaves ample room while bounding what gets hashed.
        if (string.IsNullOrEmpty(body!.refreshToken) || body.refreshToken.Length > 256)
            return ServiceJson.Error(ErrorCodes.InvalidRequest, "refreshToken is missing or too long.");
        // The successor is made before the outcome is known, because the store takes the old and
        // new hashes in one call. Unless the status is Rotated, it is dropped and never shown.
        var next = Secrets.NewRefreshToken();
        // Computed once, so the expiry stored and the one returned are the same.
        var nextExpires = auth.Now + auth.Options.RefreshTokenLifetime;
        var outcome = await store.RotateRefreshTokenAsync(Secrets.Hash(body.refreshToken), Secrets.Hash(next), nextExpires, auth.Now, http.RequestAborted).ConfigureAwait(false);
        switch (outcome.Status)
        {
            // The new access token carries the existing session id, so rotation continues the
            // session and live connections stay valid.
            case RefreshStatus.Rotated:
                var (access, accessExpires) = auth.Tokens.Issue(outcome.PlayerId!, outcome.SessionId!);
                return Results.Json(new SessionResponse(outcome.PlayerId!, access, accessExpires, next, nextExpires), ServiceJson.Options);
            // No revoke call is made here: this branch relies on RotateRefreshTokenAsync having
            // ended the session, and only cuts off its live connections.
            case RefreshStatus.Reused:
                log.LogWarning("A used refresh token was shown again; session of player {Player} revoked.", outcome.PlayerId);
                await live.RevokedAsync([outcome.SessionId!], "refresh token reused").ConfigureAwait(false);
                return ServiceJson.Error(ErrorCodes.RefreshReused, "This refresh token was already used; the session has been ended. Sign in again.");
            case RefreshStatus.Revoked:
                return ServiceJson.Error(ErrorCodes.SessionRevoked, "This session has ended; sign in again.");
            default:
                return ServiceJson.Error(ErrorCodes.RefreshInvalid, "The refresh token is unknown or expired; sign in again.");
        }
    }

    /// <summary>
    /// The session comes from the caller's own claims, so a logout can end only that one. Store
    /// before signal matters: EventsHub registers a connection and then rereads the session, so
    /// with the order reversed a connection opening in between could miss both.
    /// </summary>
    private static async Task<IResult> LogoutAsync(HttpContext http, IServiceStore store, AuthService auth, LiveConnections live)
    {
        var session = http.User.SessionId();
        await store.RevokeSessionAsync(session, "logout", auth.Now, http.RequestAborted).ConfigureAwait(false);
        await live.RevokedAsync([session], "logout").ConfigureAwait(false);
        return Results.NoContent();
    }

    /// <summary>
    /// The plain code exists only in this response. The store keeps its hash with the player id,
    /// which LinkAsync gets back when the code is consumed.
    /// </summary>
    private static async Task<IResult> LinkCodeAsync(HttpContext http, IServiceStore store, AuthService auth)
    {
        var code = Secrets.NewLinkCode();
        var expires = auth.Now + auth.Options.LinkCodeLifetime;
        await store.PutLinkCodeAsync(Secrets.Hash(code), http.User.PlayerId(), expires, auth.Now, http.RequestAborted).ConfigureAwait(false);
        return Results.Json(new LinkCodeResponse(code, expires), ServiceJson.Options);
    }

    private static async Task<IResult> LinkAsync(HttpContext http, IServiceStore store, AuthService auth, LiveConnections live)
    {
        var (body, error) = await ServiceJson.ReadAsync<LinkRequest>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        if ((Validation.DeviceId(body!.deviceId) ?? Validation.Secret(body.secret)) is { } problem) return ServiceJson.Error(ErrorCodes.InvalidRequest, problem);
        // Must yield exactly the text LinkCodeAsync hashed, or the lookup by hash finds nothing.
        var code = Validation.NormaliseLinkCode(body.code);
        if (code is null) return ServiceJson.Error(ErrorCodes.InvalidRequest, $"A link code is {Validation.LinkCodeLength} letters and digits.");
        var ct = http.RequestAborted;
        var hash = Secrets.Hash(body.secret);
        // The install proves itself before the code is spent, so a wrong secret cannot burn someone's code.
        var device = await store.GetDeviceAsync(body.deviceId, ct).ConfigureAwait(false);
        // An unknown device passes: it has no stored secret to contradict, and BindDeviceAsync
        // records the hash sent now.
        if (device is not null && !Secrets.SameHash(device.SecretHash, hash))
            return ServiceJson.Error(ErrorCodes.BadCredentials, "The device id and secret do not match.");
        var player = await store.ConsumeLinkCodeAsync(Secrets.Hash(code), auth.Now, ct).ConfigureAwait(false);
        if (player is null) return ServiceJson.Error(ErrorCodes.LinkCodeInvalid, "That link code is unknown, used or expired.");
        // Moves the install to the code's player and returns the sessions this ended; for an empty
        // list, RevokedAsync publishes nothing.
        var revoked = await store.BindDeviceAsync(body.deviceId, player, hash, "linked to another player", auth.Now, ct).ConfigureAwait(false);
        await live.RevokedAsync(revoked, "linked to another player").ConfigureAwait(false);
        // Started after the bind, so the new session cannot be among those the bind revokes.
        return Results.Json(await auth.StartSessionAsync(player, body.deviceId, ct).ConfigureAwait(false), ServiceJson.Options);
    }
}
