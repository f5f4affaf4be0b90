/*
 * Records best scores and answers ranks, top lists and the page around one player.
 * ReportScoreAsync changes a player's row and, through CountAsync, the two count tables in the
 * same transaction, since RankAsync and TotalAsync trust those counts instead of reading every
 * row. SeedScoresAsync skips that path and rebuilds the board's counts at the end. One order holds
 * throughout: score, then tie_key, then player_id, all descending, and the rank, the top list and
 * the around-me page must keep to it or their positions would disagree.
 */
using System.Data.Common;
using static Wallwarden.Services.Storage.Db;

namespace Wallwarden.Services.Storage;

/// <summary>
/// Leaderboards: one row per player and board with the best score, plus players counted per score
/// and per bucket of scores, so a rank is a short sum instead of a count over the whole board.
/// </summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// Tries an insert first, and only when the player already has a row compares it with the new
    /// score. An equal or lower score changes nothing, so a player who repeats a best keeps the
    /// earlier time and the better place among ties.
    /// </summary>
    public async Task<ScoreStanding> ReportScoreAsync(string board, string playerId, long score, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        // Equal scores rank by who reached them first: tie_key is minus the time, so every key of the rank index sorts the same way.
        var added = await c.ExecAsync(tx, "INSERT INTO scores (board, player_id, score, tie_key, achieved_at) VALUES (@b, @p, @s, @k, @t) ON CONFLICT (board, player_id) DO NOTHING", ct,
            ("@b", board), ("@p", playerId), ("@s", score), ("@k", -Ms(now)), ("@t", Ms(now))).ConfigureAwait(false);
        // One affected row means this is the player's first score on the board, so there is no old
        // score to take out of the counts.
        if (added == 1)
        {
            await CountAsync(c, tx, board, score, +1, ct).ConfigureAwait(false);
        }
        else
        {
            // LockRow holds the row until commit where the database needs it, so the old score
            // taken out of the counts below is the one really stored.
            var old = await c.FirstAsync(tx, "SELECT score, tie_key FROM scores WHERE board = @b AND player_id = @p" + LockRow,
                r => new ScoreRow(r.GetInt64(0), r.GetInt64(1), playerId), ct, ("@b", board), ("@p", playerId)).ConfigureAwait(false);
            if (score > old!.Score)
            {
                await c.ExecAsync(tx, "UPDATE scores SET score = @s, tie_key = @k, achieved_at = @t WHERE board = @b AND player_id = @p", ct,
                    ("@b", board), ("@p", playerId), ("@s", score), ("@k", -Ms(now)), ("@t", Ms(now))).ConfigureAwait(false);
                // The player moves from the old score to the new one in both count tables. Going
                // from 100 to 130 takes one from score 100 and bucket 1, and adds one to score 130
                // and bucket 2. Leaving out either call would count the player twice or not at
                // all.
                await CountAsync(c, tx, board, old.Score, -1, ct).ConfigureAwait(false);
                await CountAsync(c, tx, board, score, +1, ct).ConfigureAwait(false);
            }
        }
        // Read again inside the transaction, so it sees the write above, or the older best when
        // that was kept. The row must exist by now, hence the null-forgiving use below.
        var mine = await MineAsync(c, tx, board, playerId, ct).ConfigureAwait(false);
        var rank = await RankAsync(c, tx, board, mine!, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return new ScoreStanding(mine!.Score, rank);
    }

    /// <summary>
    /// The rank is simply the position in the sorted result, starting at 1. Because tie_key is
    /// negative time, a score reached at 1000 has key -1000 and sorts ahead of one reached at 2000
    /// with key -2000.
    /// </summary>
    public async Task<IReadOnlyList<RankedScore>> TopAsync(string board, int limit, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        var rows = await c.ListAsync(null, """
            SELECT s.player_id, p.display_name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = @b ORDER BY s.score DESC, s.tie_key DESC, s.player_id DESC LIMIT @n
            """, ReadEntry, ct, ("@b", board), ("@n", limit)).ConfigureAwait(false);
        return Number(rows, 1);
    }

    /// <summary>
    /// Returns up to range players on each side of the given one, so at most 2 × range + 1 entries.
    /// A player with no score gets the board's total, no own entry and an empty list.
    /// </summary>
    public async Task<AroundMe> AroundAsync(string board, string playerId, int range, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        // The standing, its rank, and both neighbours: three short queries whatever the board's size.
        var mine = await MineAsync(c, null, board, playerId, ct).ConfigureAwait(false);
        var total = await TotalAsync(c, board, ct).ConfigureAwait(false);
        if (mine is null) return new AroundMe(total, null, []);
        var rank = await RankAsync(c, null, board, mine, ct).ConfigureAwait(false);
        var me = new Standing(mine.Score, mine.TieKey, await NameAsync(c, playerId, ct).ConfigureAwait(false), total, rank);
        // The row comparison takes all three sort keys together, so tied players fall on the
        // correct side and the player's own row on neither. The upper half sorts ascending so that
        // LIMIT keeps the nearest players rather than the board's best. The leading 0 or 1 tells
        // the halves apart after the union.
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
        // Ranks are counted back from the player's own: at rank 10 with 3 rows above, numbering
        // starts at 7 and gives 7, 8 and 9, and the rows below start at 11.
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

    /// <summary>Bulk import of players with one score each, in one transaction (benchmarks and load tests fill a board with it).</summary>
    internal async Task SeedScoresAsync(string board, IReadOnlyList<(string PlayerId, long Score, DateTimeOffset At)> rows, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await BeginAsync(c, ct).ConfigureAwait(false);
        // Both commands are built once with placeholder values, and the loop only swaps the values
        // in. A player who already exists is left as is.
        await using var player = c.Command("INSERT INTO players (id, created_at) VALUES (@p, @t) ON CONFLICT (id) DO NOTHING", tx, ("@p", ""), ("@t", 0L));
        // There is no conflict clause here: a player who already has a score on this board makes
        // the insert fail, and the import ends before its commit.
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
        // The loop above bypasses CountAsync, so the board's counts are rebuilt from all its rows,
        // including any from before the import. Old counts go first, or the inserts would collide
        // with their primary keys. Buckets are summed from score_counts, so that table must be
        // finished before them.
        await c.ExecAsync(tx, "DELETE FROM score_counts WHERE board = @b", ct, ("@b", board)).ConfigureAwait(false);
        await c.ExecAsync(tx, "INSERT INTO score_counts (board, score, players) SELECT board, score, COUNT(*) FROM scores WHERE board = @b GROUP BY board, score", ct, ("@b", board)).ConfigureAwait(false);
        await c.ExecAsync(tx, "DELETE FROM score_buckets WHERE board = @b", ct, ("@b", board)).ConfigureAwait(false);
        await c.ExecAsync(tx, $"INSERT INTO score_buckets (board, bucket, players) SELECT board, score / {BucketWidth}, SUM(players) FROM score_counts WHERE board = @b GROUP BY board, score / {BucketWidth}", ct, ("@b", board)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        // Runs after the commit and without a transaction, because PostgreSQL refuses VACUUM
        // inside a transaction block.
        await c.ExecAsync(null, AfterBulkLoad, ct).ConfigureAwait(false);
    }

    /// <summary>Refreshes the planner's statistics (and PostgreSQL's visibility map) after a bulk import.</summary>
    protected virtual string AfterBulkLoad => "ANALYZE";

    /// <summary>Locks the row read inside a write transaction where the database needs asking (SQLite's writers already queue).</summary>
    protected virtual string LockRow => "";

    /// <summary>
    /// Takes no row lock, unlike the read in ReportScoreAsync; null means the player has no score
    /// on this board.
    /// </summary>
    private static Task<ScoreRow?> MineAsync(DbConnection c, DbTransaction? tx, string board, string playerId, CancellationToken ct)
        => c.FirstAsync(tx, "SELECT score, tie_key FROM scores WHERE board = @b AND player_id = @p",
            r => new ScoreRow(r.GetInt64(0), r.GetInt64(1), playerId), ct, ("@b", board), ("@p", playerId));

    /// <summary>
    /// Each scored player is counted in exactly one bucket, so the bucket sum is the number of
    /// players; an empty board gives 0.
    /// </summary>
    private static Task<long> TotalAsync(DbConnection c, string board, CancellationToken ct)
        => c.ScalarLongAsync(null, "SELECT COALESCE(SUM(players), 0) FROM score_buckets WHERE board = @b", ct, ("@b", board));

    /// <summary>
    /// Null stands both for an unknown player and for one without a display name; NameRow lets
    /// FirstAsync return a row whose name is null.
    /// </summary>
    private static async Task<string?> NameAsync(DbConnection c, string playerId, CancellationToken ct)
        => (await c.FirstAsync(null, "SELECT display_name FROM players WHERE id = @p", r => new NameRow(r.NullableString(0)), ct, ("@p", playerId)).ConfigureAwait(false))?.Name;

    /// <summary>Scores per bucket of the second count table; a rank adds whole buckets above and the scores above inside its own. Fixed by migration 5.</summary>
    internal const long BucketWidth = 64;

    /// <summary>
    /// Adds or removes exactly one player; only the sign of delta is used. It must share the
    /// transaction that changes the scores row, or a failure between them would leave the counts
    /// wrong.
    /// </summary>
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
        // Takes one off, then deletes the row if nobody is left on that score, so the table holds
        // only scores in use. The bucket below is treated the same way.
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

    /// <summary>
    /// The rank is one more than the number of players ahead, so the best player gets 1, and tied
    /// scores still get different ranks.
    /// </summary>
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

    /// <summary>
    /// Expects rows already sorted best first, and gives them consecutive ranks from first.
    /// </summary>
    private static List<RankedScore> Number(List<Entry> rows, long first)
    {
        var list = new List<RankedScore>(rows.Count);
        for (var i = 0; i < rows.Count; i++) list.Add(new RankedScore(first + i, rows[i].PlayerId, rows[i].Name, rows[i].Score));
        return list;
    }

    /// <summary>
    /// Column order must match the SELECT in TopAsync; the around-me query has an extra leading
    /// column and reads its rows itself.
    /// </summary>
    private static Entry ReadEntry(DbDataReader r) => new(r.GetString(0), r.NullableString(1), r.GetInt64(2));

    private sealed record Entry(string PlayerId, string? Name, long Score);

    /// <summary>
    /// Carries the three sort keys of one row, which is all RankAsync needs to place it.
    /// </summary>
    private sealed record ScoreRow(long Score, long TieKey, string PlayerId);

    private sealed record Standing(long Score, long TieKey, string? Name, long Total, long Rank);

    private sealed record NameRow(string? Name);
}
