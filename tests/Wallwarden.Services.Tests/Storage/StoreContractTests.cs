/*
 * Holds the store to one behaviour on each database kind that TestStore.Kinds yields. A test
 * creates its own TestStore, opens one or more stores over that database, and checks both what a
 * call returns and what a later read finds. Times are passed in as offsets from T0, so expiry and
 * tie order do not depend on the wall clock. The checks cover migrations, saves, score ranks,
 * sessions, refresh tokens and link codes.
 */
using Wallwarden.Services.Storage;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Storage;

/// <summary>What every store must do, run on SQLite and on PostgreSQL alike.</summary>
public sealed class StoreContractTests
{
    // Fixed literals of the test's own, straight into SQL: no outside input.
    private static async Task RawAsync(TestStore db, string sql)
    {
        // Goes round the store's own methods to write rows as they stand. Location is a file path
        // for SQLite, which needs the "Data Source=" prefix, and a whole connection string
        // otherwise.
        await using System.Data.Common.DbConnection c = db.Kind == "sqlite"
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db.Location)
            : new Npgsql.NpgsqlConnection(db.Location);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    public static TheoryData<string> Kinds => TestStore.Kinds();

    [PostgresFact]
    public async Task PostgreSQL_answers_where_the_tests_expect_it()
    {
        await using var db = await TestStore.CreateAsync("postgres");
        Assert.True(await db.Open().PingAsync());
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Migrations_run_from_empty_to_the_latest_and_again_change_nothing(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        // Open gives a store without migrating it, so the test runs the migration itself; other
        // tests use OpenMigratedAsync.
        var store = db.Open();
        await store.MigrateAsync();
        Assert.Equal(Migrations.Latest, await store.SchemaVersionAsync());
        // A row written between the two runs shows that the second migration keeps existing data.
        await store.CreatePlayerWithDeviceAsync("P1", "device-0001", "h", T0);

        // A second store over the same database repeats the migration, as a restarted server
        // would.
        await db.Open().MigrateAsync();

        Assert.Equal(Migrations.Latest, await store.SchemaVersionAsync());
        Assert.NotNull(await store.GetPlayerAsync("P1"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Scores_stored_before_the_rank_counts_existed_rank_right_after_migrating(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var old = (SqlStore)db.Open();
        // Stops at version 3 so that the rows below go in before later migrations run, which must
        // then build the rank counts from them.
        await old.MigrateToAsync(3);
        // Scores on both sides of a bucket edge, written as the version-3 server wrote them.
        (string Id, long Score)[] rows = [("A", 63), ("B", 64), ("C", 64), ("D", 130), ("E", 0)];
        for (var i = 0; i < rows.Length; i++)
        {
            var (id, score) = rows[i];
            // The player is created first, so that the score row refers to one that exists.
            await old.CreatePlayerWithDeviceAsync(id, "device-" + id + "000000", "h", T0);
            // The negated index makes earlier rows win ties: B gets tie_key -1 and C gets -2, so B
            // ranks ahead at 64 points.
            await RawAsync(db, $"INSERT INTO scores (board, player_id, score, tie_key, achieved_at) VALUES ('waves', '{id}', {score}, {-i}, {i})");
        }

        await db.Open().MigrateAsync();

        var store = db.Open();
        Assert.Equal(["D#1", "B#2", "C#3", "A#4", "E#5"], (await store.TopAsync("waves", 10)).Select(e => $"{e.PlayerId}#{e.Rank}"));
        // A is fourth, so one neighbour on each side gives ranks 3 to 5.
        Assert.Equal(new[] { 3L, 4, 5 }, (await store.AroundAsync("waves", "A", 1)).Entries.Select(e => e.Rank));
        // One more point takes C from 64 to 65, past B but still behind D's 130, hence rank 2.
        Assert.Equal(new ScoreStanding(65, 2), await store.ReportScoreAsync("waves", "C", 65, T0));
        // From the first bucket past all others: its old bucket forgets it.
        Assert.Equal(new ScoreStanding(200, 1), await store.ReportScoreAsync("waves", "E", 200, T0));
        // The order is now E 200, D 130, C 65, B 64, A 63. A would not be exactly fifth if E were
        // still counted at 0 or missed at 200.
        Assert.Equal(5, (await store.AroundAsync("waves", "A", 0)).Self!.Rank);
        Assert.Equal(5, await store.CountScoresAsync("waves"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Save_compare_and_swap_stores_only_on_the_version_read_and_a_stale_write_changes_nothing(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var store = await db.OpenMigratedAsync();
        await store.CreatePlayerWithDeviceAsync("P1", "device-0001", "h", T0);

        // The argument before the time is the version the writer last read. Zero means that no
        // save is expected yet, so the first write stores version 1 and the next, which names 1,
        // stores version 2.
        var first = await store.PutSaveAsync("P1", "save", "one", 10, 0, T0);
        var second = await store.PutSaveAsync("P1", "save", "two", 20, 1, T0.AddSeconds(1));
        var stale = await store.PutSaveAsync("P1", "save", "stale", 99, 1, T0.AddSeconds(2));
        // Zero is refused once a save exists; it does not mean "overwrite whatever is there".
        var recreate = await store.PutSaveAsync("P1", "save", "again", 99, 0, T0.AddSeconds(3));
        var ahead = await store.PutSaveAsync("P1", "save", "ahead", 99, 7, T0.AddSeconds(4));
        var noSave = await store.PutSaveAsync("P1", "other", "x", 1, 3, T0);

        Assert.Equal(new SaveWrite(SaveWriteStatus.Stored, 1, T0), first);
        Assert.Equal(new SaveWrite(SaveWriteStatus.Stored, 2, T0.AddSeconds(1)), second);
        // A refusal reports the version and time now stored, so each of the three gets version 2
        // and the second write's time, not its own.
        foreach (var refused in new[] { stale, recreate, ahead })
            Assert.Equal(new SaveWrite(SaveWriteStatus.Conflict, 2, T0.AddSeconds(1)), refused);
        // Naming version 3 where nothing is stored is a conflict as well, reported as version 0
        // with a default time, and it creates no save.
        Assert.Equal(new SaveWrite(SaveWriteStatus.Conflict, 0, default), noSave);
        Assert.Equal(new SaveRecord("P1", "save", "two", 2, 20, T0.AddSeconds(1)), await store.GetSaveAsync("P1", "save"));
        Assert.Null(await store.GetSaveAsync("P1", "other"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Fifty_parallel_writes_with_one_version_let_exactly_one_win(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var store = await db.OpenMigratedAsync();
        await store.CreatePlayerWithDeviceAsync("P1", "device-0001", "h", T0);
        // Brings the save to version 1, the version that all fifty writers then name.
        await store.PutSaveAsync("P1", "save", "base", 1, 0, T0);

        // Task.Run puts the calls on pool threads, so they overlap even if a store does its work
        // synchronously before its first await.
        var writes = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            Task.Run(() => store.PutSaveAsync("P1", "save", "writer " + i, i, 1, T0.AddSeconds(1)))));

        // The index is kept beside each result because it is also part of the text that writer
        // sent.
        var winners = writes.Select((w, i) => (w, i)).Where(x => x.w.Status == SaveWriteStatus.Stored).ToList();
        var winner = Assert.Single(winners);
        Assert.All(writes.Where(w => w.Status == SaveWriteStatus.Conflict), w => Assert.Equal(2, w.Version));
        var saved = await store.GetSaveAsync("P1", "save");
        // The stored text must belong to the writer that was told it won: if writer 17 got Stored,
        // the save reads "writer 17" at version 2.
        Assert.Equal(("writer " + winner.i, 2L), (saved!.Data, saved.Version));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task The_best_score_is_kept_and_ranks_agree_between_top_and_around_me(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var store = await db.OpenMigratedAsync();
        string[] ids = ["A", "B", "C", "D", "E"];
        foreach (var id in ids) await store.CreatePlayerWithDeviceAsync(id, "device-" + id + "000000", "h", T0);

        Assert.Equal(new ScoreStanding(5, 1), await store.ReportScoreAsync("waves", "A", 5, T0));
        // A lower report returns the standing that is kept, 5 points at rank 1, and not the 3 just
        // sent.
        Assert.Equal(new ScoreStanding(5, 1), await store.ReportScoreAsync("waves", "A", 3, T0.AddSeconds(1)));
        await store.ReportScoreAsync("waves", "B", 9, T0.AddSeconds(2));
        // C reaches 5 later than A, so A stays ahead on the tie.
        await store.ReportScoreAsync("waves", "C", 5, T0.AddSeconds(3));
        await store.ReportScoreAsync("waves", "D", 1, T0.AddSeconds(4));
        await store.ReportScoreAsync("waves", "E", 7, T0.AddSeconds(5));
        // A high score on another board must not show up in the ranks or totals of "waves".
        await store.ReportScoreAsync("other", "E", 100, T0);

        var top = await store.TopAsync("waves", 10);
        Assert.Equal(["B:9#1", "E:7#2", "A:5#3", "C:5#4", "D:1#5"], top.Select(e => $"{e.PlayerId}:{e.Score}#{e.Rank}"));
        Assert.Equal(["B", "E"], (await store.TopAsync("waves", 2)).Select(e => e.PlayerId));

        // The last argument is how many neighbours to take on each side; Total still counts the
        // whole board.
        var around = await store.AroundAsync("waves", "A", 1);
        Assert.Equal(5, around.Total);
        Assert.Equal(new RankedScore(3, "A", null, 5), around.Self);
        Assert.Equal(["E#2", "A#3", "C#4"], around.Entries.Select(e => $"{e.PlayerId}#{e.Rank}"));
        // At the top there is nobody above B, and the list is not filled up from below: two
        // neighbours under B make three entries, not five.
        Assert.Equal(["B#1", "E#2", "A#3"], (await store.AroundAsync("waves", "B", 2)).Entries.Select(e => $"{e.PlayerId}#{e.Rank}"));
        Assert.Equal(["C#4", "D#5"], (await store.AroundAsync("waves", "D", 1)).Entries.Select(e => $"{e.PlayerId}#{e.Rank}"));

        // D climbs past E: its old score stops counting, the board still holds five players.
        Assert.Equal(new ScoreStanding(8, 2), await store.ReportScoreAsync("waves", "D", 8, T0.AddSeconds(6)));
        Assert.Equal(["B#1", "D#2", "E#3", "A#4", "C#5"], (await store.TopAsync("waves", 10)).Select(e => $"{e.PlayerId}#{e.Rank}"));
        // With zero neighbours Self and Total are still filled in. A drops from third to fourth
        // because D went past it.
        Assert.Equal((5L, 4L), ((await store.AroundAsync("waves", "A", 0)).Total, (await store.AroundAsync("waves", "A", 0)).Self!.Rank));
        Assert.Equal(5, await store.CountScoresAsync("waves"));

        // A player without a score gets an empty answer rather than an exception.
        var nobody = await store.AroundAsync("waves", "missing", 3);
        Assert.Null(nobody.Self);
        Assert.Empty(nobody.Entries);
        // Repeating the best score at a later time leaves the standing as it was.
        Assert.Equal(new ScoreStanding(9, 1), await store.ReportScoreAsync("waves", "B", 9, T0.AddSeconds(9)));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Parallel_reports_of_one_player_keep_the_highest_and_count_the_player_once(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var store = await db.OpenMigratedAsync();
        await store.CreatePlayerWithDeviceAsync("A", "device-A000", "h", T0);
        await store.CreatePlayerWithDeviceAsync("B", "device-B000", "h", T0);
        // B's 10 lies in the middle of A's reports of 1 to 20, so A passes B while the calls are
        // racing.
        await store.ReportScoreAsync("waves", "B", 10, T0);

        await Task.WhenAll(Enumerable.Range(1, 20).Select(i => Task.Run(() => store.ReportScoreAsync("waves", "A", i, T0.AddSeconds(i)))));

        Assert.Equal(2, await store.CountScoresAsync("waves"));
        Assert.Equal(["A:20#1", "B:10#2"], (await store.TopAsync("waves", 10)).Select(e => $"{e.PlayerId}:{e.Score}#{e.Rank}"));
        // A must be counted above B exactly once. If two of A's scores over 10 were both counted,
        // B would come out lower than second.
        Assert.Equal(2, (await store.AroundAsync("waves", "B", 5)).Self!.Rank);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_revoked_session_stays_revoked_after_a_restart(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var store = await db.OpenMigratedAsync();
        await store.CreatePlayerWithDeviceAsync("P1", "device-0001", "h", T0);
        await store.CreateSessionAsync("S1", "P1", "device-0001", "r1", T0.AddDays(30), T0);
        await store.CreateSessionAsync("S2", "P1", "device-0001", "r2", T0.AddDays(30), T0);

        Assert.True(await store.RevokeSessionAsync("S1", "logout", T0.AddMinutes(1)));
        // The second call returns false and leaves the first reason and time in place, as the
        // reads after the restart confirm.
        Assert.False(await store.RevokeSessionAsync("S1", "again", T0.AddMinutes(2)));
        // Closing this store and opening another on the same database leaves only stored data to
        // answer from.
        await store.DisposeAsync();

        var restarted = await db.OpenMigratedAsync();
        var s1 = await restarted.GetSessionAsync("S1");
        Assert.Equal((true, "logout", T0.AddMinutes(1)), (s1!.IsRevoked, s1.RevokeReason, s1.RevokedAt!.Value));
        Assert.False((await restarted.GetSessionAsync("S2"))!.IsRevoked);
        // One day in, r1 is well within its 30 days, so the refusal comes from the revocation and
        // not from expiry.
        Assert.Equal(RefreshStatus.Revoked, (await restarted.RotateRefreshTokenAsync("r1", "r1b", T0.AddDays(31), T0.AddDays(1))).Status);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_refresh_token_rotates_once_and_its_reuse_ends_the_session(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var store = await db.OpenMigratedAsync();
        await store.CreatePlayerWithDeviceAsync("P1", "device-0001", "h", T0);
        await store.CreateSessionAsync("S1", "P1", "device-0001", "r1", T0.AddDays(30), T0);

        // The arguments are the token presented, its successor, the successor's expiry and the
        // current time.
        Assert.Equal(new RefreshOutcome(RefreshStatus.Rotated, "S1", "P1"), await store.RotateRefreshTokenAsync("r1", "r2", T0.AddDays(31), T0.AddDays(1)));
        Assert.Equal(RefreshStatus.Unknown, (await store.RotateRefreshTokenAsync("nope", "x", T0.AddDays(31), T0.AddDays(1))).Status);
        // r1 was already exchanged for r2, so presenting it again is reported as reuse, and that
        // call itself revokes S1.
        Assert.Equal(RefreshStatus.Reused, (await store.RotateRefreshTokenAsync("r1", "r3", T0.AddDays(31), T0.AddDays(1))).Status);
        Assert.True((await store.GetSessionAsync("S1"))!.IsRevoked);
        // The successor dies with the session too.
        Assert.Equal(RefreshStatus.Revoked, (await store.RotateRefreshTokenAsync("r2", "r4", T0.AddDays(31), T0.AddDays(1))).Status);

        await store.CreateSessionAsync("S2", "P1", "device-0001", "e1", T0.AddDays(1), T0);
        // The token expires at T0 plus one day and is presented at that very moment, which already
        // counts as expired. Unlike reuse, expiry leaves the session unrevoked.
        Assert.Equal(RefreshStatus.Expired, (await store.RotateRefreshTokenAsync("e1", "e2", T0.AddDays(2), T0.AddDays(1))).Status);
        Assert.False((await store.GetSessionAsync("S2"))!.IsRevoked);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Link_codes_are_one_time_expire_and_rebinding_a_device_revokes_its_old_sessions(string kind)
    {
        await using var db = await TestStore.CreateAsync(kind);
        var store = await db.OpenMigratedAsync();
        await store.CreatePlayerWithDeviceAsync("A", "device-A000", "ha", T0);
        await store.CreatePlayerWithDeviceAsync("B", "device-B000", "hb", T0);
        await store.CreateSessionAsync("SB", "B", "device-B000", "rb", T0.AddDays(30), T0);

        await store.PutLinkCodeAsync("old", "A", T0.AddMinutes(10), T0);
        await store.PutLinkCodeAsync("code", "A", T0.AddMinutes(10), T0);
        // A player holds one code at a time: storing "code" for A made "old" useless, although its
        // ten minutes had not passed.
        Assert.Null(await store.ConsumeLinkCodeAsync("old", T0));
        // The last millisecond before expiry still works; the "late" code below is refused at
        // exactly ten minutes.
        Assert.Equal("A", await store.ConsumeLinkCodeAsync("code", T0.AddMinutes(10).AddMilliseconds(-1)));
        // Asked at T0, when the code had not expired, so only its earlier use can explain the
        // null.
        Assert.Null(await store.ConsumeLinkCodeAsync("code", T0));
        await store.PutLinkCodeAsync("late", "A", T0.AddMinutes(10), T0);
        Assert.Null(await store.ConsumeLinkCodeAsync("late", T0.AddMinutes(10)));

        // Binding returns the ids of the sessions it ended, here the one B had on this device, and
        // replaces the device's owner and hash.
        Assert.Equal(["SB"], await store.BindDeviceAsync("device-B000", "A", "hb2", "linked", T0));
        Assert.Equal(new DeviceRecord("device-B000", "A", "hb2"), await store.GetDeviceAsync("device-B000"));
        Assert.True((await store.GetSessionAsync("SB"))!.IsRevoked);
        // A device not seen before is added, and has no sessions to end.
        Assert.Empty(await store.BindDeviceAsync("device-new0", "A", "hn", "linked", T0));
        Assert.Equal("A", (await store.GetDeviceAsync("device-new0"))!.PlayerId);
        // The device belongs to A already, so the call is refused as a whole and player C is not
        // left behind without a device.
        Assert.False(await store.CreatePlayerWithDeviceAsync("C", "device-A000", "hc", T0));
        Assert.Null(await store.GetPlayerAsync("C"));
        // Two players, A and B, and three devices: the two created at the start and device-new0.
        // The refused C adds to neither.
        Assert.Equal(new StoreTotals(2, 3, 0, 0, 0), await store.TotalsAsync(T0));
    }
}
