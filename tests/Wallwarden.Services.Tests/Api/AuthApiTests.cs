/*
 * Checks device sign-in, token refresh, linking of a second install, logout and rate limits by
 * sending HTTP requests to a test server. Each test starts its own server, so players, sessions
 * and the manually advanced clock are not shared between tests. Many tests send all their requests
 * first and assert afterwards, and there the order of the requests is part of what is tested. A
 * read of the save "save" serves as a probe: 404 means the token was accepted and nothing is
 * stored yet. The abstract classes hold the tests, and the small sealed classes at the end run
 * them against each store.
 */
using System.Net;
using System.Net.Http.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Saves;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Api;

/// <summary>Sign-in, tokens and sessions through the real HTTP pipeline.</summary>
public abstract class AuthApiTests(string store)
{
    // These routes need no relay: without its socket and 1 ms tick each of the many servers here costs less.
    private Task<TestServer> StartAsync(Action<ServicesOptions>? tweak = null) => TestServer.StartAsync(o =>
    {
        o.Relay.Enabled = false;
        // Runs after the default above, so a test's own tweak has the last word.
        tweak?.Invoke(o);
    }, store: store);

    /// <summary>
    /// Each row is a label for failure messages, the kind of token to build, and the error name
    /// expected. An empty kind sends no token at all, and "not-a-token" matches no case in the
    /// switch and is therefore sent as it stands.
    /// </summary>
    public static TheoryData<string, string, string> BadTokens => new()
    {
        { "none", "", "unauthorized" },
        { "garbage", "not-a-token", "token_invalid" },
        { "tampered claims", "tamper-claims", "token_invalid" },
        { "tampered signature", "tamper-signature", "token_invalid" },
        { "signed with another key", "other-key", "token_invalid" },
        { "wrong audience", "other-audience", "token_invalid" },
        { "unknown session", "unknown-session", "token_invalid" },
        { "expired at the exact second", "expired", "token_expired" },
        { "revoked by logout", "revoked", "session_revoked" },
    };

