namespace Wallwarden.Contracts.Saves;

/// <summary>A stored cloud save. Its version also travels as the ETag.</summary>
public sealed record SaveResponse(string name, string data, long version, double playedSeconds, DateTimeOffset updatedAt);

/// <summary>The body of a save write; the expected version goes in If-Match (or If-None-Match: * for a first write).</summary>
public sealed record PutSaveRequest(string data, double playedSeconds);

public sealed record PutSaveResponse(string name, long version, DateTimeOffset updatedAt);
