using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Events;
using Wallwarden.Contracts.Ops;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Net;
using Wallwarden.Services.Tests.Relay;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Server;

/// <summary>Two nodes started once for the table below: node a and node b on one PostgreSQL and one Redis.</summary>
public sealed class TwoNodes : IAsyncLifetime
{
    // Small enough to reach in a test, so sharing shows: four joins a minute per player, across nodes.
    public const int JoinsPerMinute = 4;

    public Cluster? Cluster { get; private set; }

    public async Task InitializeAsync()
    {
        if (Redis.ClusterSkip is null) Cluster = await Cluster.StartAsync(2, $"--Wallwarden:Limits:Join={JoinsPerMinute}/60", "--Wallwarden:Limits:Auth=1000/60");
    }

    public async Task DisposeAsync()
    {
        if (Cluster is not null) await Cluster.DisposeAsync();
    }
}

/// <summary>What a player on one node meets of a player, a limit or a match on the other.</summary>
public sealed class CrossNodeTests(TwoNodes two) : IClassFixture<TwoNodes>
{
    private Cluster Cluster => two.Cluster!;

    private Uri A => Cluster.Nodes[0].Address;

    private Uri B => Cluster.Nodes[1].Address;

    public static TheoryData<string> Cases => ["health", "event", "rate limit", "relay"];

    [ClusterTheory, MemberData(nameof(Cases))]
    public async Task Two_nodes_on_one_PostgreSQL_and_one_Redis_serve_one_player_base(string @case)
    {
        using var a = new HttpClient { BaseAddress = A, Timeout = TimeSpan.FromSeconds(20) };
        using var b = new HttpClient { BaseAddress = B, Timeout = TimeSpan.FromSeconds(20) };
        switch (@case)
        {
            case "health": await HealthOfBoth(a, b); break;
            case "event": await EventAcrossNodes(a, b); break;
            case "rate limit": await RateLimitShared(a, b); break;
            case "relay": await RelayAcrossNodes(a, b); break;
            default: throw new ArgumentOutOfRangeException(nameof(@case));
        }
    }

    // Each node names itself and says both of what it shares answer; a player of one is known to the other.
    private async Task HealthOfBoth(HttpClient a, HttpClient b)
    {
        var healthA = await a.GetFromJsonAsync<HealthResponse>(Routes.Health);
        var healthB = await b.GetFromJsonAsync<HealthResponse>(Routes.Health);
        var session = await SignIn(a);

        Assert.Equal(new HealthResponse("ok", "postgres", "ok", Cluster.Nodes[0].NodeId, null), healthA);
        Assert.Equal(new HealthResponse("ok", "postgres", "ok", Cluster.Nodes[1].NodeId, null), healthB);
        Assert.Equal(HttpStatusCode.NotFound, (await Send(b, HttpMethod.Get, Routes.Save("save"), session.accessToken)).StatusCode);
    }

