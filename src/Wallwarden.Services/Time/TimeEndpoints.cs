using Wallwarden.Contracts;
using Wallwarden.Contracts.Time;
using Wallwarden.Services.Http;

namespace Wallwarden.Services.Time;

/// <summary>The server's clock as a world-time service, so the bank can trust the server's time.</summary>
internal static class TimeEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
        => app.MapGet(Routes.TimeZone, Get).AllowAnonymous().Produces<WorldTimeResponse>();

    private static IResult Get(string area, string city, HttpContext http, ServicesOptions options)
    {
        // Zone names only: the id reaches the system's zone files, so nothing like ".." may pass.
        if (!IsZonePart(area) || !IsZonePart(city)) return ServiceJson.Error(ErrorCodes.InvalidRequest, "A time zone is Area/City in letters, digits, '_', '-' and '+'.");
        var id = area + "/" + city;
        if (!TimeZoneInfo.TryFindSystemTimeZoneById(id, out var zone)) return ServiceJson.Error(ErrorCodes.NotFound, $"Unknown time zone '{id}'.");
        var ip = http.Connection.RemoteIpAddress?.ToString() ?? "";
        return Results.Json(WorldTimeAnswer.For(zone, id, options.Time.GetUtcNow(), ip), ServiceJson.Options);
    }

    private static bool IsZonePart(string s)
    {
        if (s.Length is 0 or > 64 || !char.IsAsciiLetter(s[0])) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '+')) return false;
        return true;
    }
}
