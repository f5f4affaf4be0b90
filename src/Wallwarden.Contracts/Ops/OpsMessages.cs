namespace Wallwarden.Contracts.Ops;

public sealed record HealthResponse(string status, string store);

/// <summary>Operators' view: stored totals and request counts since the server started.</summary>
public sealed record CountersResponse(
    long players,
    long devices,
    long saves,
    long scores,
    long activeSessions,
    IReadOnlyDictionary<string, long> requests);