    // Signed in and listening on b; the session ends on a: b's player is told and cut off.
    private async Task EventAcrossNodes(HttpClient a, HttpClient b)
    {
        var session = await SignIn(b);
        var told = new TaskCompletionSource<SessionRevokedEvent>(TaskCreationOptions.RunContinuationsAsynchronously);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var live = new HubConnectionBuilder()
            .WithUrl(new Uri(B, Routes.Events), o => o.AccessTokenProvider = () => Task.FromResult<string?>(session.accessToken))
            .Build();
        live.On<SessionRevokedEvent>(ServiceEvents.SessionRevoked, e => told.TrySetResult(e));
        live.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        await live.StartAsync();

        var logout = await Send(a, HttpMethod.Post, Routes.AuthLogout, session.accessToken);

        Assert.Equal(HttpStatusCode.NoContent, logout.StatusCode);
        Assert.NotNull(await told.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(b, HttpMethod.Get, Routes.Save("save"), session.accessToken)).StatusCode);
    }

    // One player's joins alternate between the nodes: the allowance is one, not one per node.
    private static async Task RateLimitShared(HttpClient a, HttpClient b)
    {
        var token = (await SignIn(a)).accessToken;
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < TwoNodes.JoinsPerMinute + 2; i++)
            answers.Add((await Send(i % 2 == 0 ? a : b, HttpMethod.Post, RelayRoutes.Join, token, new JoinRequest(JoinCode.New()))).StatusCode);

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.NotFound, TwoNodes.JoinsPerMinute), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
    }

    // Two allocations made through a land on both relays (least loaded); the guest joins through b and meets its host.
    private async Task RelayAcrossNodes(HttpClient a, HttpClient b)
    {
        var hostToken = (await SignIn(a)).accessToken;
        var guestToken = (await SignIn(b)).accessToken;
        var first = await Read<AllocationResponse>(await Send(a, HttpMethod.Post, RelayRoutes.Allocations, hostToken, new CreateAllocationRequest(1)));
        var second = await Read<AllocationResponse>(await Send(a, HttpMethod.Post, RelayRoutes.Allocations, hostToken, new CreateAllocationRequest(1)));
        Assert.Equal(new[] { Cluster.Nodes[0].RelayPort, Cluster.Nodes[1].RelayPort }.Order(), new[] { first.host.relayPort, second.host.relayPort }.Order());

        foreach (var allocation in new[] { first, second })
        {
            // The host reads its code through the other node; the guest joins through b.
            var code = (await Read<JoinCodeResponse>(await Send(b, HttpMethod.Get, RelayRoutes.JoinCodeOf(allocation.allocationId), hostToken))).joinCode;
            var guestData = await Read<RelayJoinData>(await Send(b, HttpMethod.Post, RelayRoutes.Join, guestToken, new JoinRequest(code)));
            Assert.Equal((allocation.host.relayPort, allocation.allocationId), (guestData.relayPort, guestData.allocationId));
            // The one guest slot is taken, whichever node is asked.
            Assert.Equal(HttpStatusCode.Conflict, (await Send(a, HttpMethod.Post, RelayRoutes.Join, (await SignIn(a)).accessToken, new JoinRequest(code))).StatusCode);

            using var host = new RelayPeer(allocation.host);
            using var guest = new RelayPeer(guestData);
            Assert.True(RelayPeer.PollUntil(() => host.Joined.Count == 1 && guest.Joined.Count == 1 && host.Connected.Count == 1 && guest.Connected.Count == 1, 10_000, host, guest),
                "host and guest never met at the relay");
            host.Send(host.Connected[0], NetChannel.ReliableOrdered, [1, 2, 3]);
            guest.Send(guest.Connected[0], NetChannel.ReliableOrdered, [4, 5]);
            Assert.True(RelayPeer.PollUntil(() => host.Received.Count == 1 && guest.Received.Count == 1, 10_000, host, guest), "nothing was forwarded");
            Assert.Equal([1, 2, 3], guest.Received[0].Data);
            Assert.Equal([4, 5], host.Received[0].Data);
        }

        // Each host left: its allocation is freed on its relay, and either node says so.
        foreach (var allocation in new[] { first, second })
            Assert.True(await Eventually(async () => (await Send(a, HttpMethod.Get, RelayRoutes.JoinCodeOf(allocation.allocationId), hostToken)).StatusCode == HttpStatusCode.Gone));
    }

    internal static async Task<bool> Eventually(Func<Task<bool>> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            await Task.Delay(20);
        }
        return true;
    }

    internal static async Task<SessionResponse> SignIn(HttpClient http)
    {
        var (id, secret) = TestServer.NewDevice();
        return await Read<SessionResponse>(await http.PostAsJsonAsync(Routes.AuthDevice, new DeviceSignInRequest(id, secret)));
    }

    internal static async Task<T> Read<T>(HttpResponseMessage reply)
    {
        Assert.True(reply.IsSuccessStatusCode, $"{(int)reply.StatusCode}: {await reply.Content.ReadAsStringAsync()}");
        return (await reply.Content.ReadFromJsonAsync<T>())!;
    }

    internal static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, string token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        return http.SendAsync(request);
    }
}
