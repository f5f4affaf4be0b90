/*
 * Holds the database schema as an ordered list of SQL scripts, each with the version it brings the
 * schema to. Later steps build on earlier ones: tables come before those that reference them, and
 * the two count tables are filled from data already stored. Latest is taken from the end of the
 * list, so a new step goes last and carries the highest number.
 */
namespace Wallwarden.Services.Storage;

/// <summary>
/// The schema, one numbered step at a time. A shipped step never changes: a new need is a new step.
/// The SQL is plain and runs unchanged on SQLite and PostgreSQL (times are Unix milliseconds,
/// hashes are hex text).
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Name is a description for people; Version gives the step its place, and Sql may hold several
    /// statements.
    /// </summary>
    public sealed record Step(int Version, string Name, string Sql);

    /// <summary>
    /// Steps 4 and 5 create a table and also fill it, so boards that already have scores get
    /// correct counts at once. Step 4 counts the rows of scores, and step 5 sums the result of step
    /// 4, so their order matters. The 64 in step 5 must equal SqlStore.BucketWidth: with
    /// whole-number division, scores 64 to 127 fall in bucket 1, and the store later looks for them
    /// there. A different width in either place would make ranks add up the wrong buckets.
    /// </summary>
    public static readonly IReadOnlyList<Step> All =
    [
        new(1, "players, devices, sessions, link codes", """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                display_name TEXT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE devices (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                secret_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                linked_at BIGINT NULL
            );
            CREATE INDEX devices_by_player ON devices(player_id);
            CREATE TABLE sessions (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                device_id TEXT NOT NULL REFERENCES devices(id),
                created_at BIGINT NOT NULL,
                revoked_at BIGINT NULL,
                revoke_reason TEXT NULL
            );
            CREATE INDEX sessions_by_device ON sessions(device_id);
            CREATE TABLE refresh_tokens (
                token_hash TEXT PRIMARY KEY,
                session_id TEXT NOT NULL REFERENCES sessions(id),
                expires_at BIGINT NOT NULL,
                used_at BIGINT NULL
            );
            CREATE INDEX refresh_tokens_by_session ON refresh_tokens(session_id);
            CREATE TABLE link_codes (
                code_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                expires_at BIGINT NOT NULL
            );
            CREATE INDEX link_codes_by_player ON link_codes(player_id);
            """),
        new(2, "saves", """
            CREATE TABLE saves (
                player_id TEXT NOT NULL REFERENCES players(id),
                name TEXT NOT NULL,
                data TEXT NOT NULL,
                version BIGINT NOT NULL,
                played_seconds DOUBLE PRECISION NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, name)
            );
            """),
        new(3, "leaderboard scores", """
            CREATE TABLE scores (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                score BIGINT NOT NULL,
                tie_key BIGINT NOT NULL,
                achieved_at BIGINT NOT NULL,
                PRIMARY KEY (board, player_id)
            );
            CREATE INDEX scores_by_rank ON scores(board, score, tie_key, player_id);
            """),
        new(4, "players per score, so a rank is a sum over scores instead of a count over players", """
            CREATE TABLE score_counts (
                board TEXT NOT NULL,
                score BIGINT NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (board, score)
            );
            INSERT INTO score_counts (board, score, players) SELECT board, score, COUNT(*) FROM scores GROUP BY board, score;
            """),
        new(5, "players per 64 scores, so a rank sums a few buckets and one bucket's scores", """
            CREATE TABLE score_buckets (
                board TEXT NOT NULL,
                bucket BIGINT NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (board, bucket)
            );
            INSERT INTO score_buckets (board, bucket, players) SELECT board, score / 64, SUM(players) FROM score_counts GROUP BY board, score / 64;
            """),
    ];

    /// <summary>
    /// Reads the last entry rather than searching for the highest, so it is right only while the
    /// list is in ascending order; with the steps above it gives 5.
    /// </summary>
    public static int Latest => All[^1].Version;
}