    [SkippableTheory, MemberData(nameof(BadTokens))]
    public async Task A_request_without_a_good_token_is_401_with_the_reason(string why, string kind, string expected)
    {
        await using var server = await StartAsync();
        var session = await server.SignInAsync();
        var tokens = server.Running.Services.GetRequiredService<AccessTokens>();
        // The token is built before the clock moves or the session is logged out, so the expired
        // and revoked cases start from one that was good. "other-audience" keeps the server's key
        // and a live session id, leaving the audience as the only thing wrong, and
        // "unknown-session" is properly signed but names a session that was never opened.
        var token = kind switch
        {
            "" => null,
            "tamper-claims" => Tamper(session.accessToken, 5),
            "tamper-signature" => Tamper(session.accessToken, session.accessToken.Length - 3),
            "other-key" => new AccessTokens("another-signing-key-0123456789-abcdef", server.Options.Audience, TimeSpan.FromMinutes(5), server.Clock).Issue(session.playerId, "x").Token,
            "other-audience" => tokens.Issue(session.playerId, SessionOf(server, session), "someone-else").Token,
            "unknown-session" => tokens.Issue(session.playerId, "no-such-session").Token,
            "expired" => session.accessToken,
            "revoked" => session.accessToken,
            _ => kind,
        };
        if (kind == "expired")
        {
            // Pins the expiry to the exact instant: 1 ms before the lifetime ends the token still
            // passes, shown by the 404 for a missing save, and the last millisecond makes it
            // expired.
            server.Clock.Advance(server.Options.AccessTokenLifetime - TimeSpan.FromMilliseconds(1));
            Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, Routes.Save("save"), token)).StatusCode);
            server.Clock.Advance(TimeSpan.FromMilliseconds(1));
        }
        // Logout is made with the very token under test, which is then refused although its
        // lifetime has not run out.
        if (kind == "revoked")
            Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Post, Routes.AuthLogout, token)).StatusCode);

        var reply = await server.SendAsync(HttpMethod.Get, Routes.Save("save"), token);

        // Assert.True is used instead of Assert.Equal so that a failure prints the row's label.
        Assert.True(reply.StatusCode == HttpStatusCode.Unauthorized, why);
        Assert.Equal(expected, (await TestServer.ErrorOf(reply)).name);
        Assert.StartsWith("Bearer", reply.Headers.WwwAuthenticate.ToString());
    }

    [SkippableFact]
    public async Task The_same_device_signs_in_as_the_same_player_and_a_wrong_secret_is_refused()
    {
        await using var server = await StartAsync();
        var device = TestServer.NewDevice();
        var first = await server.SignInAsync(device);
        var again = await server.SignInAsync(device);

        // Three different refusals: a known device with another device's secret is 401, while a
        // device id with forbidden characters and a JSON body cut short are both 400.
        var wrong = await server.SendAsync(HttpMethod.Post, Routes.AuthDevice, body: new DeviceSignInRequest(device.DeviceId, TestServer.NewDevice().Secret));
        var bad = await server.SendAsync(HttpMethod.Post, Routes.AuthDevice, body: new DeviceSignInRequest("x/../y", device.Secret));
        var broken = await server.SendAsync(HttpMethod.Post, Routes.AuthDevice, body: "{\"deviceId\":");

        Assert.Equal(first.playerId, again.playerId);
        // Signing in again keeps the player but hands out a new refresh token.
        Assert.NotEqual(first.refreshToken, again.refreshToken);
        Assert.Equal((HttpStatusCode.Unauthorized, "bad_credentials"), (wrong.StatusCode, (await TestServer.ErrorOf(wrong)).name));
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_request"), (bad.StatusCode, (await TestServer.ErrorOf(bad)).name));
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_request"), (broken.StatusCode, (await TestServer.ErrorOf(broken)).name));
        // Only a hash of the secret is kept.
        var stored = await server.Running.Store.GetDeviceAsync(device.DeviceId);
        Assert.DoesNotContain(device.Secret, stored!.SecretHash);
        // Hashing the same secret again gives the same text, so the stored value can be compared
        // directly.
        Assert.Equal(Secrets.Hash(device.Secret), stored.SecretHash);
    }

    [SkippableFact]
    public async Task Refresh_rotates_and_showing_a_used_refresh_token_again_ends_the_session()
    {
        await using var server = await StartAsync();
        var session = await server.SignInAsync();

        // The order matters. The first refresh spends the original token, "works" shows that the
        // new access token is good, and only then is the spent token shown again. That replay ends
        // the whole session, so the access token that has just worked and the unused successor
        // refresh token must both fail afterwards.
        var rotated = await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest(session.refreshToken));
        var next = (await rotated.Content.ReadFromJsonAsync<SessionResponse>())!;
        var works = await server.SendAsync(HttpMethod.Get, Routes.Save("save"), next.accessToken);
        var replay = await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest(session.refreshToken));
        var afterTheft = await server.SendAsync(HttpMethod.Get, Routes.Save("save"), next.accessToken);
        var successor = await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest(next.refreshToken));
        var unknown = await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest("nothing-like-it"));

        Assert.Equal(HttpStatusCode.OK, rotated.StatusCode);
        Assert.Equal(session.playerId, next.playerId);
        Assert.NotEqual(session.refreshToken, next.refreshToken);
        // 404 and not 401: the rotated access token was accepted and the player simply has no
        // save.
        Assert.Equal(HttpStatusCode.NotFound, works.StatusCode);
        Assert.Equal("refresh_reused", (await TestServer.ErrorOf(replay)).name);
        Assert.Equal("session_revoked", (await TestServer.ErrorOf(afterTheft)).name);
        Assert.Equal("session_revoked", (await TestServer.ErrorOf(successor)).name);
        Assert.Equal((HttpStatusCode.Unauthorized, "refresh_invalid"), (unknown.StatusCode, (await TestServer.ErrorOf(unknown)).name));
    }

    [SkippableFact]
    public async Task A_link_code_makes_a_second_install_the_same_player_once_and_only_within_ten_minutes()
    {
        await using var server = await StartAsync();
        var a = await server.SignInAsync();
        // Gives player A a save that B's install can be seen to reach after linking. If-None-Match
        // with * lets the write through only when nothing is stored under that name.
        await server.SendAsync(HttpMethod.Put, Routes.Save("save"), a.accessToken, new PutSaveRequest("A-RECORD", 60), h => h.IfNoneMatch.ParseAdd("*"));
        var deviceB = TestServer.NewDevice();
        var b = await server.SignInAsync(deviceB);
        var code = (await (await server.SendAsync(HttpMethod.Post, Routes.AuthLinkCode, a.accessToken)).Content.ReadFromJsonAsync<LinkCodeResponse>())!;
        // Exact equality holds because the server's clock moves only when a test advances it.
        Assert.Equal(server.Clock.GetUtcNow() + TimeSpan.FromMinutes(10), code.expiresAt);

        // A failed attempt must not use the code up, since the same code is redeemed successfully
        // just below.
        var wrongSecret = await server.SendAsync(HttpMethod.Post, Routes.AuthLink, body: new LinkRequest(code.code, deviceB.DeviceId, TestServer.NewDevice().Secret));
        // A code typed in lower case with a dash after the fourth character must still match;
        // ABCDEFGH, for example, would be sent as abcd-efgh.
        var typed = code.code.ToLowerInvariant().Insert(4, "-");
        var linked = await server.SendAsync(HttpMethod.Post, Routes.AuthLink, body: new LinkRequest(typed, deviceB.DeviceId, deviceB.Secret));
        var asA = (await linked.Content.ReadFromJsonAsync<SessionResponse>())!;
        // B's access token from before the link belongs to its old session, which linking revokes.
        var oldB = await server.SendAsync(HttpMethod.Get, Routes.Save("save"), b.accessToken);
        var save = await (await server.SendAsync(HttpMethod.Get, Routes.Save("save"), asA.accessToken)).Content.ReadFromJsonAsync<SaveResponse>();
        // The code is already spent, so even an install that has never signed in is refused.
        var reused = await server.SendAsync(HttpMethod.Post, Routes.AuthLink, body: new LinkRequest(code.code, TestServer.NewDevice().DeviceId, TestServer.NewDevice().Secret));
        // The link outlives the session it created: an ordinary sign-in from device B now gives
        // A's player.
        var deviceAgain = await server.SignInAsync(deviceB);

        Assert.Equal("bad_credentials", (await TestServer.ErrorOf(wrongSecret)).name);
        Assert.Equal(HttpStatusCode.OK, linked.StatusCode);
        Assert.Equal(a.playerId, asA.playerId);
        Assert.Equal("session_revoked", (await TestServer.ErrorOf(oldB)).name);
        Assert.Equal("A-RECORD", save!.data);
        Assert.Equal("link_code_invalid", (await TestServer.ErrorOf(reused)).name);
        Assert.Equal(a.playerId, deviceAgain.playerId);

        var late = (await (await server.SendAsync(HttpMethod.Post, Routes.AuthLinkCode, a.accessToken)).Content.ReadFromJsonAsync<LinkCodeResponse>())!;
        // Exactly ten minutes is already too late, so the expiry instant itself is outside the
        // allowed time.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        var expired = await server.SendAsync(HttpMethod.Post, Routes.AuthLink, body: new LinkRequest(late.code, TestServer.NewDevice().DeviceId, TestServer.NewDevice().Secret));
        Assert.Equal("link_code_invalid", (await TestServer.ErrorOf(expired)).name);
        // Text that cannot be a code at all is a 400, unlike a well-formed code that is spent or
        // expired.
        var malformed = await server.SendAsync(HttpMethod.Post, Routes.AuthLink, body: new LinkRequest("O0", deviceB.DeviceId, deviceB.Secret));
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
    }

    [SkippableFact]
    public async Task Sign_in_attempts_past_the_allowance_are_429_with_Retry_After_until_it_refills()
    {
        // Three attempts a minute means that one comes back every 60 / 3 = 20 seconds, which is
        // the Retry-After expected below.
        await using var server = await StartAsync(o => o.RateLimits.AuthPerAddress = new RateRule(3, TimeSpan.FromMinutes(1)));
        for (var i = 0; i < 3; i++) await server.SignInAsync();

        // A refresh is refused after three device sign-ins, so both routes draw on the same
        // allowance.
        var limited = await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest("whatever"));
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(20), limited.Headers.RetryAfter?.Delta);
        Assert.Equal("rate_limited", (await TestServer.ErrorOf(limited)).name);

        server.Clock.Advance(TimeSpan.FromSeconds(19));
        // After 19 of the 20 seconds nothing has come back yet. The allowance is checked before
        // the credentials, so even this meaningless pair gets 429.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SendAsync(HttpMethod.Post, Routes.AuthDevice, body: new DeviceSignInRequest("x", "y"))).StatusCode);
        // 39 seconds have now passed since the allowance ran out, enough for one attempt to have
        // returned.
        server.Clock.Advance(TimeSpan.FromSeconds(20));
        await server.SignInAsync();
    }

    /// <summary>
    /// Reads the session id out of an access token by checking it with the server's own
    /// AccessTokens. The token must still be valid, as the claims are used without a null check.
    /// </summary>
    private static string SessionOf(TestServer server, SessionResponse s)
    {
        server.Running.Services.GetRequiredService<AccessTokens>().Check(s.accessToken, out var claims);
        return claims!.sid;
    }

    /// <summary>
    /// Replaces one character and keeps the length. An 'A' becomes 'B' and anything else becomes
    /// 'A', so the result always differs from the input. The index must lie inside the token.
    /// </summary>
    private static string Tamper(string token, int at)
    {
        var chars = token.ToCharArray();
        chars[at] = chars[at] == 'A' ? 'B' : 'A';
        return new string(chars);
    }
}

