/*
 * Answers two operational GET routes: the health of this node's backends, and totals for
 * operators. The health route pings the store and the short-lived state together and turns the two
 * results into 200 or 503. The counters route passes AdminRefusal first, then joins the store's
 * totals with the request counts kept in this process.
 */
using System.Security.Cryptography;
using System.Text;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Ops;
using Wallwarden.Services.Events;
using Wallwarden.Services.Http;
using Wallwarden.Services.ShortLived;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Ops;

/// <summary>Health for whoever asks, counters for operators holding the admin key (player tokens never open them).</summary>
internal static class OpsEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(Routes.Health, HealthAsync).AllowAnonymous().Produces<HealthResponse>();
        // Anonymous only in that no player token is asked for: CountersAsync does its own check of
        // the admin key before it reads anything.
        app.MapGet(Routes.AdminCounters, CountersAsync).AllowAnonymous().Produces<CountersResponse>();
    }

    // Both asked at once; either one down makes the node unhealthy (a balancer then sends players elsewhere).
    private static async Task<IResult> HealthAsync(HttpContext http, IServiceStore store, IShortLivedState state)
    {
        var storeOk = PingAsync(() => store.PingAsync(http.RequestAborted));
        var stateOk = PingAsync(() => state.PingAsync(http.RequestAborted));
        await Task.WhenAll(storeOk, stateOk).ConfigureAwait(false);
        // The state is reported as "ok" or "down" only when it is kept in Redis; for other kinds
        // it reads "off" whatever the ping said. Result does not block, as both tasks have
        // finished.
        var shared = state.Kind == "redis" ? (stateOk.Result ? "ok" : "down") : "off";
        if (!storeOk.Result || !stateOk.Result)
        {
            var what = !storeOk.Result && !stateOk.Result ? "The store and Redis do not answer." : !storeOk.Result ? "The store does not answer." : "Redis does not answer.";
            return Results.Json(new HealthResponse("unavailable", store.Kind, shared, state.NodeId, what), ServiceJson.Options, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        return Results.Json(new HealthResponse("ok", store.Kind, shared, state.NodeId, null), ServiceJson.Options);
    }

    /// <summary>
    /// The ping comes as a delegate so that an exception thrown before its task exists is caught
    /// too. Cancellation passes through, since an aborted request says nothing about the backend.
    /// </summary>
    private static async Task<bool> PingAsync(Func<Task<bool>> ping)
    {
        try
        {
            return await ping().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Null when the request carries the operators' key; else the answer that refuses it.</summary>
    public static IResult? AdminRefusal(HttpContext http, ServicesOptions options)
    {
        // Must come before the comparison: with an empty key configured, a request without the
        // header would hash to the same value and be let in.
        if (options.AdminKey.Length == 0) return ServiceJson.Error(ErrorCodes.AdminDisabled, "No admin key is configured on this server.");
        var given = http.Request.Headers[Routes.AdminKeyHeader].ToString();
        // Hashing gives both sides the same length, which FixedTimeEquals needs to take equal
        // time; on unequal lengths it returns at once.
        if (!CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(options.AdminKey))))
            return ServiceJson.Error(ErrorCodes.Unauthorized, $"The admin routes need the admin key in {Routes.AdminKeyHeader}.");
        return null;
    }

    private static async Task<IResult> CountersAsync(HttpContext http, IServiceStore store, ServicesOptions options, RequestCounters counters, LiveConnections live)
    {
        if (AdminRefusal(http, options) is { } refusal) return refusal;
        var t = await store.TotalsAsync(options.Time.GetUtcNow(), http.RequestAborted).ConfigureAwait(false);
        // Copied because the snapshot is read-only. The added entry is the number of connections
        // now, while the others count up since start.
        var requests = new Dictionary<string, long>(counters.Snapshot()) { ["liveConnections"] = live.Count };
        return Results.Json(new CountersResponse(t.Players, t.Devices, t.Saves, t.Scores, t.ActiveSessions, requests), ServiceJson.Options);
    }
}
