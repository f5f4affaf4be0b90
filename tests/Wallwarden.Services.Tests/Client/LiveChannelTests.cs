/*
 * Covers the client's live channel, a SignalR connection, by acting on the server and watching
 * what reaches the game. The channel tests sign in, start the channel, and pump the game thread
 * until it is connected; then they reuse a token, link a device or take the server away. Handlers
 * collect states and events in lists, which the assertions read afterwards. Two theories stand
 * apart: one opens a bare SignalR connection to probe the message limit, the other computes retry
 * pauses without a server.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Events;
using Wallwarden.Game.Platform.Services;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Client;

/// <summary>The live channel to /v1/events: told when its session ends, and back after the server returns.</summary>
public sealed class LiveChannelTests
{
    [Fact]
    public async Task A_session_ended_elsewhere_reaches_the_game_as_sessionRevoked_and_the_channel_stops()
    {
        await using var server = await TestServer.StartAsync();
        var game = new GameThread();
        using var client = game.ClientFor(server.Running.Address);
        var states = new List<LiveState>();
        var revoked = new List<SessionRevokedEvent>();
        var signedOut = new List<string>();
        // Attached before Start, so that the very first state, Connecting, is recorded too.
        client.Live.StateChanged += states.Add;
        client.Live.SessionRevoked += revoked.Add;
        client.SignedOut += signedOut.Add;
        var (device, secret) = TestServer.NewDevice();
        game.Wait<ServiceResult<SessionResponse>>(d => client.SignInWithDevice(device, secret, d));

        client.Live.Start();
        game.PumpUntil(() => client.Live.State == LiveState.Connected);
        // The stolen refresh token is shown twice: the server ends the session and says so on the channel.
        var stolen = client.Session!.refreshToken;
        // The first post succeeds and spends the token without the client knowing; the second is
        // the reuse that ends the session.
        await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest(stolen));
        await server.SendAsync(HttpMethod.Post, Routes.AuthRefresh, body: new RefreshRequest(stolen));
        // The event and the final state are separate notifications, so the wait needs both before
        // the lists are compared.
        game.PumpUntil(() => revoked.Count > 0 && states[^1] == LiveState.Stopped);

        Assert.Equal("refresh token reused", Assert.Single(revoked).reason);
        Assert.Equal(["refresh token reused"], signedOut);
        Assert.False(client.IsSignedIn);
        // Only the first two states are fixed here; whatever passes between Connected and Stopped
        // is left open.
        Assert.Equal([LiveState.Connecting, LiveState.Connected], states.Take(2));
        Assert.Equal(0, game.OffThreadCallbacks);
    }

    [Fact]
    public async Task Linking_while_connected_keeps_the_new_session_and_the_channel_moves_to_it()
    {
        await using var server = await TestServer.StartAsync();
        var game = new GameThread();
        using var first = game.ClientFor(server.Running.Address);
        using var second = game.ClientFor(server.Running.Address);
        var revoked = new List<SessionRevokedEvent>();
        var signedOut = new List<string>();
        var states = new List<LiveState>();
        second.Live.SessionRevoked += revoked.Add;
        second.Live.StateChanged += states.Add;
        second.SignedOut += signedOut.Add;
        var a = TestServer.NewDevice();
        var b = TestServer.NewDevice();
        game.Wait<ServiceResult<SessionResponse>>(d => first.SignInWithDevice(a.DeviceId, a.Secret, d));
        game.Wait<ServiceResult<SessionResponse>>(d => second.SignInWithDevice(b.DeviceId, b.Secret, d));
        second.Live.Start();
        game.PumpUntil(() => second.Live.State == LiveState.Connected);

        var code = game.Wait<ServiceResult<Contracts.Auth.LinkCodeResponse>>(first.CreateLinkCode);
        game.Wait<ServiceResult<SessionResponse>>(d => second.Link(code.Value!.code, b.DeviceId, b.Secret, d));
        // The old session's connection is cut; the channel comes back on the linked one.
        game.PumpUntil(() => states.Count(s => s == LiveState.Connected) >= 2);
        // The first player has written no save, so NotFound shows that the request was accepted
        // under the linked session.
        var save = game.Wait<ServiceResult<Contracts.Saves.SaveResponse>>(d => second.GetSave("save", d));

        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.True(second.IsSignedIn);
        // Linking ends the old session, but the game must not see that as a revocation or a
        // sign-out.
        Assert.Empty(revoked);
        Assert.Empty(signedOut);
        Assert.True(save.Is(ErrorCodes.NotFound), save.ToString());
        // Stops the channel while the server is still up, before the clients and the server are
        // disposed.
        await second.Live.StopAsync();
    }

    [Fact]
    public async Task After_the_server_goes_away_and_returns_the_channel_reconnects_by_itself()
    {
        var dir = Directory.CreateTempSubdirectory("ww-live-").FullName;
        // The database file outlives the first server, so the second one still knows the session
        // the client holds.
        var db = Path.Combine(dir, "services.db");
        try
        {
            var first = await TestServer.StartAsync(sqlitePath: db);
            var address = first.Running.Address;
            var game = new GameThread();
            using var client = game.ClientFor(address);
            var states = new List<LiveState>();
            client.Live.StateChanged += states.Add;
            var (device, secret) = TestServer.NewDevice();
            game.Wait<ServiceResult<SessionResponse>>(d => client.SignInWithDevice(device, secret, d));
            client.Live.Start();
            game.PumpUntil(() => client.Live.State == LiveState.Connected);

            // Disposed by hand in the middle of the test, since the outage is the event under
            // test.
            await first.DisposeAsync();
            game.PumpUntil(() => client.Live.State == LiveState.Reconnecting);
            // Takes the same port and the same database. The client keeps its address and session,
            // so on another port it would never find the server, and with an empty database its
            // session would be unknown.
            await using var second = await TestServer.StartAsync(o => o.Urls = $"http://127.0.0.1:{address.Port}", db);
            game.PumpUntil(() => client.Live.State == LiveState.Connected);
            await client.Live.StopAsync();
            // The state may reach the game only when its thread is pumped, so stopping is followed
            // by a wait.
            game.PumpUntil(() => client.Live.State == LiveState.Stopped);

            Assert.True(client.IsSignedIn);
            // The number of attempts during the outage varies, so the first three states are
            // compared exactly and a later Connected only has to appear somewhere.
            Assert.Equal([LiveState.Connecting, LiveState.Connected, LiveState.Reconnecting], states.Take(3));
            Assert.Contains(LiveState.Connected, states.Skip(3));
        }
        finally
        {
            // The client and the second server are disposed when the try block ends, before this
            // runs, so they no longer hold the database file open.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// 3 KiB of text leaves room for the message's wrapping below 4 KiB, while 8 KiB is past it on
    /// its own. The call fails in both cases; what differs is whether the connection survives.
    /// </summary>
    [Theory]
    [InlineData(3 * 1024, true)]
    [InlineData(8 * 1024, false)]
    public async Task A_live_channel_message_past_4_KiB_ends_that_connection_and_no_other(int size, bool kept)
    {
        await using var server = await TestServer.StartAsync();
        var session = await server.SignInAsync();
        // Asynchronous continuations keep the rest of the test from running inside the Closed
        // handler.
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Built without automatic reconnect, so a lost connection raises Closed instead of coming
        // back.
        await using var live = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Running.Address, Routes.Events), o => o.AccessTokenProvider = () => Task.FromResult<string?>(session.accessToken))
            .Build();
        live.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        await live.StartAsync();

        // The hub has no methods a player may call: any message is refused, a huge one ends the connection.
        await Assert.ThrowsAnyAsync<Exception>(() => live.InvokeAsync<string>("Anything", new string('x', size)).WaitAsync(TimeSpan.FromSeconds(10)));
        // Waits up to 10 s for an expected close and goes on as soon as it happens. When the
        // connection should stay, half a second without a close counts as kept.
        var ended = await Task.WhenAny(closed.Task, Task.Delay(kept ? 500 : 10_000)) == closed.Task;

        Assert.Equal(!kept, ended);
        // A 404 and not a 401 shows that the session still works over HTTP after its live
        // connection was cut.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, Routes.Save("save"), session.accessToken)).StatusCode);
    }

    /// <summary>
    /// The pause is 1 s doubled for each failure after the first: 4 failures give 1 x 2 x 2 x 2 = 8
    /// s, and 6 would give 32 s, so the cap of 30 s applies. At 60 failures plain doubling would be
    /// far beyond what a TimeSpan can hold, so that case checks that the cap still wins.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(2, 2.0)]
    [InlineData(4, 8.0)]
    [InlineData(6, 30.0)]
    [InlineData(60, 30.0)]
    public void The_pause_between_attempts_doubles_up_to_its_cap(int failures, double seconds)
        => Assert.Equal(TimeSpan.FromSeconds(seconds), LiveChannel.Delay(failures, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(30)));
}
