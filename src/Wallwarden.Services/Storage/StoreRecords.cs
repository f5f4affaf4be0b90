namespace Wallwarden.Services.Storage;

public sealed record DeviceRecord(string DeviceId, string PlayerId, string SecretHash);

public sealed record PlayerRecord(string PlayerId, string? DisplayName, DateTimeOffset CreatedAt);

public sealed record SessionRecord(string SessionId, string PlayerId, string DeviceId, DateTimeOffset CreatedAt, DateTimeOffset? RevokedAt, string? RevokeReason)
{
    public bool IsRevoked => RevokedAt is not null;
}

public sealed record SaveRecord(string PlayerId, string Name, string Data, long Version, double PlayedSeconds, DateTimeOffset UpdatedAt);

public enum SaveWriteStatus
{
    Stored,
    Conflict,
}

/// <summary>The outcome of a compare-and-swap write: the new version, or the version that is really there (0: none).</summary>
public readonly record struct SaveWrite(SaveWriteStatus Status, long Version, DateTimeOffset UpdatedAt);

public enum RefreshStatus
{
    Rotated,
    Unknown,
    Expired,
    Revoked,
    Reused,
}

/// <summary>The outcome of using a refresh token; on <see cref="RefreshStatus.Reused"/> the whole session has been revoked.</summary>
public readonly record struct RefreshOutcome(RefreshStatus Status, string? SessionId, string? PlayerId);

public sealed record RankedScore(long Rank, string PlayerId, string? DisplayName, long Score);

public sealed record ScoreStanding(long Best, long Rank);

public sealed record AroundMe(long Total, RankedScore? Self, IReadOnlyList<RankedScore> Entries);

public sealed record StoreTotals(long Players, long Devices, long Saves, long Scores, long ActiveSessions);
