/*
 * Drives the game's services client against a server started by the test, over loopback sockets. A
 * GameThread creates the client, and its Wait starts a call with a callback and hands back the
 * result that the callback received. Failures arrive as ServiceResult values with a status and an
 * error name, so the tests compare those instead of catching exceptions. The client holds the
 * session, which is why sign-in comes first and later calls use, renew or lose it. Tests about
 * expiry move the server's clock instead of waiting.
 */
using System.Net;
using System.Net.Sockets;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Leaderboards;
using Wallwarden.Contracts.Saves;
using Wallwarden.Game.Platform.Services;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Client;

/// <summary>The game's services client against the real server, its results read on a pumped main-thread context.</summary>
public sealed class GameServicesClientTests
{
    [Fact]
    public async Task Sign_in_saves_and_leaderboards_answer_on_the_main_thread_as_results()
    {
        await using var server = await TestServer.StartAsync();
        var game = new GameThread();
        using var client = game.ClientFor(server.Running.Address);
        var (device, secret) = TestServer.NewDevice();

        // The calls run one after another and build on each other: the save must be missing before
        // the first write, and the score must be reported before the board is read.
        var signIn = game.Wait<ServiceResult<SessionResponse>>(d => client.SignInWithDevice(device, secret, d));
        var missing = game.Wait<ServiceResult<SaveResponse>>(d => client.GetSave("save", d));
        // The 0 is the version the caller last knew, meaning no save yet. The first write with it
        // creates version 1; the next one with the same 0 is a version conflict, and the read
        // after it still finds RECORD.
        var created = game.Wait<ServiceResult<PutSaveResponse>>(d => client.PutSave("save", "RECORD", 12.5, 0, d));
        var stale = game.Wait<ServiceResult<PutSaveResponse>>(d => client.PutSave("save", "OLDER", 1, 0, d));
        var read = game.Wait<ServiceResult<SaveResponse>>(d => client.GetSave("save", d));
        // One character past the limit, sent with the correct version 1, so that size is the only
        // ground for refusal.
        var tooBig = game.Wait<ServiceResult<PutSaveResponse>>(d => client.PutSave("save", new string('A', Validation.MaxSaveBytes + 1), 1, 1, d));
        var score = game.Wait<ServiceResult<ScoreResponse>>(d => client.ReportScore("waves", 14, d));
        var top = game.Wait<ServiceResult<LeaderboardPage>>(d => client.GetTop("waves", 10, d));
        var around = game.Wait<ServiceResult<AroundMeResponse>>(d => client.GetAroundMe("waves", 2, d));
        // The slash makes the board name invalid, and the caller gets this as a result like any
        // other.
        var badBoard = game.Wait<ServiceResult<LeaderboardPage>>(d => client.GetTop("no/such", 10, d));

        Assert.True(signIn.Ok, signIn.ToString());
        Assert.Equal(signIn.Value!.playerId, client.PlayerId);
        Assert.True(missing.Is(ErrorCodes.NotFound));
        Assert.Equal(1, created.Value!.version);
        Assert.True(stale.Is(ErrorCodes.VersionConflict));
        Assert.Equal(("RECORD", 1L, 12.5), (read.Value!.data, read.Value.version, read.Value.playedSeconds));
        Assert.True(tooBig.Is(ErrorCodes.PayloadTooLarge));
        Assert.Equal(new ScoreResponse(14, 1), score.Value);
        // This player never chose a name in the test, so the board shows one made from the player
        // id.
        Assert.Equal("Player_" + client.PlayerId, Assert.Single(top.Value!.entries).name);
        Assert.Equal(1, around.Value!.self!.rank);
        Assert.True(badBoard.Is(ErrorCodes.InvalidRequest));
        Assert.Equal(0, game.OffThreadCallbacks);
    }

    [Fact]
    public async Task An_expired_access_token_is_refreshed_once_and_the_call_goes_through()
    {
        await using var server = await TestServer.StartAsync();
        var game = new GameThread();
        // The client's own clock stays put: only the server knows the token has expired.
        using var client = game.ClientFor(server.Running.Address);
        var (device, secret) = TestServer.NewDevice();
        game.Wait<ServiceResult<SessionResponse>>(d => client.SignInWithDevice(device, secret, d));
        // Kept before the clock moves, because the refresh gives the client a new session to
        // compare with.
        var before = client.Session!;

        // Moving on by the full lifetime expires the access token on the server. The client then
        // has to refresh and repeat the write, and the caller sees one successful result.
        server.Clock.Advance(server.Options.AccessTokenLifetime);
        var save = game.Wait<ServiceResult<PutSaveResponse>>(d => client.PutSave("save", "AFTER-EXPIRY", 1, 0, d));

        Assert.True(save.Ok, save.ToString());
        // A changed refresh token proves that a refresh took place, and that refreshing replaces
        // this token as well as the access token.
        Assert.NotEqual(before.refreshToken, client.Session!.refreshToken);
        Assert.True(client.IsSignedIn);
    }

