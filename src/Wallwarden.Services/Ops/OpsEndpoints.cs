using System.Security.Cryptography;
using System.Text;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Ops;
using Wallwarden.Services.Events;
using Wallwarden.Services.Http;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Ops;

/// <summary>Health for whoever asks, counters for operators holding the admin key (player tokens never open them).</summary>
internal static class OpsEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(Routes.Health, HealthAsync).AllowAnonymous().Produces<HealthResponse>();
        app.MapGet(Routes.AdminCounters, CountersAsync).AllowAnonymous().Produces<CountersResponse>();
    }

    private static async Task<IResult> HealthAsync(HttpContext http, IServiceStore store)
    {
        bool ok;
        try
        {
            ok = await store.PingAsync(http.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            ok = false;
        }
        return ok
            ? Results.Json(new HealthResponse("ok", store.Kind), ServiceJson.Options)
            : ServiceJson.Error(ErrorCodes.Unavailable, "The store does not answer.");
    }

    /// <summary>Null when the request carries the operators' key; else the answer that refuses it.</summary>
    public static IResult? AdminRefusal(HttpContext http, ServicesOptions options)
    {
        if (options.AdminKey.Length == 0) return ServiceJson.Error(ErrorCodes.AdminDisabled, "No admin key is configured on this server.");
        var given = http.Request.Headers[Routes.AdminKeyHeader].ToString();
        if (!CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(options.AdminKey))))
            return ServiceJson.Error(ErrorCodes.Unauthorized, $"The admin routes need the admin key in {Routes.AdminKeyHeader}.");
        return null;
    }

    private static async Task<IResult> CountersAsync(HttpContext http, IServiceStore store, ServicesOptions options, RequestCounters counters, LiveConnections live)
    {
        if (AdminRefusal(http, options) is { } refusal) return refusal;
        var t = await store.TotalsAsync(options.Time.GetUtcNow(), http.RequestAborted).ConfigureAwait(false);
        var requests = new Dictionary<string, long>(counters.Snapshot()) { ["liveConnections"] = live.Count };
        return Results.Json(new CountersResponse(t.Players, t.Devices, t.Saves, t.Scores, t.ActiveSessions, requests), ServiceJson.Options);
    }
}