/// <summary>
/// Sends ten sign-ins at once for a device the server has never seen, so they compete to create its
/// player. Each must succeed, and none may leave a second player behind.
/// </summary>
public abstract class FirstSignInRaceTests(string store)
{
    [SkippableFact]
    public async Task Parallel_first_sign_ins_of_one_install_all_become_the_same_single_player()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var device = TestServer.NewDevice();

        // Task.WhenAll starts all ten requests before waiting for any, which is what lets them
        // overlap on the server.
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.SendAsync(HttpMethod.Post, Routes.AuthDevice, body: new DeviceSignInRequest(device.DeviceId, device.Secret))));
        var players = await Task.WhenAll(replies.Select(async r => (await r.Content.ReadFromJsonAsync<SessionResponse>())!.playerId));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Single(players.Distinct());
        // Equal ids in the replies are not enough: the store is counted too, to catch a player
        // that was created by a losing request and then left unused.
        Assert.Equal(1, (await server.Running.Store.TotalsAsync(server.Clock.GetUtcNow())).Players);
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class, so this subclass is what runs the inherited ones,
/// with SQLite as the store.
/// </summary>
public sealed class AuthApiTestsOnSqlite() : AuthApiTests("sqlite");

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so the PostgreSQL
/// classes take turns.
/// </summary>
[Collection(PostgresServers.Name)]
public sealed class AuthApiTestsOnPostgres() : AuthApiTests("postgres");

public sealed class FirstSignInRaceTestsOnSqlite() : FirstSignInRaceTests("sqlite");

[Collection(PostgresServers.Name)]
public sealed class FirstSignInRaceTestsOnPostgres() : FirstSignInRaceTests("postgres");
