/*
 * Checks the world-time route, the health and API document routes, the admin counters and the
 * refusal of bad signing keys, mostly through HTTP requests to a test server. The time tests parse
 * the answer with the game's own types as well, so a change of format that would break the bank's
 * clock fails here. Expected times follow from the test clock, which starts at noon UTC on 24
 * December 2026 and moves only when told to. EmbeddingTests stands apart: it starts a server
 * directly from a thread with its own synchronization context.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Ops;
using Wallwarden.Contracts.Time;
using Wallwarden.Game.Bank;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Api;

/// <summary>The world-time answer the bank reads, health, the API document and the operators' counters.</summary>
public abstract class OpsApiTests(string store)
{
    // These routes need no relay: without its socket and 1 ms tick each of the many servers here costs less.
    private Task<TestServer> StartAsync(Action<ServicesOptions>? tweak = null) => TestServer.StartAsync(o =>
    {
        o.Relay.Enabled = false;
        tweak?.Invoke(o);
    }, store: store);

    [SkippableFact]
    public async Task The_time_zone_answer_is_what_the_banks_clock_reads()
    {
        await using var server = await StartAsync();
        // Adds a fraction with microseconds, to show that the answer carries six decimals
        // (.123456).
        server.Clock.Advance(TimeSpan.FromMilliseconds(123.456));

        var reply = await server.SendAsync(HttpMethod.Get, "/api/timezone/Asia/Colombo");
        var text = await reply.Content.ReadAsStringAsync();
        var answer = JsonSerializer.Deserialize<WorldTimeResponse>(text)!;
        // The same text is read a second time into the type the game uses, so both sides must
        // agree on the field names.
        var asTheGameReadsIt = JsonSerializer.Deserialize<TimeData>(text)!;

        Assert.Equal("2026-12-24T17:30:00.123456+05:30", answer.datetime);
        // Colombo is 5 h 30 min ahead of UTC, so 12:00 becomes 17:30 and the raw offset is 5.5 ×
        // 3600 = 19800 seconds.
        Assert.Equal(("2026-12-24T12:00:00.123456+00:00", "+05:30", 19800, "Asia/Colombo"), (answer.utc_datetime, answer.utc_offset, answer.raw_offset, answer.timezone));
        // 24 December 2026 is a Thursday, which is 4 when Sunday is 0, and day 365 - 7 = 358 of
        // the year.
        Assert.Equal((4, 358, 52, false, 0), (answer.day_of_week, answer.day_of_year, answer.week_number, answer.dst, answer.dst_offset));
        // Whole seconds only: the added 123 ms do not show.
        Assert.Equal(TestServer.T0.ToUnixTimeSeconds(), answer.unixtime);
        // The game's parser keeps the local wall time and drops both the fraction and the offset.
        Assert.Equal(new DateTime(2026, 12, 24, 17, 30, 0), WorldTime.ParseDateTime(asTheGameReadsIt.datetime!));
        Assert.Equal(52, asTheGameReadsIt.week_number);
    }

    [SkippableFact]
    public async Task The_games_own_world_time_client_reads_the_servers_clock()
    {
        await using var server = await StartAsync();
        // Uses the game's real client, given only the server's address, so its own request path is
        // tested too.
        using var client = new Wallwarden.Game.Platform.HttpWorldTimeClient(server.Running.Address.ToString());

        var json = await client.GetTimeJsonAsync();

        Assert.Equal(new DateTime(2026, 12, 24, 17, 30, 0), WorldTime.ParseDateTime(JsonSerializer.Deserialize<TimeData>(json)!.datetime!));
    }

    [SkippableFact]
    public async Task A_daylight_saving_zone_names_its_stretch_and_bad_or_unknown_zones_are_refused()
    {
        await using var server = await StartAsync();
        // A July date puts Berlin in summer time: noon UTC is 14:00 there, and 3600 is the
        // seasonal hour alone, not the full two-hour offset.
        server.Clock.SetUtcNow(new DateTimeOffset(2027, 7, 1, 12, 0, 0, TimeSpan.Zero));

        var berlin = (await (await server.SendAsync(HttpMethod.Get, "/api/timezone/Europe/Berlin")).Content.ReadFromJsonAsync<WorldTimeResponse>())!;
        var unknown = await server.SendAsync(HttpMethod.Get, "/api/timezone/Nowhere/Atlantis");
        // The encoded slashes keep the text within one path segment, so it reaches the route as a
        // city name and is refused with 400, unlike the well-formed but unknown zone, which is
        // 404.
        var sneaky = await server.SendAsync(HttpMethod.Get, "/api/timezone/Asia/..%2F..%2Fetc");

        Assert.Equal(("2027-07-01T14:00:00.000000+02:00", true, 3600), (berlin.datetime, berlin.dst, berlin.dst_offset));
        // Both ends of the summer-time stretch are given in UTC, where the European changes fall
        // at 01:00 on the last Sunday of March and of October.
        Assert.Equal(("2027-03-28T01:00:00.000000+00:00", "2027-10-31T01:00:00.000000+00:00"), (berlin.dst_from, berlin.dst_until));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, sneaky.StatusCode);
    }

    [SkippableFact]
    public async Task Health_and_the_API_document_answer_without_sign_in()
    {
        await using var server = await StartAsync();

        var health = await server.Http.GetFromJsonAsync<HealthResponse>(Routes.Health);
        var document = await server.Http.GetStringAsync(Routes.OpenApi);

        // The relay reads "off" because StartAsync disables it, and the store name must be the one
        // this class was built with.
        Assert.Equal(new HealthResponse("ok", store, "off", server.Running.NodeId, null), health);
        // The quotes around each path demand the full route, so a longer path with the same
        // beginning does not count as a match.
        foreach (var path in new[] { "/v1/auth/device", "/v1/auth/refresh", "/v1/auth/link-code", "/v1/saves/{name}", "/v1/leaderboards/{id}/around-me", "/api/timezone/{area}/{city}" })
            Assert.Contains("\"" + path + "\"", document);
    }

    [SkippableFact]
    public async Task Counters_open_only_with_the_admin_key_never_with_a_player_token()
    {
        await using var server = await StartAsync();
        var player = await server.SignInAsync();

        var none = await server.SendAsync(HttpMethod.Get, Routes.AdminCounters);
        // A valid player token is no substitute for the admin key and gets the same 401 as no
        // credentials at all.
        var asPlayer = await server.SendAsync(HttpMethod.Get, Routes.AdminCounters, player.accessToken);
        var wrong = await server.SendAsync(HttpMethod.Get, Routes.AdminCounters, headers: h => h.Add(Routes.AdminKeyHeader, "test-admin-key-0123456788"));
        var right = await server.SendAsync(HttpMethod.Get, Routes.AdminCounters, headers: h => h.Add(Routes.AdminKeyHeader, TestServer.AdminKey));
        var counters = (await right.Content.ReadFromJsonAsync<CountersResponse>())!;

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized], new[] { none.StatusCode, asPlayer.StatusCode, wrong.StatusCode });
        Assert.Equal((1L, 1L, 1L), (counters.players, counters.devices, counters.activeSessions));
        // Exactly the three refused reads above. The total is only given a lower bound: the
        // sign-in and those three make 4.
        Assert.Equal(3, counters.requests["status.401"]);
        Assert.True(counters.requests["total"] >= 4);

        // A second server, with the admin key overridden, answers 403 admin_disabled and not 401,
        // which tells an operator that the route is switched off.
        await using var closed = await StartAsync(o => o.AdminKey = "");
        var disabled = await closed.SendAsync(HttpMethod.Get, Routes.AdminCounters, headers: h => h.Add(Routes.AdminKeyHeader, ""));
        Assert.Equal((HttpStatusCode.Forbidden, "admin_disabled"), (disabled.StatusCode, (await TestServer.ErrorOf(disabled)).name));
    }

    [SkippableTheory]
    [InlineData("", "No signing key")]
    [InlineData("change-me", "built-in")]
    [InlineData("short-key", "shorter than 32")]
    public async Task A_server_will_not_start_with_an_empty_built_in_or_short_signing_key(string key, string reason)
    {
        // The options are rejected while starting, so no server exists to dispose of. ThrowsAsync
        // accepts exactly ArgumentException and not a subclass, and the message must name the
        // cause.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => StartAsync(o => o.SigningKey = key));
        Assert.Contains(reason, e.Message);
    }
}

/// <summary>Embedding: a game's main thread has a context that only its frames pump.</summary>
public sealed class EmbeddingTests
{
    [Fact]
    public void A_server_starts_and_stops_from_a_thread_whose_context_is_never_pumped()
    {
        var dir = Directory.CreateTempSubdirectory("ww-embed-").FullName;
        Exception? failure = null;
        // A thread of its own lets the test install a context without touching the runner's, and a
        // blocked start shows as a Join that times out.
        var thread = new Thread(() =>
        {
            try
            {
                // Nothing ever pumps this context. An await that resumed on it would wait forever,
                // because the same thread is blocked in GetResult.
                SynchronizationContext.SetSynchronizationContext(new Wallwarden.Engine.Hosting.MainThreadContext());
                var running = ServicesHost.StartAsync(new ServicesOptions
                {
                    SqlitePath = Path.Combine(dir, "services.db"),
                    SigningKey = "embedding-test-signing-key-0123456789",
                }).GetAwaiter().GetResult();
                Assert.Equal("127.0.0.1", running.Address.Host);
                Assert.NotEqual(0, running.Address.Port);
                running.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                // An exception that escaped a raw thread would end the whole process, so it is
                // handed over and asserted after the Join.
                failure = e;
            }
        });
        thread.Start();
        var ended = thread.Join(TimeSpan.FromSeconds(30));
        // Removed before the assertions, so that a failing one does not leave the folder behind.
        Directory.Delete(dir, recursive: true);

        Assert.True(ended, "Starting or stopping waited on the unpumped context.");
        Assert.Null(failure);
    }
}

public sealed class OpsApiTestsOnSqlite() : OpsApiTests("sqlite");

/// <summary>
/// The shared collection makes this class take turns with the other PostgreSQL tests.
/// </summary>
[Collection(PostgresServers.Name)]
public sealed class OpsApiTestsOnPostgres() : OpsApiTests("postgres");
