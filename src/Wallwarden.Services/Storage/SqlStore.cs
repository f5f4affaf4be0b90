using System.Data.Common;
using static Wallwarden.Services.Storage.Db;

namespace Wallwarden.Services.Storage;

/// <summary>The store over plain SQL that both SQLite and PostgreSQL run; subclasses only open connections.</summary>
public abstract class SqlStore : IServiceStore
{
    public abstract string Kind { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A write transaction; SQLite's takes the write lock at once so two writers never deadlock upgrading.</summary>
    protected virtual ValueTask<DbTransaction> BeginAsync(DbConnection c, CancellationToken ct) => c.BeginTransactionAsync(ct);

    /// <summary>Runs on the migration's connection before its transaction begins.</summary>
    protected virtual Task BeforeMigrationAsync(DbConnection c, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Runs inside the migration transaction before anything is read, so two servers never migrate at once.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public Task MigrateAsync(CancellationToken ct = default) => MigrateToAsync(Migrations.Latest, ct);

    /// <summary>Applies the steps up to <paramref name="version"/> only (tests start from an older schema with it).</summary>
    internal async Task MigrateToAsync(int version, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await BeforeMigrationAsync(c, ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        await LockForMigrationAsync(c, tx, ct).ConfigureAwait(false);
        await c.ExecAsync(tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)", ct).ConfigureAwait(false);
        var current = await c.ScalarLongAsync(tx, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
        if (current > Migrations.Latest)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {Migrations.Latest}; use a newer server.");
        foreach (var step in Migrations.All)
        {
            if (step.Version <= current || step.Version > version) continue;
            await c.ExecAsync(tx, step.Sql, ct).ConfigureAwait(false);
            await c.ExecAsync(tx, "INSERT INTO schema_version (version, name, applied_at) VALUES (@v, @n, @t)", ct,
                ("@v", step.Version), ("@n", step.Name), ("@t", Ms(DateTimeOffset.UtcNow))).ConfigureAwait(false);
        }
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public async Task<int> SchemaVersionAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return (int)await c.ScalarLongAsync(null, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
    }

    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await c.ScalarLongAsync(null, "SELECT 1", ct).ConfigureAwait(false) == 1;
    }

    public async Task<DeviceRecord?> GetDeviceAsync(string deviceId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await c.FirstAsync(null, "SELECT id, player_id, secret_hash FROM devices WHERE id = @d",
            r => new DeviceRecord(r.GetString(0), r.GetString(1), r.GetString(2)), ct, ("@d", deviceId)).ConfigureAwait(false);
    }

    public async Task<bool> CreatePlayerWithDeviceAsync(string playerId, string deviceId, string secretHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        await c.ExecAsync(tx, "INSERT INTO players (id, created_at) VALUES (@p, @t)", ct, ("@p", playerId), ("@t", Ms(now))).ConfigureAwait(false);
        var added = await c.ExecAsync(tx, "INSERT INTO devices (id, player_id, secret_hash, created_at) VALUES (@d, @p, @h, @t) ON CONFLICT (id) DO NOTHING", ct,
            ("@d", deviceId), ("@p", playerId), ("@h", secretHash), ("@t", Ms(now))).ConfigureAwait(false);
        if (added == 0)
        {
            await tx.RollbackAsync(ct).ConfigureAwait(false);
            return false;
        }
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return true;
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await c.FirstAsync(null, "SELECT id, display_name, created_at FROM players WHERE id = @p",
            r => new PlayerRecord(r.GetString(0), r.NullableString(1), FromMs(r.GetInt64(2))), ct, ("@p", playerId)).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<string>> BindDeviceAsync(string deviceId, string playerId, string secretHash, string reason, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        var updated = await c.ExecAsync(tx, "UPDATE devices SET player_id = @p, secret_hash = @h, linked_at = @t WHERE id = @d", ct,
            ("@d", deviceId), ("@p", playerId), ("@h", secretHash), ("@t", Ms(now))).ConfigureAwait(false);
        if (updated == 0)
        {
            await c.ExecAsync(tx, "INSERT INTO devices (id, player_id, secret_hash, created_at, linked_at) VALUES (@d, @p, @h, @t, @t)", ct,
                ("@d", deviceId), ("@p", playerId), ("@h", secretHash), ("@t", Ms(now))).ConfigureAwait(false);
        }
        var revoked = await c.ListAsync(tx,
            "UPDATE sessions SET revoked_at = @t, revoke_reason = @r WHERE device_id = @d AND player_id <> @p AND revoked_at IS NULL RETURNING id",
            r => r.GetString(0), ct, ("@d", deviceId), ("@p", playerId), ("@t", Ms(now)), ("@r", reason)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return revoked;
    }

    public async Task CreateSessionAsync(string sessionId, string playerId, string deviceId, string refreshHash, DateTimeOffset refreshExpiresAt, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        await c.ExecAsync(tx, "INSERT INTO sessions (id, player_id, device_id, created_at) VALUES (@s, @p, @d, @t)", ct,
            ("@s", sessionId), ("@p", playerId), ("@d", deviceId), ("@t", Ms(now))).ConfigureAwait(false);
        await c.ExecAsync(tx, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@h, @s, @e)", ct,
            ("@h", refreshHash), ("@s", sessionId), ("@e", Ms(refreshExpiresAt))).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public async Task<SessionRecord?> GetSessionAsync(string sessionId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await c.FirstAsync(null, "SELECT id, player_id, device_id, created_at, revoked_at, revoke_reason FROM sessions WHERE id = @s",
            r => new SessionRecord(r.GetString(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3)),
                r.NullableLong(4) is { } at ? FromMs(at) : null, r.NullableString(5)), ct, ("@s", sessionId)).ConfigureAwait(false);
    }

    public async Task<RefreshOutcome> RotateRefreshTokenAsync(string oldHash, string newHash, DateTimeOffset newExpiresAt, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        var row = await c.FirstAsync(tx,
            "SELECT r.session_id, r.expires_at, r.used_at, s.player_id, s.revoked_at FROM refresh_tokens r JOIN sessions s ON s.id = r.session_id WHERE r.token_hash = @h",
            r => new RefreshRow(r.GetString(0), r.GetInt64(1), r.NullableLong(2), r.GetString(3), r.NullableLong(4)), ct, ("@h", oldHash)).ConfigureAwait(false);
        if (row is null) return new RefreshOutcome(RefreshStatus.Unknown, null, null);
        if (row.RevokedAt is not null) return new RefreshOutcome(RefreshStatus.Revoked, row.SessionId, row.PlayerId);
        // A token used twice was copied: the whole session ends, for the thief and the owner alike.
        var taken = row.UsedAt is null && row.ExpiresAt > Ms(now)
            && await c.ExecAsync(tx, "UPDATE refresh_tokens SET used_at = @t WHERE token_hash = @h AND used_at IS NULL", ct, ("@h", oldHash), ("@t", Ms(now))).ConfigureAwait(false) == 1;
        if (!taken && (row.UsedAt is not null || row.ExpiresAt > Ms(now)))
        {
            await RevokeAsync(c, tx, row.SessionId, "refresh token reused", now, ct).ConfigureAwait(false);
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return new RefreshOutcome(RefreshStatus.Reused, row.SessionId, row.PlayerId);
        }
        if (!taken) return new RefreshOutcome(RefreshStatus.Expired, row.SessionId, row.PlayerId);
        await c.ExecAsync(tx, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@h, @s, @e)", ct,
            ("@h", newHash), ("@s", row.SessionId), ("@e", Ms(newExpiresAt))).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return new RefreshOutcome(RefreshStatus.Rotated, row.SessionId, row.PlayerId);
    }

    public async Task<bool> RevokeSessionAsync(string sessionId, string reason, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await RevokeAsync(c, null, sessionId, reason, now, ct).ConfigureAwait(false);
    }

    public async Task PutLinkCodeAsync(string codeHash, string playerId, DateTimeOffset expiresAt, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        // A new code replaces the player's older ones; codes past their time are swept on the way.
        await c.ExecAsync(tx, "DELETE FROM link_codes WHERE player_id = @p OR expires_at <= @t", ct,
            ("@p", playerId), ("@t", Ms(now))).ConfigureAwait(false);
        await c.ExecAsync(tx, "INSERT INTO link_codes (code_hash, player_id, expires_at) VALUES (@h, @p, @e)", ct,
            ("@h", codeHash), ("@p", playerId), ("@e", Ms(expiresAt))).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public async Task<string?> ConsumeLinkCodeAsync(string codeHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // Deleting and reading in one statement: two installs racing for one code cannot both get it.
        var row = await c.FirstAsync(null, "DELETE FROM link_codes WHERE code_hash = @h RETURNING player_id, expires_at",
            r => new LinkRow(r.GetString(0), r.GetInt64(1)), ct, ("@h", codeHash)).ConfigureAwait(false);
        return row is not null && row.ExpiresAt > Ms(now) ? row.PlayerId : null;
    }

    public async Task<SaveRecord?> GetSaveAsync(string playerId, string name, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await c.FirstAsync(null, "SELECT player_id, name, data, version, played_seconds, updated_at FROM saves WHERE player_id = @p AND name = @n",
            r => new SaveRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetDouble(4), FromMs(r.GetInt64(5))), ct,
            ("@p", playerId), ("@n", name)).ConfigureAwait(false);
    }

    public async Task<SaveWrite> PutSaveAsync(string playerId, string name, string data, double playedSeconds, long expectedVersion, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // One statement decides: the row changes only if it still holds the version the writer read.
        var stored = expectedVersion == 0
            ? await c.ExecAsync(null, "INSERT INTO saves (player_id, name, data, version, played_seconds, updated_at) VALUES (@p, @n, @d, 1, @s, @t) ON CONFLICT (player_id, name) DO NOTHING", ct,
                ("@p", playerId), ("@n", name), ("@d", data), ("@s", playedSeconds), ("@t", Ms(now))).ConfigureAwait(false)
            : await c.ExecAsync(null, "UPDATE saves SET data = @d, played_seconds = @s, updated_at = @t, version = version + 1 WHERE player_id = @p AND name = @n AND version = @v", ct,
                ("@p", playerId), ("@n", name), ("@d", data), ("@s", playedSeconds), ("@t", Ms(now)), ("@v", expectedVersion)).ConfigureAwait(false);
        if (stored == 1) return new SaveWrite(SaveWriteStatus.Stored, expectedVersion + 1, FromMs(Ms(now)));
        var current = await c.FirstAsync(null, "SELECT version, updated_at FROM saves WHERE player_id = @p AND name = @n",
            r => new VersionRow(r.GetInt64(0), r.GetInt64(1)), ct, ("@p", playerId), ("@n", name)).ConfigureAwait(false);
        return current is null
            ? new SaveWrite(SaveWriteStatus.Conflict, 0, default)
            : new SaveWrite(SaveWriteStatus.Conflict, current.Version, FromMs(current.UpdatedAt));
    }

    public async Task<ScoreStanding> ReportScoreAsync(string board, string playerId, long score, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        // Equal scores rank by who reached them first: tie_key is minus the time, so every key of the rank index sorts the same way.
        var added = await c.ExecAsync(tx, "INSERT INTO scores (board, player_id, score, tie_key, achieved_at) VALUES (@b, @p, @s, @k, @t) ON CONFLICT (board, player_id) DO NOTHING", ct,
            ("@b", board), ("@p", playerId), ("@s", score), ("@k", -Ms(now)), ("@t", Ms(now))).ConfigureAwait(false);
        if (added == 1)
        {
            await CountAsync(c, tx, board, score, +1, ct).ConfigureAwait(false);
        }
        else
        {
            var old = await c.FirstAsync(tx, "SELECT score, tie_key FROM scores WHERE board = @b AND player_id = @p" + LockRow,
                r => new ScoreRow(r.GetInt64(0), r.GetInt64(1), playerId), ct, ("@b", board), ("@p", playerId)).ConfigureAwait(false);
            if (score > old!.Score)
            {
                await c.ExecAsync(tx, "UPDATE scores SET score = @s, tie_key = @k, achieved_at = @t WHERE board = @b AND player_id = @p", ct,
                    ("@b", board), ("@p", playerId), ("@s", score), ("@k", -Ms(now)), ("@t", Ms(now))).ConfigureAwait(false);
                await CountAsync(c, tx, board, old.Score, -1, ct).ConfigureAwait(false);
                await CountAsync(c, tx, board, score, +1, ct).ConfigureAwait(false);
            }
        }
        var mine = await MineAsync(c, tx, board, playerId, ct).ConfigureAwait(false);
        var rank = await RankAsync(c, tx, board, mine!, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return new ScoreStanding(mine!.Score, rank);
    }

    public async Task<IReadOnlyList<RankedScore>> TopAsync(string board, int limit, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        var rows = await c.ListAsync(null, """
            SELECT s.player_id, p.display_name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = @b ORDER BY s.score DESC, s.tie_key DESC, s.player_id DESC LIMIT @n
            """, ReadEntry, ct, ("@b", board), ("@n", limit)).ConfigureAwait(false);
        return Number(rows, 1);
    }

    public async Task<AroundMe> AroundAsync(string board, string playerId, int range, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // The standing, its rank, and both neighbours: three short queries whatever the board's size.
        var mine = await MineAsync(c, null, board, playerId, ct).ConfigureAwait(false);
        var total = await TotalAsync(c, board, ct).ConfigureAwait(false);
        if (mine is null) return new AroundMe(total, null, []);
        var rank = await RankAsync(c, null, board, mine, ct).ConfigureAwait(false);
        var me = new Standing(mine.Score, mine.TieKey, await NameAsync(c, playerId, ct).ConfigureAwait(false), total, rank);
        var near = await c.ListAsync(null, """
            SELECT 0, player_id, display_name, score FROM (
                SELECT s.player_id, p.display_name, s.score, s.tie_key FROM scores s JOIN players p ON p.id = s.player_id
                WHERE s.board = @b AND (s.score, s.tie_key, s.player_id) > (@s, @k, @p)
                ORDER BY s.score, s.tie_key, s.player_id LIMIT @n) above
            UNION ALL
            SELECT 1, player_id, display_name, score FROM (
                SELECT s.player_id, p.display_name, s.score, s.tie_key FROM scores s JOIN players p ON p.id = s.player_id
                WHERE s.board = @b AND (s.score, s.tie_key, s.player_id) < (@s, @k, @p)
                ORDER BY s.score DESC, s.tie_key DESC, s.player_id DESC LIMIT @n) below
            """, r => (Below: r.GetInt32(0) == 1, Entry: new Entry(r.GetString(1), r.NullableString(2), r.GetInt64(3))), ct,
            ("@b", board), ("@s", me.Score), ("@k", me.TieKey), ("@p", playerId), ("@n", range)).ConfigureAwait(false);
        // Each half comes nearest first; the page runs from the best down.
        var above = near.Where(x => !x.Below).Select(x => x.Entry).Reverse().ToList();
        var below = near.Where(x => x.Below).Select(x => x.Entry).ToList();
        var self = new RankedScore(me.Rank, playerId, me.Name, me.Score);
        var entries = new List<RankedScore>(above.Count + below.Count + 1);
        entries.AddRange(Number(above, me.Rank - above.Count));
        entries.Add(self);
        entries.AddRange(Number(below, me.Rank + 1));
        return new AroundMe(me.Total, self, entries);
    }

    public async Task<long> CountScoresAsync(string board, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await TotalAsync(c, board, ct).ConfigureAwait(false);
    }

    public async Task<StoreTotals> TotalsAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        async Task<long> Count(string sql) => await c.ScalarLongAsync(null, sql, ct).ConfigureAwait(false);
        return new StoreTotals(
            await Count("SELECT COUNT(*) FROM players").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM devices").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM saves").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM scores").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM sessions WHERE revoked_at IS NULL").ConfigureAwait(false));
    }

    /// <summary>Bulk import of players with one score each, in one transaction (benchmarks and load tests fill a board with it).</summary>
    internal async Task SeedScoresAsync(string board, IReadOnlyList<(string PlayerId, long Score, DateTimeOffset At)> rows, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        await using var player = c.Command("INSERT INTO players (id, created_at) VALUES (@p, @t) ON CONFLICT (id) DO NOTHING", tx, ("@p", ""), ("@t", 0L));
        await using var score = c.Command("INSERT INTO scores (board, player_id, score, tie_key, achieved_at) VALUES (@b, @p, @s, @k, @t)", tx,
            ("@b", board), ("@p", ""), ("@s", 0L), ("@k", 0L), ("@t", 0L));
        foreach (var (id, value, at) in rows)
        {
            player.Parameters["@p"].Value = id;
            player.Parameters["@t"].Value = Ms(at);
            await player.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            score.Parameters["@p"].Value = id;
            score.Parameters["@s"].Value = value;
            score.Parameters["@k"].Value = -Ms(at);
            score.Parameters["@t"].Value = Ms(at);
            await score.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await c.ExecAsync(tx, "DELETE FROM score_counts WHERE board = @b", ct, ("@b", board)).ConfigureAwait(false);
        await c.ExecAsync(tx, "INSERT INTO score_counts (board, score, players) SELECT board, score, COUNT(*) FROM scores WHERE board = @b GROUP BY board, score", ct, ("@b", board)).ConfigureAwait(false);
        await c.ExecAsync(tx, "DELETE FROM score_buckets WHERE board = @b", ct, ("@b", board)).ConfigureAwait(false);
        await c.ExecAsync(tx, $"INSERT INTO score_buckets (board, bucket, players) SELECT board, score / {BucketWidth}, SUM(players) FROM score_counts WHERE board = @b GROUP BY board, score / {BucketWidth}", ct, ("@b", board)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        await c.ExecAsync(null, AfterBulkLoad, ct).ConfigureAwait(false);
    }

    private static async Task<bool> RevokeAsync(DbConnection c, DbTransaction? tx, string sessionId, string reason, DateTimeOffset now, CancellationToken ct)
        => await c.ExecAsync(tx, "UPDATE sessions SET revoked_at = @t, revoke_reason = @r WHERE id = @s AND revoked_at IS NULL", ct,
            ("@s", sessionId), ("@t", Ms(now)), ("@r", reason)).ConfigureAwait(false) == 1;

    /// <summary>Refreshes the planner's statistics (and PostgreSQL's visibility map) after a bulk import.</summary>
    protected virtual string AfterBulkLoad => "ANALYZE";

    /// <summary>Locks the row read inside a write transaction where the database needs asking (SQLite's writers already queue).</summary>
    protected virtual string LockRow => "";

    private static Task<ScoreRow?> MineAsync(DbConnection c, DbTransaction? tx, string board, string playerId, CancellationToken ct)
        => c.FirstAsync(tx, "SELECT score, tie_key FROM scores WHERE board = @b AND player_id = @p",
            r => new ScoreRow(r.GetInt64(0), r.GetInt64(1), playerId), ct, ("@b", board), ("@p", playerId));

    private static Task<long> TotalAsync(DbConnection c, string board, CancellationToken ct)
        => c.ScalarLongAsync(null, "SELECT COALESCE(SUM(players), 0) FROM score_buckets WHERE board = @b", ct, ("@b", board));

    private static async Task<string?> NameAsync(DbConnection c, string playerId, CancellationToken ct)
        => (await c.FirstAsync(null, "SELECT display_name FROM players WHERE id = @p", r => new NameRow(r.NullableString(0)), ct, ("@p", playerId)).ConfigureAwait(false))?.Name;

    /// <summary>Scores per bucket of the second count table; a rank adds whole buckets above and the scores above inside its own. Fixed by migration 5.</summary>
    internal const long BucketWidth = 64;

    private static async Task CountAsync(DbConnection c, DbTransaction tx, string board, long score, int delta, CancellationToken ct)
    {
        var bucket = score / BucketWidth;
        if (delta > 0)
        {
            await c.ExecAsync(tx, "INSERT INTO score_counts (board, score, players) VALUES (@b, @s, 1) ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + 1", ct,
                ("@b", board), ("@s", score)).ConfigureAwait(false);
            await c.ExecAsync(tx, "INSERT INTO score_buckets (board, bucket, players) VALUES (@b, @q, 1) ON CONFLICT (board, bucket) DO UPDATE SET players = score_buckets.players + 1", ct,
                ("@b", board), ("@q", bucket)).ConfigureAwait(false);
            return;
        }
        await c.ExecAsync(tx, "UPDATE score_counts SET players = players - 1 WHERE board = @b AND score = @s", ct, ("@b", board), ("@s", score)).ConfigureAwait(false);
        await c.ExecAsync(tx, "DELETE FROM score_counts WHERE board = @b AND score = @s AND players <= 0", ct, ("@b", board), ("@s", score)).ConfigureAwait(false);
        await c.ExecAsync(tx, "UPDATE score_buckets SET players = players - 1 WHERE board = @b AND bucket = @q", ct, ("@b", board), ("@q", bucket)).ConfigureAwait(false);
        await c.ExecAsync(tx, "DELETE FROM score_buckets WHERE board = @b AND bucket = @q AND players <= 0", ct, ("@b", board), ("@q", bucket)).ConfigureAwait(false);
    }

    /// <summary>The SQL for the number of players on higher scores than @s (bucket @q = @s / width, @hi = first score of the next bucket).</summary>
    private const string HigherSql = """
        (SELECT COALESCE(SUM(players), 0) FROM score_buckets WHERE board = @b AND bucket > @q)
        + (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = @b AND score > @s AND score < @hi)
        """;

    private static async Task<long> RankAsync(DbConnection c, DbTransaction? tx, string board, ScoreRow mine, CancellationToken ct)
    {
        // Players on higher scores come from the counts (a sum over buckets, not a count over players);
        // only the ties are counted one by one, with the same comparison as the around-me pages, so ranks agree.
        var bucket = mine.Score / BucketWidth;
        var ahead = await c.ScalarLongAsync(tx, "SELECT " + HigherSql + """
            + (SELECT COUNT(*) FROM scores WHERE board = @b AND score = @s AND (tie_key, player_id) > (@k, @p))
            """, ct, ("@b", board), ("@s", mine.Score), ("@q", bucket), ("@hi", (bucket + 1) * BucketWidth), ("@k", mine.TieKey), ("@p", mine.PlayerId)).ConfigureAwait(false);
        return ahead + 1;
    }

    private static List<RankedScore> Number(List<Entry> rows, long first)
    {
        var list = new List<RankedScore>(rows.Count);
        for (var i = 0; i < rows.Count; i++) list.Add(new RankedScore(first + i, rows[i].PlayerId, rows[i].Name, rows[i].Score));
        return list;
    }

    private static Entry ReadEntry(DbDataReader r) => new(r.GetString(0), r.NullableString(1), r.GetInt64(2));

    private sealed record Entry(string PlayerId, string? Name, long Score);

    private sealed record ScoreRow(long Score, long TieKey, string PlayerId);

    private sealed record RefreshRow(string SessionId, long ExpiresAt, long? UsedAt, string PlayerId, long? RevokedAt);

    private sealed record LinkRow(string PlayerId, long ExpiresAt);

    private sealed record VersionRow(long Version, long UpdatedAt);

    private sealed record Standing(long Score, long TieKey, string? Name, long Total, long Rank);

    private sealed record NameRow(string? Name);
}
