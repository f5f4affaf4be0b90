namespace Wallwarden.Contracts.Leaderboards;

public sealed record ScoreReport(long score);

/// <summary>The player's standing after a report: the best score kept and its rank.</summary>
public sealed record ScoreResponse(long best, long rank);

public sealed record LeaderboardEntry(long rank, string playerId, string name, long score);

public sealed record LeaderboardPage(string leaderboardId, long total, IReadOnlyList<LeaderboardEntry> entries);

/// <summary>The players around the caller; <see cref="self"/> is null when the caller has no score yet.</summary>
public sealed record AroundMeResponse(string leaderboardId, long total, LeaderboardEntry? self, IReadOnlyList<LeaderboardEntry> entries);
