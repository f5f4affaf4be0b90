using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Wallwarden.Contracts.Events;
using Wallwarden.Services.ShortLived;

namespace Wallwarden.Services.Events;

/// <summary>
/// The live connections of each session on this node, so a revoked session is told and then cut
/// off. A revocation is a signal to every node (through Redis when there are several); each node
/// tells the connections it holds and then closes them, so the event always leaves first.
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
            var lines = message.Split('\n');
            if (lines.Length != 2) return;
            foreach (var id in lines[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (_bySession.TryRemove(id, out var set)) _ = TellAndCloseAsync(set.Values, lines[0]);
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

    /// <summary>Sends sessionRevoked to the sessions' connections on every node, then closes them: a revoked token must not keep listening.</summary>
    public Task RevokedAsync(IEnumerable<string> sessionIds, string reason)
    {
        var ids = string.Join(',', sessionIds);
        if (ids.Length > 0) _signals.Publish(RevokedSignal, reason.Replace('\n', ' ') + "\n" + ids);
        return Task.CompletedTask;
    }

    // The event is written to each socket first; a moment of real time then lets it leave before the socket closes.
    private async Task TellAndCloseAsync(ICollection<HubCallerContext> contexts, string reason)
    {
        foreach (var context in contexts)
        {
            try
            {
                await _hub.Clients.Client(context.ConnectionId).SendAsync(ServiceEvents.SessionRevoked, new SessionRevokedEvent(reason)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
            {
            }
        }
        await Task.Delay(TimeSpan.FromMilliseconds(500), TimeProvider.System).ConfigureAwait(false);
        foreach (var context in contexts) context.Abort();
    }
}
