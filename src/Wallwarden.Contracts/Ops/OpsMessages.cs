namespace Wallwarden.Contracts.Ops;

/// <summary>
/// A node's health: "ok", else "unavailable" (answered with 503) and what does not answer.
/// <paramref name="redis"/> is "ok", "down", or "off" for a node that shares nothing.
/// </summary>
public sealed record HealthResponse(string status, string store, string redis, string node, string? problem);

/// <summary>Operators' view: stored totals and request counts since the server started.</summary>
public sealed record CountersResponse(
    long players,
    long devices,
    long saves,
    long scores,
    long activeSessions,
    IReadOnlyDictionary<string, long> requests);
