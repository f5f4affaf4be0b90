/*
 * Serves the leaderboard routes over IServiceStore: one takes a score for the calling player, the
 * other two read ranked entries. Each handler checks the leaderboard id first, then the body or
 * the query number, and answers InvalidRequest before the store is asked anything. The player is
 * taken from the signed-in user, not from the route. Ranked rows pass through Entry, so both
 * reading routes show a player's name by the same rule.
 */
using Wallwarden.Contracts;
using Wallwarden.Contracts.Leaderboards;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Http;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Leaderboards;

/// <summary>Leaderboards: a report keeps the player's best; the top and the players around the caller.</summary>
internal static class LeaderboardEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // The limit is an endpoint filter, so a report over the allowance gets its 429 before
        // ReportAsync reads the body.
        app.MapPost(Routes.LeaderboardScores, ReportAsync).RequireAuthorization().LimitWrites()
            .Accepts<ScoreReport>("application/json").Produces<ScoreResponse>();
        app.MapGet(Routes.LeaderboardTop, TopAsync).RequireAuthorization().Produces<LeaderboardPage>();
        app.MapGet(Routes.LeaderboardAroundMe, AroundAsync).RequireAuthorization().Produces<AroundMeResponse>();
    }

    private static async Task<IResult> ReportAsync(string id, HttpContext http, IServiceStore store, ServicesOptions options)
    {
        if (Validation.LeaderboardId(id) is { } badId) return ServiceJson.Error(ErrorCodes.InvalidRequest, badId);
        var (body, error) = await ServiceJson.ReadAsync<ScoreReport>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        // ReadAsync leaves the error null only when it has a value, so the body cannot be null
        // here.
        if (Validation.Score(body!.score) is { } badScore) return ServiceJson.Error(ErrorCodes.InvalidRequest, badScore);
        var standing = await store.ReportScoreAsync(id, http.User.PlayerId(), body.score, options.Time.GetUtcNow(), http.RequestAborted).ConfigureAwait(false);
        return Results.Json(new ScoreResponse(standing.Best, standing.Rank), ServiceJson.Options);
    }

    private static async Task<IResult> TopAsync(string id, HttpContext http, IServiceStore store)
    {
        if (Validation.LeaderboardId(id) is { } badId) return ServiceJson.Error(ErrorCodes.InvalidRequest, badId);
        // Text that is no number and a number out of range get the same answer. Its wording comes
        // from validating -1, which relies on TopLimit refusing that value.
        if (!Number(http, "limit", Validation.DefaultTopLimit, out var limit) || Validation.TopLimit(limit) is not null)
            return ServiceJson.Error(ErrorCodes.InvalidRequest, Validation.TopLimit(-1)!);
        var ct = http.RequestAborted;
        // These are two separate reads, so a score stored between them can be in the total and not
        // in the entries.
        var top = await store.TopAsync(id, limit, ct).ConfigureAwait(false);
        var total = await store.CountScoresAsync(id, ct).ConfigureAwait(false);
        return Results.Json(new LeaderboardPage(id, total, top.Select(Entry).ToList()), ServiceJson.Options);
    }

    private static async Task<IResult> AroundAsync(string id, HttpContext http, IServiceStore store)
    {
        if (Validation.LeaderboardId(id) is { } badId) return ServiceJson.Error(ErrorCodes.InvalidRequest, badId);
        if (!Number(http, "range", Validation.DefaultAroundRange, out var range) || Validation.AroundRange(range) is not null)
            return ServiceJson.Error(ErrorCodes.InvalidRequest, Validation.AroundRange(-1)!);
        var around = await store.AroundAsync(id, http.User.PlayerId(), range, http.RequestAborted).ConfigureAwait(false);
        return Results.Json(new AroundMeResponse(id, around.Total, around.Self is null ? null : Entry(around.Self), around.Entries.Select(Entry).ToList()), ServiceJson.Options);
    }

    private static LeaderboardEntry Entry(RankedScore s) => new(s.Rank, s.PlayerId, Validation.DisplayName(s.PlayerId, s.DisplayName), s.Score);

    private static bool Number(HttpContext http, string key, int fallback, out int value)
    {
        // A missing or empty parameter keeps the fallback and counts as success. "-3" parses and
        // is left to the caller's range check, while "abc", "99999999999" or a repeated key
        // (joined as "5,6") returns false.
        value = fallback;
        var text = http.Request.Query[key].ToString();
        return text.Length == 0 || int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
