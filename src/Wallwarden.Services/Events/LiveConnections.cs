using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Wallwarden.Contracts.Events;
using Wallwarden.Services.ShortLived;

namespace Wallwarden.Services.Events;

/// <summary>
/// The live connections of each session on this node, so a revoked session is told and then cut
/// off. The event reaches every node through the hub's backplane; the cut-off through a node
/// signal, since each node can close only the sockets it holds.
/// </summary>
internal sealed class LiveConnections
{
    private const string RevokedSignal = "sessions-revoked";

    private readonly IHubContext<EventsHub> _hub;
    private readonly INodeSignals _signals;
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, HubCallerContext>> _bySession = new();

    public LiveConnections(IHubContext<EventsHub> hub, INodeSignals signals)
    {
        _hub = hub;
        _signals = signals;
        signals.Subscribe(RevokedSignal, message =>
        {
            foreach (var id in message.Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (_bySession.TryRemove(id, out var set)) _ = CloseSoonAsync(set.Values);
        });
    }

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
        var ids = sessionIds.ToList();
        foreach (var id in ids)
            await _hub.Clients.Group(EventsHub.SessionGroup(id)).SendAsync(ServiceEvents.SessionRevoked, new SessionRevokedEvent(reason)).ConfigureAwait(false);
        if (ids.Count > 0) _signals.Publish(RevokedSignal, string.Join(',', ids));
    }

    // A moment of real time first, so the event leaves before the socket closes.
    private static async Task CloseSoonAsync(ICollection<HubCallerContext> contexts)
    {
        await Task.Delay(TimeSpan.FromMilliseconds(500), TimeProvider.System).ConfigureAwait(false);
        foreach (var context in contexts) context.Abort();
    }
}
