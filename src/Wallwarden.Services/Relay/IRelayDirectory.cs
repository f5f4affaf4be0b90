using Wallwarden.Contracts;

namespace Wallwarden.Services.Relay;

/// <summary>What any node knows of an allocation: enough to answer its host and its guests over HTTP.</summary>
internal sealed record RelayEntry(
    Guid Id, string HostPlayerId, int MaxGuests, string Code, DateTimeOffset CreatedAt, string NodeId, bool GuestConnected, bool Freed, string?[] Issued)
{
    public string IdText => Id.ToString("N");

    public DateTimeOffset JoinBy(TimeSpan unjoined) => CreatedAt + unjoined;
}

/// <summary>A relay node as players reach it; an empty host means "the address the request came in on" (one node only).</summary>
internal sealed record RelayNode(string Id, string Host, int Port, int Load);

/// <summary>
/// The allocations of every relay node, and the nodes themselves: an allocation goes to the
/// least loaded live node, and a join through any node finds it and names that node.
/// </summary>
internal interface IRelayDirectory
{
    /// <summary>A new allocation on the least loaded live node; null when no relay node is up.</summary>
    Task<(RelayEntry Entry, RelayNode Node)?> CreateAsync(string hostPlayerId, int maxGuests, CancellationToken ct);

    /// <summary>The next free guest slot of the code's allocation; exactly one caller, on whatever node, gets each slot.</summary>
    Task<(RelayEntry? Entry, RelayNode? Node, int Slot, ErrorCode? Error)> JoinAsync(string code, string playerId, CancellationToken ct);

    Task<RelayEntry?> FindAsync(Guid id, CancellationToken ct);

    /// <summary>The live relay nodes with their load.</summary>
    Task<IReadOnlyList<RelayNode>> NodesAsync(CancellationToken ct);

    /// <summary>This node's relay is up: it takes allocations from now on (and keeps saying so).</summary>
    Task AnnounceAsync(RelayNode self, CancellationToken ct);

    /// <summary>This node's relay is stopping: no new allocations come to it.</summary>
    Task WithdrawAsync();
}

/// <summary>One node: the directory is this node's own registry.</summary>
internal sealed class LocalRelayDirectory(RelayRegistry registry, string nodeId) : IRelayDirectory
{
    private RelayNode? _self;

    public Task<(RelayEntry Entry, RelayNode Node)?> CreateAsync(string hostPlayerId, int maxGuests, CancellationToken ct)
    {
        if (_self is not { } self) return Task.FromResult<(RelayEntry, RelayNode)?>(null);
        var a = registry.Create(hostPlayerId, maxGuests);
        return Task.FromResult<(RelayEntry, RelayNode)?>((registry.EntryOf(a, nodeId), self));
    }

    public Task<(RelayEntry? Entry, RelayNode? Node, int Slot, ErrorCode? Error)> JoinAsync(string code, string playerId, CancellationToken ct)
    {
        var (a, slot, error) = registry.Join(code, playerId);
        return Task.FromResult(a is null ? ((RelayEntry?)null, (RelayNode?)null, 0, error) : (registry.EntryOf(a, nodeId), _self, slot, error));
    }

    public Task<RelayEntry?> FindAsync(Guid id, CancellationToken ct)
        => Task.FromResult(registry.Find(id) is { } a ? registry.EntryOf(a, nodeId) : null);

    public Task<IReadOnlyList<RelayNode>> NodesAsync(CancellationToken ct)
        => Task.FromResult<IReadOnlyList<RelayNode>>(_self is { } s ? [s with { Load = registry.LiveCount }] : []);

    public Task AnnounceAsync(RelayNode self, CancellationToken ct)
    {
        _self = self;
        return Task.CompletedTask;
    }

    public Task WithdrawAsync()
    {
        _self = null;
        return Task.CompletedTask;
    }
}
