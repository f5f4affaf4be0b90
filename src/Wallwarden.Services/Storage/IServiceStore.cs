namespace Wallwarden.Services.Storage;

/// <summary>
/// Everything the services keep. Each write is one transaction; every method is safe to call
/// from many requests at once. Implemented over SQLite and PostgreSQL with the same SQL.
/// </summary>
public interface IServiceStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>Brings the schema up to the newest version; running it again changes nothing.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<int> SchemaVersionAsync(CancellationToken ct = default);

    Task<bool> PingAsync(CancellationToken ct = default);

    Task<DeviceRecord?> GetDeviceAsync(string deviceId, CancellationToken ct = default);

    /// <summary>Registers a new player owning a new device; false (and nothing stored) when the device is already known.</summary>
    Task<bool> CreatePlayerWithDeviceAsync(string playerId, string deviceId, string secretHash, DateTimeOffset now, CancellationToken ct = default);

    Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default);

    /// <summary>Makes the device (new or known) belong to the player and revokes the device's sessions of any other player; returns those session ids.</summary>
    Task<IReadOnlyList<string>> BindDeviceAsync(string deviceId, string playerId, string secretHash, string reason, DateTimeOffset now, CancellationToken ct = default);

    Task CreateSessionAsync(string sessionId, string playerId, string deviceId, string refreshHash, DateTimeOffset refreshExpiresAt, DateTimeOffset now, CancellationToken ct = default);

    Task<SessionRecord?> GetSessionAsync(string sessionId, CancellationToken ct = default);

    /// <summary>Uses a refresh token once: it is marked used and its successor stored. A used token shown again revokes the session.</summary>
    Task<RefreshOutcome> RotateRefreshTokenAsync(string oldHash, string newHash, DateTimeOffset newExpiresAt, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>False when the session was unknown or already revoked.</summary>
    Task<bool> RevokeSessionAsync(string sessionId, string reason, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Stores a link code for the player, replacing the player's earlier codes.</summary>
    Task PutLinkCodeAsync(string codeHash, string playerId, DateTimeOffset expiresAt, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Takes a code once: the player it links to, or null when unknown, used or expired.</summary>
    Task<string?> ConsumeLinkCodeAsync(string codeHash, DateTimeOffset now, CancellationToken ct = default);

    Task<SaveRecord?> GetSaveAsync(string playerId, string name, CancellationToken ct = default);

    /// <summary>Writes only when the stored version is <paramref name="expectedVersion"/> (0: no save yet); a stale write changes nothing.</summary>
    Task<SaveWrite> PutSaveAsync(string playerId, string name, string data, double playedSeconds, long expectedVersion, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Keeps the player's best score on the board and answers the standing after it.</summary>
    Task<ScoreStanding> ReportScoreAsync(string board, string playerId, long score, DateTimeOffset now, CancellationToken ct = default);

    Task<IReadOnlyList<RankedScore>> TopAsync(string board, int limit, CancellationToken ct = default);

    Task<AroundMe> AroundAsync(string board, string playerId, int range, CancellationToken ct = default);

    Task<long> CountScoresAsync(string board, CancellationToken ct = default);

    Task<StoreTotals> TotalsAsync(DateTimeOffset now, CancellationToken ct = default);
}
