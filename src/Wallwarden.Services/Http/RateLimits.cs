using Microsoft.AspNetCore.Http;
using Wallwarden.Contracts;
using Wallwarden.Services.Auth;

namespace Wallwarden.Services.Http;

/// <summary>Endpoint filters that answer 429 with Retry-After once a caller's allowance is spent.</summary>
internal static class RateLimits
{
    /// <summary>Sign-in attempts, counted per address.</summary>
    public static RouteHandlerBuilder LimitAuth(this RouteHandlerBuilder route)
        => route.AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            var options = http.RequestServices.GetRequiredService<ServicesOptions>().RateLimits;
            return Check(http, "auth|" + Address(http), options.AuthPerAddress) ?? await next(ctx).ConfigureAwait(false);
        });

    /// <summary>Writes, counted per player and per address.</summary>
    public static RouteHandlerBuilder LimitWrites(this RouteHandlerBuilder route)
        => route.AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            var options = http.RequestServices.GetRequiredService<ServicesOptions>().RateLimits;
            return Check(http, "write-player|" + http.User.PlayerId(), options.WritesPerPlayer)
                ?? Check(http, "write-address|" + Address(http), options.WritesPerAddress)
                ?? await next(ctx).ConfigureAwait(false);
        });

    /// <summary>Relay joins, counted per player and per address.</summary>
    public static RouteHandlerBuilder LimitJoins(this RouteHandlerBuilder route)
        => route.AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            var relay = http.RequestServices.GetRequiredService<ServicesOptions>().Relay;
            return Check(http, "join-player|" + http.User.PlayerId(), relay.JoinsPerPlayer)
                ?? Check(http, "join-address|" + Address(http), relay.JoinsPerAddress)
                ?? await next(ctx).ConfigureAwait(false);
        });

    private static IResult? Check(HttpContext http, string key, RateRule rule)
    {
        var limiter = http.RequestServices.GetRequiredService<RateLimiter>();
        if (limiter.TryTake(key, rule, out var wait)) return null;
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        http.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ServiceJson.Error(ErrorCodes.RateLimited, $"Too many requests; try again in {seconds} s.");
    }

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
