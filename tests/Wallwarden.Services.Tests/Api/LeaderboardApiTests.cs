/*
 * Checks score reports and the two ranked views, top and around-me, by sending HTTP requests to a
 * test server. One test builds a four-player board and reads it both ways, and the other sends
 * values just outside the limits and expects nothing to be stored. Each test starts its own
 * server, so a board begins empty. The abstract class holds the tests, and the sealed classes
 * below choose the store.
 */
using System.Net;
using System.Net.Http.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Leaderboards;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Api;

public abstract class LeaderboardApiTests(string store)
{
    // These routes need no relay: without its socket and 1 ms tick each of the many servers here costs less.
    private Task<TestServer> StartAsync(Action<ServicesOptions>? tweak = null) => TestServer.StartAsync(o =>
    {
        o.Relay.Enabled = false;
        tweak?.Invoke(o);
    }, store: store);

    [SkippableFact]
    public async Task Reports_keep_each_best_and_top_and_around_me_list_ranks_and_names()
    {
        await using var server = await StartAsync();
        var players = new List<(string Id, string Token)>();
        for (var i = 0; i < 4; i++)
        {
            var s = await server.SignInAsync();
            players.Add((s.playerId, s.accessToken));
        }
        // Scores by order of sign-in. Ranked, they are player 1 with 30, player 3 with 21, player
        // 0 with 12 and player 2 with 7.
        long[] waves = [12, 30, 7, 21];
        for (var i = 0; i < 4; i++)
        {
            // Gives each report its own time on the server's clock.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            await server.SendAsync(HttpMethod.Post, Routes.Scores("waves"), players[i].Token, new ScoreReport(waves[i]));
        }
        // A lower score than the player's 30 must not replace it; the reply still gives the best,
        // 30, and rank 1.
        var lower = await server.SendAsync(HttpMethod.Post, Routes.Scores("waves"), players[1].Token, new ScoreReport(3));

        var top = (await (await server.SendAsync(HttpMethod.Get, Routes.Top("waves", 3), players[0].Token)).Content.ReadFromJsonAsync<LeaderboardPage>())!;
        // Player 0 is third, so a range of 1 covers ranks 2 to 4.
        var around = (await (await server.SendAsync(HttpMethod.Get, Routes.AroundMe("waves", 1), players[0].Token)).Content.ReadFromJsonAsync<AroundMeResponse>())!;

        Assert.Equal(new ScoreResponse(30, 1), await lower.Content.ReadFromJsonAsync<ScoreResponse>());
        // The total counts the whole board, although the limit of 3 leaves the score of 7 out of
        // the entries.
        Assert.Equal(4, top.total);
        Assert.Equal([$"1 Player_{players[1].Id} 30", $"2 Player_{players[3].Id} 21", $"3 Player_{players[0].Id} 12"],
            top.entries.Select(e => $"{e.rank} {e.name} {e.score}"));
        Assert.Equal(new LeaderboardEntry(3, players[0].Id, "Player_" + players[0].Id, 12), around.self);
        Assert.Equal([2L, 3, 4], around.entries.Select(e => e.rank));
    }

    /// <summary>
    /// The numeric rows sit just outside a limit: -1 and 1000000001 for a score, 0 and 101 for a
    /// page, -1 and 26 for a range. The others use a malformed board id and a limit that is not a
    /// number.
    /// </summary>
    [SkippableTheory]
    [InlineData("POST", "/v1/leaderboards/waves/scores", "{\"score\":-1}")]
    [InlineData("POST", "/v1/leaderboards/waves/scores", "{\"score\":1000000001}")]
    [InlineData("POST", "/v1/leaderboards/bad%20id/scores", "{\"score\":1}")]
    [InlineData("GET", "/v1/leaderboards/waves/top?limit=0", null)]
    [InlineData("GET", "/v1/leaderboards/waves/top?limit=101", null)]
    [InlineData("GET", "/v1/leaderboards/waves/top?limit=ten", null)]
    [InlineData("GET", "/v1/leaderboards/waves/around-me?range=-1", null)]
    [InlineData("GET", "/v1/leaderboards/waves/around-me?range=26", null)]
    public async Task Out_of_bounds_scores_and_pages_are_400(string method, string path, string? body)
    {
        await using var server = await StartAsync();
        // A valid token is sent, so the refusal comes from the input and not from a missing
        // sign-in.
        var me = (await server.SignInAsync()).accessToken;

        var reply = await server.SendAsync(new HttpMethod(method), path, me, body);

        Assert.Equal((HttpStatusCode.BadRequest, "invalid_request"), (reply.StatusCode, (await TestServer.ErrorOf(reply)).name));
        // Asked of the store directly, to show that a refused report left no row.
        Assert.Equal(0, await server.Running.Store.CountScoresAsync("waves"));
    }
}

public sealed class LeaderboardApiTestsOnSqlite() : LeaderboardApiTests("sqlite");

/// <summary>
/// Shares a collection with the other PostgreSQL test classes, which keeps them from running at the
/// same time.
/// </summary>
[Collection(PostgresServers.Name)]
public sealed class LeaderboardApiTestsOnPostgres() : LeaderboardApiTests("postgres");
