using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Wallwarden.Contracts.Events;

namespace Wallwarden.Services.Events;

/// <summary>The live connections of each session, so a revoked session is told and then cut off.</summary>
internal sealed class LiveConnections(IHubContext<EventsHub> hub)
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, HubCallerContext>> _bySession = new();

    public void Add(string sessionId, HubCallerContext context)
        => _bySession.GetOrAdd(sessionId, _ => new()).TryAdd(context.ConnectionId, context);

    public void Remove(string sessionId, HubCallerContext context)
    {
        if (_bySession.TryGetValue(sessionId, out var set) && set.TryRemove(context.ConnectionId, out _) && set.IsEmpty)
            _bySession.TryRemove(new KeyValuePair<string, ConcurrentDictionary<string, HubCallerContext>>(sessionId, set));
    }

    public int Count => _bySession.Values.Sum(s => s.Count);

    /// <summary>Sends sessionRevoked to the sessions' connections, then closes them: a revoked token must not keep listening.</summary>
    public async Task RevokedAsync(IEnumerable<string> sessionIds, string reason)
    {
        foreach (var id in sessionIds)
        {
            await hub.Clients.Group(EventsHub.SessionGroup(id)).SendAsync(ServiceEvents.SessionRevoked, new SessionRevokedEvent(reason)).ConfigureAwait(false);
            if (_bySession.TryRemove(id, out var set)) _ = CloseSoonAsync(set.Values);
        }
    }

    // A moment of real time first, so the event leaves before the socket closes.
    private static async Task CloseSoonAsync(ICollection<HubCallerContext> contexts)
    {
        await Task.Delay(TimeSpan.FromMilliseconds(500), TimeProvider.System).ConfigureAwait(false);
        foreach (var context in contexts) context.Abort();
    }
}
