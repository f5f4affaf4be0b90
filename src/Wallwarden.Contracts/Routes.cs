/*
 * Holds fixed paths and placeholder templates, plus methods that build the concrete save and
 * leaderboard paths; the methods repeat the template text as their own literals, so a path change
 * must be made in both places.
 */
namespace Wallwarden.Contracts;

/// <summary>The services' paths, relative to the server's base address.</summary>
public static class Routes
{
    public const string Health = "/health";
    public const string OpenApi = "/openapi/v1.json";
    public const string Events = "/v1/events";

    public const string AuthDevice = "/v1/auth/device";
    public const string AuthRefresh = "/v1/auth/refresh";
    public const string AuthLogout = "/v1/auth/logout";
    public const string AuthLinkCode = "/v1/auth/link-code";
    public const string AuthLink = "/v1/auth/link";

    public const string Saves = "/v1/saves/{name}";
    public const string LeaderboardScores = "/v1/leaderboards/{id}/scores";
    public const string LeaderboardTop = "/v1/leaderboards/{id}/top";
    public const string LeaderboardAroundMe = "/v1/leaderboards/{id}/around-me";

    public const string TimeZone = "/api/timezone/{area}/{city}";
    public const string AdminCounters = "/v1/admin/counters";

    /// <summary>The header that carries the operators' key; player tokens never open admin routes.</summary>
    public const string AdminKeyHeader = "X-Admin-Key";

    /// <summary>
    /// Escaping keeps the name within one path segment: "a/b" becomes "/v1/saves/a%2Fb", while
    /// names that pass Validation.SaveName come through unchanged.
    /// </summary>
    public static string Save(string name) => "/v1/saves/" + Uri.EscapeDataString(name);

    public static string Scores(string board) => "/v1/leaderboards/" + Uri.EscapeDataString(board) + "/scores";

    /// <summary>
    /// The query is not part of the LeaderboardTop template; Top("daily", 10) gives
    /// "/v1/leaderboards/daily/top?limit=10".
    /// </summary>
    public static string Top(string board, int limit) => "/v1/leaderboards/" + Uri.EscapeDataString(board) + "/top?limit=" + limit;

    /// <summary>
    /// Validation.AroundRange accepts 0 to 25, so a range of 0 is still written out as "?range=0".
    /// </summary>
    public static string AroundMe(string board, int range) => "/v1/leaderboards/" + Uri.EscapeDataString(board) + "/around-me?range=" + range;
}
