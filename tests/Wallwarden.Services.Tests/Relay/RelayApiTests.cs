/*
 * Tests the HTTP routes by which a host opens a relay allocation and a guest joins it by code.
 * RelayFixture starts the server and wraps the usual steps: sign in a player, allocate, fetch the
 * code, join. Those steps have to come in that order, since a code belongs to an allocation and is
 * read with its host's token. Expiry and rate limits are reached by advancing the server's clock.
 */
using System.Net;
using System.Net.Http.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Relay;

/// <summary>The relay's HTTP side through the real pipeline: allocations, codes, joins and their refusals.</summary>
public sealed class RelayApiTests
{
    [Fact]
    public async Task A_host_allocates_reads_its_code_and_one_guest_joins_then_the_code_is_full()
    {
        await using var f = await RelayFixture.StartAsync();
        var hostToken = await f.PlayerAsync();
        var allocation = await f.AllocateAsync(hostToken);
        var code = await f.CodeAsync(hostToken, allocation.allocationId);
        // Joining with the code in lower case must work, although the code is handed out in upper
        // case.
        var guest = await f.JoinDataAsync(await f.PlayerAsync(), code.ToLowerInvariant());
        var second = await f.JoinAsync(await f.PlayerAsync(), code);

        Assert.True(JoinCode.IsValid(code) && code == code.ToUpperInvariant(), code);
        Assert.Equal(("host", 0, f.Server.Running.RelayPort), (allocation.host.role, allocation.host.slot, allocation.host.relayPort));
        Assert.Equal(("guest", 1, allocation.allocationId, "127.0.0.1"), (guest.role, guest.slot, guest.allocationId, guest.relayHost));
        // Host and guest get different keys for the same allocation.
        Assert.NotEqual(allocation.host.key, guest.key);
        // The one guest place is taken by now, so a further player gets a conflict although the
        // code is right.
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        Assert.Equal(RelayRoutes.Full.Name, (await TestServer.ErrorOf(second)).name);
    }

    [Theory]
    [InlineData("no token", 401)]
    [InlineData("max 0", 400)]
    [InlineData("max 9", 400)]
    [InlineData("code of another's allocation", 403)]
    [InlineData("code of an unknown allocation", 404)]
    [InlineData("join with a code not in the format", 400)]
    [InlineData("join with an unknown code", 404)]
    [InlineData("join after nobody joined for 120 s", 410)]
    public async Task Requests_that_cannot_be_served_are_refused(string what, int status)
    {
        // The whole setup runs for each case, so a refusal comes from the one thing that case
        // changes.
        await using var f = await RelayFixture.StartAsync();
        var token = await f.PlayerAsync();
        var allocation = await f.AllocateAsync(token);
        var code = await f.CodeAsync(token, allocation.allocationId);
        var other = await f.PlayerAsync();
        // A code that exists nowhere: a real one with its first symbol changed.
        var unknown = (code[0] == '0' ? "1" : "0") + code[1..];
        // The last arm takes any label not listed above it, which is how the expiry case gets
        // there. A new case needs its own arm, or it would run the expiry.
        var reply = what switch
        {
            "no token" => await f.Server.SendAsync(HttpMethod.Post, RelayRoutes.Allocations, null, new CreateAllocationRequest(1)),
            "max 0" => await f.Server.SendAsync(HttpMethod.Post, RelayRoutes.Allocations, token, new CreateAllocationRequest(0)),
            "max 9" => await f.Server.SendAsync(HttpMethod.Post, RelayRoutes.Allocations, token, new CreateAllocationRequest(9)),
            "code of another's allocation" => await f.Server.SendAsync(HttpMethod.Get, RelayRoutes.JoinCodeOf(allocation.allocationId), other),
            "code of an unknown allocation" => await f.Server.SendAsync(HttpMethod.Get, RelayRoutes.JoinCodeOf(Guid.NewGuid().ToString("N")), token),
            "join with a code not in the format" => await f.JoinAsync(other, code + "&x"),
            "join with an unknown code" => await f.JoinAsync(other, unknown),
            _ => await Expire(f, other, code),
        };
        Assert.Equal(status, (int)reply.StatusCode);
    }

    /// <summary>
    /// Moves the clock to 121 s, one past the 120 s a code waits for its first guest, and only then
    /// joins. The code was valid until that moment, hence 410 and not 404.
    /// </summary>
    private static async Task<HttpResponseMessage> Expire(RelayFixture f, string player, string code)
    {
        f.Server.Clock.Advance(TimeSpan.FromSeconds(121));
        return await f.JoinAsync(player, code);
    }

    [Fact]
    public async Task Fifty_parallel_joins_of_one_code_admit_exactly_one()
    {
        await using var f = await RelayFixture.StartAsync();
        var hostToken = await f.PlayerAsync();
        var code = await f.CodeAsync(hostToken, (await f.AllocateAsync(hostToken)).allocationId);
        // Fifty different players, so that the limit on joins per player plays no part and the
        // single guest place alone decides.
        var players = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => f.PlayerAsync()));

        var replies = await Task.WhenAll(players.Select(p => f.JoinAsync(p, code)));

        Assert.Equal(1, replies.Count(r => r.StatusCode == HttpStatusCode.OK));
        // Counting the conflicts as well shows that the losers were refused properly and did not
        // fail in some other way.
        Assert.Equal(49, replies.Count(r => r.StatusCode == HttpStatusCode.Conflict));
    }

    [Fact]
    public async Task Joins_are_rate_limited_per_player_with_retry_after()
    {
        await using var f = await RelayFixture.StartAsync(o => o.Relay.JoinsPerPlayer = new RateRule(3, TimeSpan.FromMinutes(1)));
        var player = await f.PlayerAsync();
        var statuses = new List<int>();
        // ZZZZZZ has the form of a code but belongs to no allocation, so a join that passes the
        // limiter gives 404. Failed joins count too: three use up the allowance and the fourth
        // gets 429.
        for (var i = 0; i < 4; i++) statuses.Add((int)(await f.JoinAsync(player, "ZZZZZZ")).StatusCode);
        var limited = await f.JoinAsync(player, "ZZZZZZ");

        Assert.Equal([404, 404, 404, 429], statuses);
        Assert.NotNull(limited.Headers.RetryAfter);
        // Three joins a minute means one comes back every 60 / 3 = 20 s. The 404 that follows
        // shows the limiter let the request through again.
        f.Server.Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.NotFound, (await f.JoinAsync(player, "ZZZZZZ")).StatusCode);
    }

    [Fact]
    public async Task Relay_counters_need_the_admin_key()
    {
        await using var f = await RelayFixture.StartAsync();
        var player = await f.PlayerAsync();
        // This token is valid for a player's own routes, so the 401 shows that being signed in is
        // not enough here.
        var withPlayerToken = await f.Server.SendAsync(HttpMethod.Get, RelayRoutes.AdminCounters, player);
        var counters = await f.CountersAsync();

        Assert.Equal(HttpStatusCode.Unauthorized, withPlayerToken.StatusCode);
        Assert.Equal(f.Server.Running.RelayPort, counters.port);
        // Without this check, two ports that were both 0 would pass the comparison above.
        Assert.NotEqual(0, counters.port);
    }
}
