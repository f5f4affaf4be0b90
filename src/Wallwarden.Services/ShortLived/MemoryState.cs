using Wallwarden.Services.Http;
using Wallwarden.Services.Relay;

namespace Wallwarden.Services.ShortLived;

/// <summary>A single node's short-lived state, in its own memory: as the embedded server has always kept it.</summary>
internal sealed class MemoryState(string nodeId, TimeProvider time) : IShortLivedState
{
    public string Kind => "memory";

    public string NodeId => nodeId;

    public IRateCounters Rates { get; } = new LocalRateCounters(new RateLimiter(time));

    public INodeSignals Signals { get; } = new LocalSignals();

    public IRelayDirectory RelayDirectory(RelayRegistry local, RelayOptions options) => new LocalRelayDirectory(local, nodeId);

    public Task<bool> PingAsync(CancellationToken ct) => Task.FromResult(true);

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
