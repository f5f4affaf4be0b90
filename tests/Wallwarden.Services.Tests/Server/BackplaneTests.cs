/*
 * Starts two in-process servers on one Redis and one SQLite file, connects a SignalR client to b
 * only, and raises a message through a's hub context. The client can hear it only if the backplane
 * carries it from a to b. The session's sid, read from the access token, names the group both
 * sides must agree on.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Wallwarden.Contracts;
using Wallwarden.Services.Events;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Server;

/// <summary>The live channel's Redis backplane: an event raised on one node reaches a player whose connection is on another.</summary>
public sealed class BackplaneTests
{
    [RedisFact]
    public async Task An_event_sent_to_a_group_on_one_node_reaches_its_member_on_the_other()
    {
        // Both nodes need the same prefix to hear each other; a random one keeps other runs on the
        // same Redis out.
        var prefix = "t" + Guid.NewGuid().ToString("N")[..12] + ":";
        void Shared(ServicesOptions o)
        {
            o.RedisConnectionString = Redis.Required;
            o.RedisPrefix = prefix;
        }
        await using var a = await TestServer.StartAsync(Shared);
        await using var b = await TestServer.StartAsync(Shared, sqlitePath: a.Options.SqlitePath);
        var session = await b.SignInAsync();
        var heard = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var live = new HubConnectionBuilder()
            .WithUrl(new Uri(b.Running.Address, Routes.Events), o => o.AccessTokenProvider = () => Task.FromResult<string?>(session.accessToken))
            .Build();
        live.On<string>("probe", heard.SetResult);
        await live.StartAsync();
        a.Running.Services.GetRequiredService<Auth.AccessTokens>().Check(session.accessToken, out var claims);

        // Raised on a, for the session's group, until b's subscription is surely in place.
        var hub = a.Running.Services.GetRequiredService<IHubContext<EventsHub>>();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A publish made before b subscribes is lost, so it is repeated about every 100 ms for up
        // to 10 seconds; WhenAny ends the pause early once the message arrives.
        while (!heard.Task.IsCompleted && DateTime.UtcNow < deadline)
        {
            await hub.Clients.Group(EventsHub.SessionGroup(claims!.sid)).SendAsync("probe", "from a");
            await Task.WhenAny(heard.Task, Task.Delay(100));
        }

        Assert.Equal("from a", await heard.Task.WaitAsync(TimeSpan.FromSeconds(1)));
        // Without these two checks, a server on an in-memory store or a shared node id could make
        // the result meaningless.
        Assert.Equal(("redis", "redis"), (a.Running.ShortLivedKind, b.Running.ShortLivedKind));
        Assert.NotEqual(a.Running.NodeId, b.Running.NodeId);
    }
}
