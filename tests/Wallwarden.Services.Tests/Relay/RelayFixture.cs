/*
 * Starts a test server and wraps the relay's HTTP calls, so a test gets from a fresh player to a
 * connected peer in a few steps. The steps build on each other: a player's token buys an
 * allocation, the allocation gives a join code, and another player's token with that code gives
 * the join data a peer is built from. HostAsync chains the host's share and waits for its link.
 * The helpers that read a body assert a 200 first, while JoinAsync returns the raw reply so a test
 * can look at a refusal.
 */
using System.Net;
using System.Net.Http.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Relay;

/// <summary>A real server with its relay on 127.0.0.1 (fake clock), signed-in players, and the relay's HTTP calls.</summary>
internal sealed class RelayFixture : IAsyncDisposable
{
    private readonly List<RelayPeer> _peers = [];

    private RelayFixture(TestServer server) => Server = server;

    public TestServer Server { get; }

    public static async Task<RelayFixture> StartAsync(Action<ServicesOptions>? tweak = null)
        => new(await TestServer.StartAsync(o =>
        {
            // Both limits go up to 1000 a minute because the players of a test share the loopback
            // address. The tweak runs after them, so a test can still set its own values.
            o.RateLimits.AuthPerAddress = new RateRule(1000, TimeSpan.FromMinutes(1));
            o.Relay.JoinsPerAddress = new RateRule(1000, TimeSpan.FromMinutes(1));
            tweak?.Invoke(o);
        }));

    public async Task<string> PlayerAsync() => (await Server.SignInAsync()).accessToken;

    public async Task<AllocationResponse> AllocateAsync(string token, int maxConnections = 1)
    {
        var reply = await Server.SendAsync(HttpMethod.Post, RelayRoutes.Allocations, token, new CreateAllocationRequest(maxConnections));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<AllocationResponse>())!;
    }

    public async Task<string> CodeAsync(string token, string allocationId)
    {
        var reply = await Server.SendAsync(HttpMethod.Get, RelayRoutes.JoinCodeOf(allocationId), token);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<JoinCodeResponse>())!.joinCode;
    }

    public Task<HttpResponseMessage> JoinAsync(string token, string code) => Server.SendAsync(HttpMethod.Post, RelayRoutes.Join, token, new JoinRequest(code));

    public async Task<RelayJoinData> JoinDataAsync(string token, string code)
    {
        var reply = await JoinAsync(token, code);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<RelayJoinData>())!;
    }

    /// <summary>A host at the relay and the code of its allocation.</summary>
    public async Task<(RelayPeer Host, string Code, AllocationResponse Allocation)> HostAsync(int maxConnections = 1, int disconnectTimeoutMs = 2000)
    {
        var token = await PlayerAsync();
        var allocation = await AllocateAsync(token, maxConnections);
        var code = await CodeAsync(token, allocation.allocationId);
        var host = Peer(allocation.host, disconnectTimeoutMs);
        // Only the host is polled: its link comes up without any guest. The wait means callers can
        // hand out the code knowing the host is already at the relay.
        Assert.True(RelayPeer.PollUntil(() => host.Transport.LinkState == Engine.Backends.LiteNetLib.RelayLinkState.Up, host), "the host's link never came up");
        return (host, code, allocation);
    }

    public RelayPeer Peer(RelayJoinData data, int disconnectTimeoutMs = 5000)
    {
        var p = new RelayPeer(data, disconnectTimeoutMs);
        _peers.Add(p);
        return p;
    }

    public async Task<RelayCountersResponse> CountersAsync()
    {
        var reply = await Server.SendAsync(HttpMethod.Get, RelayRoutes.AdminCounters, headers: h => h.Add(Routes.AdminKeyHeader, TestServer.AdminKey));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<RelayCountersResponse>())!;
    }

    public async ValueTask DisposeAsync()
    {
        // Peers are disposed before the server, so they close their links while the relay is still
        // there.
        foreach (var p in _peers) p.Dispose();
        await Server.DisposeAsync();
    }
}
