namespace Wallwarden.Contracts.Relay;

/// <summary>Opens a relay allocation: the caller is its host, with room for this many guests.</summary>
public sealed record CreateAllocationRequest(int maxConnections);

/// <summary>A new allocation: its id, when it is freed unless a guest connects, and the host's own join data.</summary>
public sealed record AllocationResponse(string allocationId, DateTimeOffset joinBy, RelayJoinData host);

public sealed record JoinCodeResponse(string allocationId, string joinCode, DateTimeOffset joinBy);

public sealed record JoinRequest(string joinCode);

/// <summary>
/// What a peer needs to reach the relay: where it listens, the allocation, its slot and role,
/// the signed connect token it presents (Base64Url) and the fresh key its link is sealed with
/// (Base64Url, <see cref="RelayCipher.KeySize"/> bytes). The key id travels in clear with the
/// first datagrams so the relay can find the key; the token must name the same key id.
/// </summary>
public sealed record RelayJoinData(
    string relayHost,
    int relayPort,
    string allocationId,
    string role,
    int slot,
    string playerId,
    string connectToken,
    string key,
    string keyId,
    DateTimeOffset tokenExpiresAt);

/// <summary>Operators' view of the relay: live and recently ended allocations with their traffic, and the relay's own drops.</summary>
public sealed record RelayCountersResponse(
    int port,
    int liveAllocations,
    long badTagUnknownPeer,
    IReadOnlyDictionary<string, long> refusals,
    IReadOnlyList<RelayAllocationCounters> allocations);

/// <summary>
/// One allocation's traffic. Directions count the messages the relay forwarded (payload bytes);
/// wire counts every datagram to and from its peers, sealing and library headers included.
/// </summary>
public sealed record RelayAllocationCounters(
    string allocationId,
    string state,
    int guests,
    RelayFlow hostToGuest,
    RelayFlow guestToHost,
    RelayFlow wireIn,
    RelayFlow wireOut,
    long badTag,
    long rateLimited,
    long malformed);

public sealed record RelayFlow(long packets, long bytes);
