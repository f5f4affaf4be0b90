/*
 * Authenticates a request by its access token and writes the 401 body when that fails.
 * HandleAuthenticateAsync checks the token itself, then looks up its session in the store on each
 * authenticated request. A failure is parked in the request's Items, where HandleChallengeAsync
 * picks it up to name the exact error. PlayerClaims reads back the two claims set on success.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Wallwarden.Contracts;
using Wallwarden.Services.Http;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Auth;

/// <summary>
/// Bearer access tokens: signature, audience and expiry, then the session's revocation as
/// stored (so a logout or a detected token theft holds at once, on every node, after restarts).
/// </summary>
internal sealed class PlayerAuthHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    AccessTokens tokens,
    IServiceStore store) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Player";
    public const string SessionClaim = "sid";
    private const string FailureKey = "wallwarden.auth.failure";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = BearerToken(Request);
        // NoResult rather than a failure: anonymous endpoints still run, and a challenge falls
        // back to the plain Unauthorized error.
        if (token is null) return AuthenticateResult.NoResult();
        var check = tokens.Check(token, out var claims);
        if (check != TokenCheck.Valid) return Fail(check switch
        {
            TokenCheck.Expired => ErrorCodes.TokenExpired.With("The access token has expired; refresh it."),
            TokenCheck.WrongAudience => ErrorCodes.TokenInvalid.With("The access token was not issued for these services."),
            _ => ErrorCodes.TokenInvalid.With("The access token is not valid."),
        });
        var session = await store.GetSessionAsync(claims!.sid, Context.RequestAborted).ConfigureAwait(false);
        // The session must also belong to the player named in the token.
        if (session is null || session.PlayerId != claims.sub) return Fail(ErrorCodes.TokenInvalid.With("The access token's session is unknown."));
        if (session.IsRevoked) return Fail(ErrorCodes.SessionRevoked.With("This session has ended; sign in again."));
        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, claims.sub), new Claim(SessionClaim, claims.sid)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        // Nothing is parked when no token was sent, hence the fallback.
        var error = Context.Items[FailureKey] as ServiceError ?? ErrorCodes.Unauthorized.With("Sign in first: this needs an access token.");
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        // The invalid_token detail is added only when a token was presented and refused.
        Response.Headers.WWWAuthenticate = error.name == ErrorCodes.Unauthorized.Name ? "Bearer" : "Bearer error=\"invalid_token\"";
        await Response.WriteAsJsonAsync(error, ServiceJson.Options).ConfigureAwait(false);
    }

    private AuthenticateResult Fail(ServiceError error)
    {
        // The challenge is a separate call that does not receive this result, so the full error
        // travels in Items.
        Context.Items[FailureKey] = error;
        return AuthenticateResult.Fail(error.message);
    }

    // The live channel's WebSocket cannot carry headers from a browser-like client, so it may pass the token in the query.
    private static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return header["Bearer ".Length..].Trim();
        // The query is consulted only on the events path and only without a Bearer header;
        // elsewhere access_token is ignored.
        if (request.Path.StartsWithSegments(Routes.Events) && request.Query.TryGetValue("access_token", out var q)) return q.ToString();
        return null;
    }
}

/// <summary>
/// Both give an empty string when the claim is missing, so use them behind RequireAuthorization or
/// [Authorize], where the handler has set both.
/// </summary>
internal static class PlayerClaims
{
    public static string PlayerId(this ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.NameIdentifier) ?? "";

    public static string SessionId(this ClaimsPrincipal user) => user.FindFirstValue(PlayerAuthHandler.SessionClaim) ?? "";
}
