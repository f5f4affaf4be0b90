/*
 * Exercises the save routes of a running test server over HTTP and checks the status, ETag, error
 * name and body that come back. The abstract class holds the tests and takes the name of a store,
 * and the two sealed classes at the end run the same tests on SQLite and on PostgreSQL. A test
 * starts its own server through StartAsync, signs in one or two players, and sends requests whose
 * precondition header comes from First or Version. The order of requests within a test matters,
 * because an accepted write moves the version that the next one has to name.
 */
using System.Net;
using System.Net.Http.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Saves;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Api;

/// <summary>Cloud saves through HTTP: compare-and-swap, limits, and that a save is its owner's alone.</summary>
public abstract class SaveApiTests(string store)
{
    // These routes need no relay: without its socket and 1 ms tick each of the many servers here costs less.
    private Task<TestServer> StartAsync(Action<ServicesOptions>? tweak = null) => TestServer.StartAsync(o =>
    {
        o.Relay.Enabled = false;
        // Runs after the relay default, so a test's own setting has the last word.
        tweak?.Invoke(o);
    }, store: store);

    /// <summary>
    /// Builds the precondition for an update: Version(1) sends If-Match: "1". The quotes belong to
    /// the entity tag syntax, and adding the header without validation sends the text just as it is
    /// built here.
    /// </summary>
    private static Action<System.Net.Http.Headers.HttpRequestHeaders> Version(long v)
        => h => h.TryAddWithoutValidation("If-Match", "\"" + v + "\"");

    /// <summary>
    /// If-None-Match: * lets a write through while nothing is stored under that name, so it serves
    /// for creating a save. Once the save exists, the same header leads to a 409.
    /// </summary>
    private static readonly Action<System.Net.Http.Headers.HttpRequestHeaders> First = h => h.IfNoneMatch.ParseAdd("*");

