using Microsoft.AspNetCore.Http;
using Wallwarden.Contracts;
using Wallwarden.Services.Auth;

namespace Wallwarden.Services.Http;

/// <summary>
/// Endpoint filters that answer 429 with Retry-After once a caller's allowance in an area is
/// spent. Each area has its own buckets, per player and, where several players may share an
/// address, per address too; with Redis they are counted across nodes.
/// </summary>
internal static class RateLimits
{
    /// <summary>Sign-in attempts, counted per address.</summary>
    public static RouteHandlerBuilder LimitAuth(this RouteHandlerBuilder route)
        => route.Limit("auth", byPlayer: null, byAddress: o => o.RateLimits.AuthPerAddress);

    /// <summary>Writes, counted per player and per address.</summary>
    public static RouteHandlerBuilder LimitWrites(this RouteHandlerBuilder route)
        => route.Limit("write", o => o.RateLimits.WritesPerPlayer, o => o.RateLimits.WritesPerAddress);

    /// <summary>Relay joins by code, counted per player and per address.</summary>
    public static RouteHandlerBuilder LimitJoins(this RouteHandlerBuilder route)
        => route.Limit("join", o => o.Relay.JoinsPerPlayer, o => o.Relay.JoinsPerAddress);

    /// <summary>Challenges sent to friends, counted per player.</summary>
    public static RouteHandlerBuilder LimitChallenges(this RouteHandlerBuilder route)
        => route.Limit("challenge", o => o.RateLimits.ChallengesPerPlayer, byAddress: null);

    /// <summary>Lobby creation (and a quick join that may create), counted per player and per address.</summary>
    public static RouteHandlerBuilder LimitLobbyCreation(this RouteHandlerBuilder route)
        => route.Limit("lobby-create", o => o.RateLimits.LobbyCreationsPerPlayer, o => o.RateLimits.LobbyCreationsPerAddress);

    /// <summary>An area's limits: the player's bucket first (its name is in the key), then the address's.</summary>
    public static RouteHandlerBuilder Limit(this RouteHandlerBuilder route, string area,
        Func<ServicesOptions, RateRule>? byPlayer, Func<ServicesOptions, RateRule>? byAddress)
        => route.AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            var options = http.RequestServices.GetRequiredService<ServicesOptions>();
            if (byPlayer is not null && await CheckAsync(http, area + "|player|" + http.User.PlayerId(), byPlayer(options)).ConfigureAwait(false) is { } p) return p;
            if (byAddress is not null && await CheckAsync(http, area + "|address|" + Address(http), byAddress(options)).ConfigureAwait(false) is { } a) return a;
            return await next(ctx).ConfigureAwait(false);
        });

    private static async ValueTask<IResult?> CheckAsync(HttpContext http, string key, RateRule rule)
    {
        var counters = http.RequestServices.GetRequiredService<IRateCounters>();
        var (allowed, wait) = await counters.TakeAsync(key, rule, http.RequestAborted).ConfigureAwait(false);
        if (allowed) return null;
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        http.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ServiceJson.Error(ErrorCodes.RateLimited, $"Too many requests; try again in {seconds} s.");
    }

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
