using Wallwarden.Services.Http;

namespace Wallwarden.Services.ShortLived;

/// <summary>
/// State that lives minutes, not years, and that every node of one deployment must see alike:
/// rate counters, the relay's allocations and nodes, and signals between nodes. One node keeps
/// it in its own memory; several share it through Redis. Each area reads it through its own
/// interface (<see cref="IRateCounters"/>, <see cref="Relay.IRelayDirectory"/>, <see cref="INodeSignals"/>),
/// so a new area adds one beside them with both implementations.
/// </summary>
internal interface IShortLivedState : IAsyncDisposable
{
    /// <summary>"memory" or "redis".</summary>
    string Kind { get; }

    /// <summary>This node's id: its name and a random part, new each start.</summary>
    string NodeId { get; }

    IRateCounters Rates { get; }

    INodeSignals Signals { get; }

    /// <summary>The relay's allocations and nodes, over this node's own registry when nothing is shared.</summary>
    Relay.IRelayDirectory RelayDirectory(Relay.RelayRegistry local, Relay.RelayOptions options);

    /// <summary>Whether the shared state answers (always, in memory).</summary>
    Task<bool> PingAsync(CancellationToken ct);
}

/// <summary>Messages to every node (this one included), e.g. "close this session's connections".</summary>
internal interface INodeSignals
{
    void Publish(string channel, string message);

    void Subscribe(string channel, Action<string> handler);
}

/// <summary>One node: the signal reaches its own handlers at once.</summary>
internal sealed class LocalSignals : INodeSignals
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, List<Action<string>>> _handlers = new(StringComparer.Ordinal);

    public void Publish(string channel, string message)
    {
        Action<string>[] handlers;
        lock (_lock) handlers = _handlers.TryGetValue(channel, out var list) ? [.. list] : [];
        foreach (var h in handlers) h(message);
    }

    public void Subscribe(string channel, Action<string> handler)
    {
        lock (_lock)
        {
            if (!_handlers.TryGetValue(channel, out var list)) _handlers[channel] = list = [];
            list.Add(handler);
        }
    }
}
