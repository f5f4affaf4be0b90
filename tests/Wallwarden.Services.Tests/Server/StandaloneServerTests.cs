/*
 * Runs the real server executable through ServerProcess and judges it from outside, by HTTP
 * answers, exit code and output. The durability test writes through one process, kills it, starts
 * a second on the same store and reads everything back with the tokens the first one issued. The
 * refusal tests run the server to its end with one bad setting and expect exit code 2 with a
 * telling message. SignIn and Send are the HTTP helpers for the durability test.
 */
using System.Net;
using System.Net.Http.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Leaderboards;
using Wallwarden.Contracts.Saves;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Server;

/// <summary>The standalone server as a process: killed by its pid and started again, it has lost nothing.</summary>
public sealed class StandaloneServerTests
{
    /// <summary>
    /// Shared by the tests, so each copies it before adding its own entries.
    /// </summary>
    private static readonly Dictionary<string, string> Key = new() { ["WALLWARDEN_SIGNING_KEY"] = "process-test-signing-key-0123456789abcdef" };

    public static TheoryData<string> Kinds => TestStore.Kinds();

    [Theory, MemberData(nameof(Kinds))]
    public async Task Killed_and_restarted_the_server_keeps_saves_scores_sessions_and_revocations(string kind)
    {
        // Declared before the servers, so it is disposed after the second one has stopped using
        // the store.
        await using var db = await TestStore.CreateAsync(kind);
        var environment = new Dictionary<string, string>(Key);
        string[] args = ["--urls", "http://127.0.0.1:0", "--store", kind];
        // PostgreSQL's location goes in by environment variable, any other store's by the --db
        // argument.
        if (kind == "postgres") environment["WALLWARDEN_POSTGRES"] = db.Location;
        else args = [.. args, "--db", db.Location];
        var device = TestServer.NewDevice();
        SessionResponse kept, revoked;
        using (var first = ServerProcess.Start(environment, args))
        {
            using var http = new HttpClient { BaseAddress = first.Address };
            kept = await SignIn(http, device);
            // Two sessions of one device: the first must outlive the crash, the second is logged
            // out before it and must stay refused.
            revoked = await SignIn(http, device);
            // If-None-Match "*" lets the write through only when no save exists yet, which is why
            // version 1 is expected after the restart.
            Assert.Equal(HttpStatusCode.OK, (await Send(http, HttpMethod.Put, Routes.Save("save"), kept.accessToken, new PutSaveRequest("RECORD-1", 42), "*")).StatusCode);
            await Send(http, HttpMethod.Post, Routes.Scores("waves"), kept.accessToken, new ScoreReport(17));
            Assert.Equal(HttpStatusCode.NoContent, (await Send(http, HttpMethod.Post, Routes.AuthLogout, revoked.accessToken)).StatusCode);
            // The acknowledged writes must already be on disk: no shutdown, no flush.
            first.Kill();
        }

        // The same environment matters: tokens signed by the first process verify only under the
        // same signing key. Port 0 may give a different address, hence the new client.
        using var second = ServerProcess.Start(environment, args);
        using var again = new HttpClient { BaseAddress = second.Address };
        var save = await (await Send(again, HttpMethod.Get, Routes.Save("save"), kept.accessToken)).Content.ReadFromJsonAsync<SaveResponse>();
        var top = await (await Send(again, HttpMethod.Get, Routes.Top("waves", 10), kept.accessToken)).Content.ReadFromJsonAsync<LeaderboardPage>();
        var stillRevoked = await Send(again, HttpMethod.Get, Routes.Save("save"), revoked.accessToken);
        var refreshed = await again.PostAsJsonAsync(Routes.AuthRefresh, new RefreshRequest(kept.refreshToken));

        Assert.Equal(("RECORD-1", 1L, 42.0), (save!.data, save.version, save.playedSeconds));
        Assert.Equal((17L, kept.playerId), (top!.entries[0].score, top.entries[0].playerId));
        Assert.Equal(HttpStatusCode.Unauthorized, stillRevoked.StatusCode);
        Assert.Equal(HttpStatusCode.OK, refreshed.StatusCode);
        // The same device must still lead to the same player, not to a newly made one.
        Assert.Equal(kept.playerId, (await SignIn(again, device)).playerId);
    }

    [Theory]
    [InlineData("", "No signing key")]
    [InlineData("change-me-to-a-long-random-secret", "built-in")]
    public void The_server_refuses_to_start_without_a_real_signing_key(string key, string reason)
    {
        var (code, output) = ServerProcess.RunToEnd(new Dictionary<string, string> { ["WALLWARDEN_SIGNING_KEY"] = key }, "--urls", "http://127.0.0.1:0", "--db", Path.Combine(Path.GetTempPath(), "never-made.db"));

        Assert.Equal(2, code);
        Assert.Contains(reason, output);
    }

    /// <summary>
    /// Each row carries one setting to be refused and a fragment of the message that must name it;
    /// the first value also selects the row's special arguments below.
    /// </summary>
    [Theory]
    [InlineData("several nodes on SQLite", "--redis=127.0.0.1:1", "Several nodes")]
    [InlineData("a limit that is no rule", "--Wallwarden:Limits:Join=ten", "Wallwarden:Limits:Join")]
    [InlineData("a wildcard relay nobody can be sent to", "--Wallwarden:Relay:Bind=0.0.0.0", "public host")]
    [InlineData("an unreadable Redis setting", "--redis=host:1,nonsense=1", "Redis connection string")]
    [InlineData("a relay cap that is no number", "--Wallwarden:Relay:BytesPerSecond=lots", "BytesPerSecond 'lots'")]
    public void The_server_refuses_settings_that_cannot_serve_several_nodes(string what, string setting, string reason)
    {
        // Only the first row may use SQLite: Redis together with SQLite is itself refused, which
        // would hide the reason the other Redis rows look for.
        var store = what == "several nodes on SQLite" ? "sqlite" : "postgres";
        string[] args = ["--urls", "http://127.0.0.1:0", "--store", store, "--db", Path.Combine(Path.GetTempPath(), "never-made.db"), setting];
        // A wildcard bind needs a public host only when other nodes hand out this relay: with Redis.
        if (what == "a wildcard relay nobody can be sent to") args = [.. args, "--redis=127.0.0.1:1"];
        // No database is needed at this address, because the expected refusal concerns the
        // settings themselves.
        var (code, output) = ServerProcess.RunToEnd(new Dictionary<string, string>(Key) { ["WALLWARDEN_POSTGRES"] = "Host=127.0.0.1;Port=1" }, args);

        // Assert.True rather than Assert.Equal, so that a failure shows the row and the server's
        // output.
        Assert.True(code == 2, what + ": " + output);
        Assert.Contains(reason, output);
    }

    private static async Task<SessionResponse> SignIn(HttpClient http, (string DeviceId, string Secret) device)
    {
        var reply = await http.PostAsJsonAsync(Routes.AuthDevice, new DeviceSignInRequest(device.DeviceId, device.Secret));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<SessionResponse>())!;
    }

    /// <summary>
    /// Returns the reply whatever its status, leaving the check to the caller. The body is declared
    /// as object, so its runtime type is passed on for serialising.
    /// </summary>
    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, string token, object? body = null, string? ifNoneMatch = null)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        if (ifNoneMatch is not null) request.Headers.IfNoneMatch.ParseAdd(ifNoneMatch);
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        return http.SendAsync(request);
    }
}
