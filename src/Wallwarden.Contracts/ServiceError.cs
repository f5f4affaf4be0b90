namespace Wallwarden.Contracts;

/// <summary>The body of every failed request: a stable number, a stable name, and a sentence for the log.</summary>
public sealed record ServiceError(int code, string name, string message);