    /// <summary>
    /// SkippableFact lets a test end as skipped when a skip is raised while it runs, where a plain
    /// Fact would count it as failed.
    /// </summary>
    [SkippableFact]
    public async Task A_write_needs_the_version_it_read_and_a_stale_one_is_409_changing_nothing()
    {
        await using var server = await StartAsync();
        var me = (await server.SignInAsync()).accessToken;
        var path = Routes.Save("save");

        // The requests depend on each other. The first creates version 1, the second is refused
        // and leaves it at 1, so Version(1) still matches for "TWO" and makes version 2. The same
        // Version(1) is then stale. The read at the end shows that none of the four refused writes
        // left a trace.
        var created = await server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("ONE", 10), First);
        var again = await server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("AGAIN", 10), First);
        var updated = await server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("TWO", 20.5), Version(1));
        var stale = await server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("STALE", 99), Version(1));
        var none = await server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("X", 1));
        // "abc" is a well-formed quoted tag but not a number, so the answer is 400, apart from the
        // 428 for no precondition and the 409 for a wrong one.
        var unreadable = await server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("X", 1), h => h.TryAddWithoutValidation("If-Match", "\"abc\""));
        var read = await server.SendAsync(HttpMethod.Get, path, me);
        var save = (await read.Content.ReadFromJsonAsync<SaveResponse>())!;

        Assert.Equal((HttpStatusCode.OK, "\"1\""), (created.StatusCode, created.Headers.ETag?.Tag));
        Assert.Equal((HttpStatusCode.Conflict, "version_conflict"), (again.StatusCode, (await TestServer.ErrorOf(again)).name));
        Assert.Equal(2, (await updated.Content.ReadFromJsonAsync<PutSaveResponse>())!.version);
        // The refusal carries the current version in its ETag, so a caller learns what it lost to
        // without a further read.
        Assert.Equal((HttpStatusCode.Conflict, "\"2\""), (stale.StatusCode, stale.Headers.ETag?.Tag));
        Assert.Equal((HttpStatusCode.PreconditionRequired, "precondition_required"), (none.StatusCode, (await TestServer.ErrorOf(none)).name));
        Assert.Equal(HttpStatusCode.BadRequest, unreadable.StatusCode);
        // The clock is not advanced in this test, so updatedAt still equals TestServer.T0.
        Assert.Equal(("TWO", 2L, 20.5, TestServer.T0), (save.data, save.version, save.playedSeconds, save.updatedAt));
        Assert.Equal("\"2\"", read.Headers.ETag?.Tag);
    }

    /// <summary>
    /// The two lengths sit on either side of the limit: the limit itself passes and one more
    /// character fails. The text is plain ASCII, so characters and bytes count the same.
    /// </summary>
    [SkippableTheory]
    [InlineData(Validation.MaxSaveBytes, HttpStatusCode.OK)]
    [InlineData(Validation.MaxSaveBytes + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_save_over_64_KiB_is_413_and_one_of_exactly_64_KiB_is_stored(int length, HttpStatusCode expected)
    {
        await using var server = await StartAsync();
        var me = (await server.SignInAsync()).accessToken;
        // '+' is escaped by the serializer, so the body is far larger than the text: the limit is the text's.
        var data = new string('+', length);

        var reply = await server.SendAsync(HttpMethod.Put, Routes.Save("save"), me, new PutSaveRequest(data, 1), First);

        Assert.Equal(expected, reply.StatusCode);
        // Reading back shows that the refusal came before anything was stored: after a 413 there
        // is no save, hence 404.
        var stored = await server.SendAsync(HttpMethod.Get, Routes.Save("save"), me);
        Assert.Equal(expected == HttpStatusCode.OK ? HttpStatusCode.OK : HttpStatusCode.NotFound, stored.StatusCode);
    }

    [SkippableFact]
    public async Task Bodies_past_a_routes_limit_and_bad_values_are_refused_with_the_shared_error_shape()
    {
        await using var server = await StartAsync();
        var me = (await server.SignInAsync()).accessToken;

        // Sent as ready-made JSON text. The data alone is one character longer than the route's
        // body limit, so the body is past it whatever the wrapping adds.
        var huge = await server.SendAsync(HttpMethod.Put, Routes.Save("save"), me, "{\"data\":\"" + new string('A', Wallwarden.Services.Http.ServiceJson.SaveBody + 1) + "\"}", First);
        // The score itself is small; the 5000 characters of padding are what take this body past
        // the limit of the score route.
        var bigScore = await server.SendAsync(HttpMethod.Post, Routes.Scores("waves"), me, "{\"score\":1,\"pad\":\"" + new string('A', 5000) + "\"}");
        // The percent-encoded form of a../b. The encoded slash keeps the whole name inside one
        // path segment.
        var badName = await server.SendAsync(HttpMethod.Get, "/v1/saves/a%2E%2E%2Fb", me);
        var longName = await server.SendAsync(HttpMethod.Get, Routes.Save(new string('n', 33)), me);
        // No save exists yet, as the huge write was refused, so First would be met here and in the
        // next request. That leaves the value as the reason for the 400.
        var negative = await server.SendAsync(HttpMethod.Put, Routes.Save("save"), me, new PutSaveRequest("A", -1), First);
        var notAscii = await server.SendAsync(HttpMethod.Put, Routes.Save("save"), me, new PutSaveRequest("é", 1), First);

        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "payload_too_large"), (huge.StatusCode, (await TestServer.ErrorOf(huge)).name));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, bigScore.StatusCode);
        foreach (var bad in new[] { badName, longName, negative, notAscii })
            Assert.Equal((HttpStatusCode.BadRequest, "invalid_request"), (bad.StatusCode, (await TestServer.ErrorOf(bad)).name));
    }

    [SkippableFact]
    public async Task Another_players_save_can_be_neither_read_nor_overwritten()
    {
        // Both players use the same save name and so the same path; the token alone tells their
        // saves apart.
        await using var server = await StartAsync();
        var a = (await server.SignInAsync()).accessToken;
        var b = (await server.SignInAsync()).accessToken;
        var path = Routes.Save("save");
        await server.SendAsync(HttpMethod.Put, path, a, new PutSaveRequest("A-ONLY", 5), First);

        // The calls start while the array is being built and may overlap, which does not matter as
        // none of them should change a save. The second player's write names version 1, but that
        // player has no save, so it is a conflict even though the owner's save is at version 1.
        var cases = new (string Who, Task<HttpResponseMessage> Reply, HttpStatusCode Expected)[]
        {
            ("owner reads", server.SendAsync(HttpMethod.Get, path, a), HttpStatusCode.OK),
            ("other reads", server.SendAsync(HttpMethod.Get, path, b), HttpStatusCode.NotFound),
            ("other writes with the owner's version", server.SendAsync(HttpMethod.Put, path, b, new PutSaveRequest("B", 1), Version(1)), HttpStatusCode.Conflict),
            ("anonymous reads", server.SendAsync(HttpMethod.Get, path), HttpStatusCode.Unauthorized),
            ("admin key as a bearer token", server.SendAsync(HttpMethod.Get, path, TestServer.AdminKey), HttpStatusCode.Unauthorized),
        };
        // The label becomes the assertion's message, so a failure names its case.
        foreach (var (who, reply, expected) in cases) Assert.True(expected == (await reply).StatusCode, who);

        // The other player's first write makes a save of its own, beside the owner's.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Put, path, b, new PutSaveRequest("B-OWN", 1), First)).StatusCode);
        var owners = await (await server.SendAsync(HttpMethod.Get, path, a)).Content.ReadFromJsonAsync<SaveResponse>();
        Assert.Equal(("A-ONLY", 1L), (owners!.data, owners.version));
    }

    [SkippableFact]
    public async Task Fifty_parallel_writes_with_the_same_version_over_HTTP_let_exactly_one_win()
    {
        // The allowance is raised because 51 writes by one player could otherwise meet the rate
        // limit, and a 429 would hide the version check under test.
        await using var server = await StartAsync(o => o.RateLimits.WritesPerPlayer = new RateRule(1000, TimeSpan.FromMinutes(1)));
        var me = (await server.SignInAsync()).accessToken;
        var path = Routes.Save("save");
        await server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("BASE", 1), First);

        // WhenAll returns replies in the order of the tasks, so a reply's index is also the number
        // in the text it wrote. The winner's index therefore tells what must be stored.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            server.SendAsync(HttpMethod.Put, path, me, new PutSaveRequest("W" + i, i), Version(1))));

        Assert.Single(replies, r => r.StatusCode == HttpStatusCode.OK);
        Assert.Equal(49, replies.Count(r => r.StatusCode == HttpStatusCode.Conflict));
        var winner = Array.FindIndex(replies, r => r.StatusCode == HttpStatusCode.OK);
        var save = await (await server.SendAsync(HttpMethod.Get, path, me)).Content.ReadFromJsonAsync<SaveResponse>();
        // The base write made version 1 and a single winner makes 2; a higher number would mean
        // that a second write got through.
        Assert.Equal(("W" + winner, 2L), (save!.data, save.version));
    }

    [SkippableFact]
    public async Task Writes_past_a_players_allowance_are_429_with_Retry_After()
    {
        await using var server = await StartAsync(o => o.RateLimits.WritesPerPlayer = new RateRule(2, TimeSpan.FromMinutes(1)));
        var me = (await server.SignInAsync()).accessToken;
        var other = (await server.SignInAsync()).accessToken;
        // A score and a save together use up the allowance of two, so both kinds of write count
        // against the same limit.
        await server.SendAsync(HttpMethod.Post, Routes.Scores("waves"), me, new { score = 1 });
        await server.SendAsync(HttpMethod.Put, Routes.Save("save"), me, new PutSaveRequest("A", 1), First);

        // Version(1) is the right version here, so only the allowance can refuse this write.
        var limited = await server.SendAsync(HttpMethod.Put, Routes.Save("save"), me, new PutSaveRequest("B", 1), Version(1));
        var someoneElse = await server.SendAsync(HttpMethod.Put, Routes.Save("save"), other, new PutSaveRequest("C", 1), First);
        var reads = await server.SendAsync(HttpMethod.Get, Routes.Save("save"), me);

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        // Two writes a minute means one comes back every 60 / 2 = 30 s.
        Assert.Equal(TimeSpan.FromSeconds(30), limited.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.OK, someoneElse.StatusCode);
        Assert.Equal(HttpStatusCode.OK, reads.StatusCode);
        // After exactly the announced wait the same write succeeds. That it still matches version
        // 1 also shows that the limited attempt changed nothing.
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Put, Routes.Save("save"), me, new PutSaveRequest("B", 1), Version(1))).StatusCode);
    }
}

/// <summary>
/// xUnit runs the inherited tests for a concrete class and not for the abstract base, so a further
/// store needs a class like this one.
/// </summary>
public sealed class SaveApiTestsOnSqlite() : SaveApiTests("sqlite");

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so these tests take
/// turns with others in that collection.
/// </summary>
[Collection(PostgresServers.Name)]
public sealed class SaveApiTestsOnPostgres() : SaveApiTests("postgres");
