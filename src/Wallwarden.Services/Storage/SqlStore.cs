/*
 * Keeps players, devices, sessions, refresh tokens, link codes and saves in an SQL database. Each
 * operation opens its own connection through OpenAsync and disposes it when done, so nothing is
 * carried from call to call here. Writes that depend on one another share a transaction from
 * BeginAsync, and leaving before CommitAsync undoes them; elsewhere one conditional statement
 * decides, and its count of changed rows or its returned row tells the outcome. Expiry is compared
 * in the stored number form, never as dates. MigrateAsync has to build the schema before the
 * methods that use its tables can work.
 */
using System.Data.Common;
using static Wallwarden.Services.Storage.Db;

namespace Wallwarden.Services.Storage;

/// <summary>The store over plain SQL that both SQLite and PostgreSQL run; subclasses only open connections. Leaderboards: SqlStore.Leaderboards.cs.</summary>
public abstract partial class SqlStore : IServiceStore
{
    public abstract string Kind { get; }

    /// <summary>
    /// Must return a connection that is already open and set up. The caller owns it and disposes
    /// it, so an override that fails halfway has to dispose it itself.
    /// </summary>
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
        // Created inside the transaction, so a failed migration takes this table back with
        // everything else.
        await c.ExecAsync(tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)", ct).ConfigureAwait(false);
        // On a new database the table is empty and MAX gives SQL NULL, so the first step runs only
        // if ScalarLongAsync turns that into a number below its version.
        var current = await c.ScalarLongAsync(tx, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
        // Compared with the newest known step rather than the requested version: a schema this
        // build doesn't know is refused before any step touches it.
        if (current > Migrations.Latest)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {Migrations.Latest}; use a newer server.");
        foreach (var step in Migrations.All)
        {
            // With current 2 and a target of 4, only steps 3 and 4 run. A target at or below
            // current runs nothing, as there is no way down. Steps run in the order of
            // Migrations.All, so that list has to be ascending.
            if (step.Version <= current || step.Version > version) continue;
            await c.ExecAsync(tx, step.Sql, ct).ConfigureAwait(false);
            // Recording the step in the same transaction as its SQL keeps the two in agreement: a
            // step is either applied and listed, or neither.
            await c.ExecAsync(tx, "INSERT INTO schema_version (version, name, applied_at) VALUES (@v, @n, @t)", ct,
                ("@v", step.Version), ("@n", step.Name), ("@t", Ms(DateTimeOffset.UtcNow))).ConfigureAwait(false);
        }
        // One commit covers the whole run, so if step 4 fails, step 3 is undone too and the next
        // start begins again from the old version.
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public async Task<int> SchemaVersionAsync(CancellationToken ct = default)
    {
        // Reads schema_version without creating it, so a migration must have run first or the
        // query fails.
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return (int)await c.ScalarLongAsync(null, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
    }

    /// <summary>
    /// A database that can't be reached shows up as an exception from OpenAsync or the query, not
    /// as false.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await c.ScalarLongAsync(null, "SELECT 1", ct).ConfigureAwait(false) == 1;
    }

    public async Task<DeviceRecord?> GetDeviceAsync(string deviceId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // The reader's indexes follow the column order of the SELECT; change the two together,
        // here and in the other reads.
        return await c.FirstAsync(null, "SELECT id, player_id, secret_hash FROM devices WHERE id = @d",
            r => new DeviceRecord(r.GetString(0), r.GetString(1), r.GetString(2)), ct, ("@d", deviceId)).ConfigureAwait(false);
    }

    /// <summary>
    /// Adds a player and its first device together. False means the device id was already taken,
    /// and then nothing is kept; a player id that already exists throws instead.
    /// </summary>
    public async Task<bool> CreatePlayerWithDeviceAsync(string playerId, string deviceId, string secretHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        await c.ExecAsync(tx, "INSERT INTO players (id, created_at) VALUES (@p, @t)", ct, ("@p", playerId), ("@t", Ms(now))).ConfigureAwait(false);
        var added = await c.ExecAsync(tx, "INSERT INTO devices (id, player_id, secret_hash, created_at) VALUES (@d, @p, @h, @t) ON CONFLICT (id) DO NOTHING", ct,
            ("@d", deviceId), ("@p", playerId), ("@h", secretHash), ("@t", Ms(now))).ConfigureAwait(false);
        // The conflict clause turns a duplicate device id into zero added rows rather than an
        // error. The rollback is needed because the player row is already inserted and would
        // otherwise be left without a device.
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

    /// <summary>
    /// Points a device at a player, whether or not the device is known, and returns the ids of the
    /// sessions this call ended so the caller can act on them.
    /// </summary>
    public async Task<IReadOnlyList<string>> BindDeviceAsync(string deviceId, string playerId, string secretHash, string reason, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        var updated = await c.ExecAsync(tx, "UPDATE devices SET player_id = @p, secret_hash = @h, linked_at = @t WHERE id = @d", ct,
            ("@d", deviceId), ("@p", playerId), ("@h", secretHash), ("@t", Ms(now))).ConfigureAwait(false);
        // No row was updated, so the device is new and is inserted with equal created_at and
        // linked_at. A known device keeps its created_at and only has linked_at moved.
        if (updated == 0)
        {
            await c.ExecAsync(tx, "INSERT INTO devices (id, player_id, secret_hash, created_at, linked_at) VALUES (@d, @p, @h, @t, @t)", ct,
                ("@d", deviceId), ("@p", playerId), ("@h", secretHash), ("@t", Ms(now))).ConfigureAwait(false);
        }
        // Ends the device's live sessions that belong to other players. Sessions of the player
        // being bound stay open, and those revoked earlier keep their first time and reason and
        // are not returned.
        var revoked = await c.ListAsync(tx,
            "UPDATE sessions SET revoked_at = @t, revoke_reason = @r WHERE device_id = @d AND player_id <> @p AND revoked_at IS NULL RETURNING id",
            r => r.GetString(0), ct, ("@d", deviceId), ("@p", playerId), ("@t", Ms(now)), ("@r", reason)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return revoked;
    }

    /// <summary>
    /// The session and its first refresh token are committed together, so a failure can't leave a
    /// session that has no token to renew it.
    /// </summary>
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

    /// <summary>
    /// Swaps a refresh token for a new one in the same session. The checks run in a fixed order:
    /// unknown, revoked session, reused, expired, then rotated. The order matters, since a token
    /// that is both used and expired must count as reused: used at 3000, expiring at 5000 and shown
    /// again at 9000, it still ends the session.
    /// </summary>
    public async Task<RefreshOutcome> RotateRefreshTokenAsync(string oldHash, string newHash, DateTimeOffset newExpiresAt, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        var row = await c.FirstAsync(tx,
            "SELECT r.session_id, r.expires_at, r.used_at, s.player_id, s.revoked_at FROM refresh_tokens r JOIN sessions s ON s.id = r.session_id WHERE r.token_hash = @h",
            r => new RefreshRow(r.GetString(0), r.GetInt64(1), r.NullableLong(2), r.GetString(3), r.NullableLong(4)), ct, ("@h", oldHash)).ConfigureAwait(false);
        // Returning here without a commit is harmless because nothing has been written yet; the
        // same holds for the revoked and expired results.
        if (row is null) return new RefreshOutcome(RefreshStatus.Unknown, null, null);
        if (row.RevokedAt is not null) return new RefreshOutcome(RefreshStatus.Revoked, row.SessionId, row.PlayerId);
        // A token used twice was copied: the whole session ends, for the thief and the owner alike.
        var taken = row.UsedAt is null && row.ExpiresAt > Ms(now)
            && await c.ExecAsync(tx, "UPDATE refresh_tokens SET used_at = @t WHERE token_hash = @h AND used_at IS NULL", ct, ("@h", oldHash), ("@t", Ms(now))).ConfigureAwait(false) == 1;
        // Reached in two ways: the row was already marked used when read, or it looked unused and
        // unexpired but the conditional UPDATE changed no row because another request used it in
        // between. Both count as reuse.
        if (!taken && (row.UsedAt is not null || row.ExpiresAt > Ms(now)))
        {
            await RevokeAsync(c, tx, row.SessionId, "refresh token reused", now, ct).ConfigureAwait(false);
            // The revocation has to be committed before returning, or disposing the transaction
            // would undo it and leave the session alive.
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return new RefreshOutcome(RefreshStatus.Reused, row.SessionId, row.PlayerId);
        }
        // What remains is an unused token past its time. The limit itself is already too late:
        // expiring at 5000 and shown at 5000 gives Expired. The session is not revoked.
        if (!taken) return new RefreshOutcome(RefreshStatus.Expired, row.SessionId, row.PlayerId);
        // Shares the transaction with the used_at mark. If the mark were kept without this row,
        // the client would hold only a used token, and its next try would end the session as
        // reuse.
        await c.ExecAsync(tx, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@h, @s, @e)", ct,
            ("@h", newHash), ("@s", row.SessionId), ("@e", Ms(newExpiresAt))).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return new RefreshOutcome(RefreshStatus.Rotated, row.SessionId, row.PlayerId);
    }

    public async Task<bool> RevokeSessionAsync(string sessionId, string reason, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // A single statement, so no transaction is needed. False means the session is unknown or
        // was already revoked.
        return await RevokeAsync(c, null, sessionId, reason, now, ct).ConfigureAwait(false);
    }

    public async Task PutLinkCodeAsync(string codeHash, string playerId, DateTimeOffset expiresAt, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // Delete and insert go together, so if the insert fails the player's earlier code is still
        // there.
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
        // Null covers both an unknown code and an expired one, and the expired one is deleted all
        // the same. A code expiring at 1000 is refused at 1000, matching the sweep in
        // PutLinkCodeAsync.
        return row is not null && row.ExpiresAt > Ms(now) ? row.PlayerId : null;
    }

    public async Task<SaveRecord?> GetSaveAsync(string playerId, string name, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await c.FirstAsync(null, "SELECT player_id, name, data, version, played_seconds, updated_at FROM saves WHERE player_id = @p AND name = @n",
            r => new SaveRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetDouble(4), FromMs(r.GetInt64(5))), ct,
            ("@p", playerId), ("@n", name)).ConfigureAwait(false);
    }

    /// <summary>
    /// Stores a save only if the caller saw the latest version. An expectedVersion of 0 means "no
    /// save yet" and inserts version 1; any other value must equal the stored version, so 3 over a
    /// stored 3 becomes 4, while 3 over a stored 5 changes nothing and reports a conflict with 5.
    /// </summary>
    public async Task<SaveWrite> PutSaveAsync(string playerId, string name, string data, double playedSeconds, long expectedVersion, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // One statement decides: the row changes only if it still holds the version the writer read.
        var stored = expectedVersion == 0
            ? await c.ExecAsync(null, "INSERT INTO saves (player_id, name, data, version, played_seconds, updated_at) VALUES (@p, @n, @d, 1, @s, @t) ON CONFLICT (player_id, name) DO NOTHING", ct,
                ("@p", playerId), ("@n", name), ("@d", data), ("@s", playedSeconds), ("@t", Ms(now))).ConfigureAwait(false)
            : await c.ExecAsync(null, "UPDATE saves SET data = @d, played_seconds = @s, updated_at = @t, version = version + 1 WHERE player_id = @p AND name = @n AND version = @v", ct,
                ("@p", playerId), ("@n", name), ("@d", data), ("@s", playedSeconds), ("@t", Ms(now)), ("@v", expectedVersion)).ConfigureAwait(false);
        // The insert writes 1 and the update adds 1, so expectedVersion + 1 is right for both.
        // Sending now through the stored form and back returns the same time that GetSaveAsync
        // will read later.
        if (stored == 1) return new SaveWrite(SaveWriteStatus.Stored, expectedVersion + 1, FromMs(Ms(now)));
        // A separate read after the refused write, so it reports the version present now, which
        // may be newer than the one that caused the conflict. No row, as when updating a save that
        // doesn't exist, is reported as version 0.
        var current = await c.FirstAsync(null, "SELECT version, updated_at FROM saves WHERE player_id = @p AND name = @n",
            r => new VersionRow(r.GetInt64(0), r.GetInt64(1)), ct, ("@p", playerId), ("@n", name)).ConfigureAwait(false);
        return current is null
            ? new SaveWrite(SaveWriteStatus.Conflict, 0, default)
            : new SaveWrite(SaveWriteStatus.Conflict, current.Version, FromMs(current.UpdatedAt));
    }

    public async Task<StoreTotals> TotalsAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // The counts share one connection and are awaited in turn. With no transaction around
        // them, they may reflect slightly different moments.
        async Task<long> Count(string sql) => await c.ScalarLongAsync(null, sql, ct).ConfigureAwait(false);
        return new StoreTotals(
            await Count("SELECT COUNT(*) FROM players").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM devices").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM saves").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM scores").ConfigureAwait(false),
            await Count("SELECT COUNT(*) FROM sessions WHERE revoked_at IS NULL").ConfigureAwait(false));
    }

    /// <summary>
    /// The revoked_at IS NULL condition lets only the first revocation through, so its time and
    /// reason are never overwritten and only that call returns true. Pass the caller's transaction
    /// to have it commit with other work, or null to let it stand alone.
    /// </summary>
    private static async Task<bool> RevokeAsync(DbConnection c, DbTransaction? tx, string sessionId, string reason, DateTimeOffset now, CancellationToken ct)
        => await c.ExecAsync(tx, "UPDATE sessions SET revoked_at = @t, revoke_reason = @r WHERE id = @s AND revoked_at IS NULL", ct,
            ("@s", sessionId), ("@t", Ms(now)), ("@r", reason)).ConfigureAwait(false) == 1;

    /// <summary>
    /// Times stay as stored numbers for direct comparison. UsedAt belongs to the token, RevokedAt
    /// to its session; null means it hasn't happened.
    /// </summary>
    private sealed record RefreshRow(string SessionId, long ExpiresAt, long? UsedAt, string PlayerId, long? RevokedAt);

    private sealed record LinkRow(string PlayerId, long ExpiresAt);

    private sealed record VersionRow(long Version, long UpdatedAt);
}