    [Fact]
    public async Task A_token_near_its_expiry_on_the_clients_clock_is_refreshed_before_it_is_sent()
    {
        await using var server = await TestServer.StartAsync();
        var game = new GameThread();
        // Here the client reads the server's clock, so advancing it moves both and the client can
        // see the expiry coming.
        using var client = game.ClientFor(server.Running.Address, server.Clock);
        var (device, secret) = TestServer.NewDevice();
        game.Wait<ServiceResult<SessionResponse>>(d => client.SignInWithDevice(device, secret, d));
        var first = client.Session!;

        // Stops 10 s short of the expiry. The server would still accept the old token, so a new
        // one can only come from the client refreshing early.
        server.Clock.Advance(server.Options.AccessTokenLifetime - TimeSpan.FromSeconds(10));
        var read = game.Wait<ServiceResult<SaveResponse>>(d => client.GetSave("save", d));

        // NotFound is the good outcome: the request was let in and the player simply has no save.
        Assert.True(read.Is(ErrorCodes.NotFound));
        Assert.NotEqual(first.accessToken, client.Session!.accessToken);
    }

    [Fact]
    public async Task A_session_that_can_no_longer_be_refreshed_ends_as_signed_out()
    {
        await using var server = await TestServer.StartAsync();
        var game = new GameThread();
        using var client = game.ClientFor(server.Running.Address);
        var signedOut = new List<string>();
        client.SignedOut += signedOut.Add;
        var (device, secret) = TestServer.NewDevice();
        game.Wait<ServiceResult<SessionResponse>>(d => client.SignInWithDevice(device, secret, d));
        // Someone else used the refresh token: the server ends the session.
        await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest(client.Session!.refreshToken));
        // With the access token expired, the client must fall back on its refresh token, which has
        // already been spent.
        server.Clock.Advance(server.Options.AccessTokenLifetime);

        var read = game.Wait<ServiceResult<SaveResponse>>(d => client.GetSave("save", d));
        // The event may be delivered after the read's own result, so the test pumps until it is
        // in.
        game.PumpUntil(() => signedOut.Count > 0);
        var next = game.Wait<ServiceResult<SaveResponse>>(d => client.GetSave("save", d));

        Assert.Equal(401, read.Status);
        Assert.False(client.IsSignedIn);
        // The second read finds no session and is answered with SignedOut, without raising the
        // event again.
        Assert.Single(signedOut);
        Assert.True(next.Is(ErrorCodes.SignedOut));
    }

    [Fact]
    public void A_server_that_is_down_or_silent_gives_a_clear_error_not_an_exception()
    {
        var game = new GameThread();
        // Listening without ever accepting is enough to look silent: the system completes the TCP
        // connection, but no HTTP reply follows.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var silent = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        var closedPort = FreePort();

        // The short timeout keeps the test quick, since this call has to run into it.
        using var slow = game.ClientFor(silent, timeout: TimeSpan.FromMilliseconds(300));
        using var down = game.ClientFor(new Uri($"http://127.0.0.1:{closedPort}/"));
        var (device, secret) = TestServer.NewDevice();

        var timedOut = game.Wait<ServiceResult<SessionResponse>>(d => slow.SignInWithDevice(device, secret, d));
        var unreachable = game.Wait<ServiceResult<SessionResponse>>(d => down.SignInWithDevice(device, secret, d));
        // The sign-in failed, so there is no session and the answer is SignedOut, not another
        // unreachable.
        var signedOut = game.Wait<ServiceResult<SaveResponse>>(d => down.GetSave("save", d));

        // Status 0 means that no HTTP reply came, which sets these two errors apart from refusals
        // by a server.
        Assert.Equal(("timeout", 0), (timedOut.Error!.name, timedOut.Status));
        Assert.Equal(("unreachable", 0), (unreachable.Error!.name, unreachable.Status));
        Assert.True(signedOut.Is(ErrorCodes.SignedOut));
        Assert.False(down.IsSignedIn);
    }

    [Fact]
    public async Task A_link_code_from_one_install_makes_another_install_the_same_player()
    {
        await using var server = await TestServer.StartAsync();
        var game = new GameThread();
        using var first = game.ClientFor(server.Running.Address);
        using var second = game.ClientFor(server.Running.Address);
        var a = TestServer.NewDevice();
        var b = TestServer.NewDevice();
        // Both installs sign in on their own first, so they start as two players and the link has
        // something to change.
        game.Wait<ServiceResult<SessionResponse>>(d => first.SignInWithDevice(a.DeviceId, a.Secret, d));
        game.Wait<ServiceResult<SessionResponse>>(d => second.SignInWithDevice(b.DeviceId, b.Secret, d));
        game.Wait<ServiceResult<PutSaveResponse>>(d => first.PutSave("save", "FIRST-RECORD", 100, 0, d));

        var code = game.Wait<ServiceResult<LinkCodeResponse>>(first.CreateLinkCode);
        // A code in the wrong form is refused and leaves the real code usable for the next call.
        var typo = game.Wait<ServiceResult<SessionResponse>>(d => second.Link("short", b.DeviceId, b.Secret, d));
        var linked = game.Wait<ServiceResult<SessionResponse>>(d => second.Link(code.Value!.code, b.DeviceId, b.Secret, d));
        // The second install never wrote this save; it can read it only because it now acts as the
        // first player.
        var taken = game.Wait<ServiceResult<SaveResponse>>(d => second.GetSave("save", d));

        Assert.True(typo.Is(ErrorCodes.InvalidRequest));
        Assert.True(linked.Ok, linked.ToString());
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.Equal("FIRST-RECORD", taken.Value!.data);
    }

    /// <summary>
    /// Binds to port 0, which makes the system pick a free port, and reads the number while the
    /// listener is open. The listener is closed on return, so a connection to that port finds
    /// nobody listening.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
