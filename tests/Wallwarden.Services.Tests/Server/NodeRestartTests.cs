using System.Net;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Leaderboards;
using Wallwarden.Contracts.Relay;
using Wallwarden.Contracts.Saves;
using Wallwarden.Game.Platform.Services;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Server;

/// <summary>A node killed by its pid mid-session: its players come back through the other node and lose nothing.</summary>
public sealed class NodeRestartTests
{
    private static bool SleptBriefly()
    {
        Thread.Sleep(200);
        return true;
    }

    [ClusterFact]
    public async Task A_killed_nodes_players_reconnect_to_the_other_and_go_on_with_nothing_durable_lost()
    {
        await using var cluster = await Cluster.StartAsync(2, "--Wallwarden:Limits:Auth=1000/60");
        using var balancer = new Balancer(() => cluster.Nodes[0].Address, () => cluster.Nodes[1].Address);
        var game = new GameThread();
        using var client = game.ClientFor(balancer.Address);
        var states = new List<LiveState>();
        client.Live.StateChanged += states.Add;
        var (device, secret) = TestServer.NewDevice();
        var me = game.Wait<ServiceResult<SessionResponse>>(d => client.SignInWithDevice(device, secret, d)).Value!;
        var saved = game.Wait<ServiceResult<PutSaveResponse>>(d => client.PutSave("save", "RECORD-1", 10, 0, d));
        game.Wait<ServiceResult<ScoreResponse>>(d => client.ReportScore("waves", 17, d));
        client.Live.Start();
        game.PumpUntil(() => client.Live.State == LiveState.Connected);
        // A match waiting on each relay (the least loaded takes each new one).
        var waiting = new[]
        {
            game.Wait<ServiceResult<AllocationResponse>>(d => client.CreateAllocation(1, d)).Value!,
            game.Wait<ServiceResult<AllocationResponse>>(d => client.CreateAllocation(1, d)).Value!,
        };
        var deadRelay = cluster.Nodes[0].RelayPort;
        var onDead = waiting.Single(w => w.host.relayPort == deadRelay);
        var code = game.Wait<ServiceResult<JoinCodeResponse>>(d => client.GetJoinCode(onDead.allocationId, d)).Value!.joinCode;
        // A second session of the same player, ended before the crash: it must stay ended.
        using var other = game.ClientFor(balancer.Address);
        game.Wait<ServiceResult<SessionResponse>>(d => other.SignInWithDevice(device, secret, d));
        var ended = other.Session!.accessToken;
        Assert.True(game.Wait<ServiceResult<bool>>(d => other.Logout(d)).Value);

        cluster.Nodes[0].Kill();
        game.PumpUntil(() => states.Contains(LiveState.Reconnecting) && client.Live.State == LiveState.Connected, 30);
        var next = game.Wait<ServiceResult<PutSaveResponse>>(d => client.PutSave("save", "RECORD-2", 20, saved.Value!.version, d));
        game.Wait<ServiceResult<ScoreResponse>>(d => client.ReportScore("waves", 30, d));
        // Once the dead relay's heartbeat lapses (a join before that may still get a slot there), its match
        // answers "expired" and new ones go to the living relay.
        using var guest = game.ClientFor(balancer.Address);
        var g = TestServer.NewDevice();
        game.Wait<ServiceResult<SessionResponse>>(d => guest.SignInWithDevice(g.DeviceId, g.Secret, d));
        ServiceResult<RelayJoinData>? late = null;
        var until = DateTime.UtcNow.AddSeconds(15);
        do late = game.Wait<ServiceResult<RelayJoinData>>(d => guest.JoinRelay(code, d));
        while (late.Error?.name != "allocation_expired" && DateTime.UtcNow < until && SleptBriefly());
        var fresh = game.Wait<ServiceResult<AllocationResponse>>(d => client.CreateAllocation(1, d)).Value!;

        // The dead node comes back; asked directly, it has all that was written on either side of the crash.
        var back = cluster.Restart(0);
        using var direct = game.ClientFor(back.Address);
        game.Wait<ServiceResult<SessionResponse>>(d => direct.SignInWithDevice(device, secret, d));
        var save = game.Wait<ServiceResult<SaveResponse>>(d => direct.GetSave("save", d)).Value!;
        var top = game.Wait<ServiceResult<LeaderboardPage>>(d => direct.GetTop("waves", 10, d)).Value!;
        using var http = new HttpClient { BaseAddress = back.Address };
        var stillEnded = await CrossNodeTests.Send(http, HttpMethod.Get, Routes.Save("save"), ended);

        Assert.True(saved.Ok && next.Ok, next.Error?.message);
        Assert.Equal(("RECORD-2", 2L, 20.0), (save.data, save.version, save.playedSeconds));
        Assert.Equal((30L, me.playerId), (top.entries[0].score, top.entries[0].playerId));
        Assert.Equal(HttpStatusCode.Unauthorized, stillEnded.StatusCode);
        Assert.Equal(me.playerId, direct.Session!.playerId);
        Assert.Equal("allocation_expired", late.Error?.name);
        Assert.Equal(cluster.Nodes[1].RelayPort, fresh.host.relayPort);
        Assert.Equal(0, game.OffThreadCallbacks);
    }
}
