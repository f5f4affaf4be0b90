/*
 * Holds the catalogue of failures as shared, immutable values, grouped by number: 10xx for the
 * request, 11xx for sign-in and sessions, 12xx for refused access, and from 1950 for the client's
 * own failures. Code that fails picks an entry and calls With to add a message for that occasion.
 */
namespace Wallwarden.Contracts;

/// <summary>One kind of failure: its number, its name and the HTTP status it travels with.</summary>
public sealed record ErrorCode(int Code, string Name, int Status)
{
    /// <summary>
    /// The status is not carried over: NotFound.With("no save") holds 1300, "not_found" and the
    /// message, so whoever answers must take 404 from the ErrorCode itself.
    /// </summary>
    public ServiceError With(string message) => new(Code, Name, message);
}

/// <summary>Every failure the services answer with. Numbers and names never change meaning once shipped.</summary>
public static class ErrorCodes
{
    public static readonly ErrorCode InvalidRequest = new(1000, "invalid_request", 400);
    public static readonly ErrorCode PreconditionRequired = new(1001, "precondition_required", 428);
    /// <summary>
    /// The entries from 1100 to 1107 share status 401, so a client has to tell them apart by number
    /// or name.
    /// </summary>
    public static readonly ErrorCode Unauthorized = new(1100, "unauthorized", 401);
    public static readonly ErrorCode TokenExpired = new(1101, "token_expired", 401);
    public static readonly ErrorCode TokenInvalid = new(1102, "token_invalid", 401);
    public static readonly ErrorCode SessionRevoked = new(1103, "session_revoked", 401);
    public static readonly ErrorCode BadCredentials = new(1104, "bad_credentials", 401);
    public static readonly ErrorCode RefreshInvalid = new(1105, "refresh_invalid", 401);
    public static readonly ErrorCode RefreshReused = new(1106, "refresh_reused", 401);
    public static readonly ErrorCode LinkCodeInvalid = new(1107, "link_code_invalid", 401);
    public static readonly ErrorCode Forbidden = new(1200, "forbidden", 403);
    public static readonly ErrorCode AdminDisabled = new(1201, "admin_disabled", 403);
    public static readonly ErrorCode NotFound = new(1300, "not_found", 404);
    public static readonly ErrorCode VersionConflict = new(1400, "version_conflict", 409);
    public static readonly ErrorCode PayloadTooLarge = new(1500, "payload_too_large", 413);
    public static readonly ErrorCode RateLimited = new(1600, "rate_limited", 429);
    public static readonly ErrorCode Internal = new(1900, "internal", 500);
    public static readonly ErrorCode Unavailable = new(1901, "unavailable", 503);

    /// <summary>Client-side failures that never left the computer or never got an answer.</summary>
    public static readonly ErrorCode Timeout = new(1950, "timeout", 0);
    /// <summary>
    /// Status 0 is no HTTP status, so these entries cannot serve as a server's answer.
    /// </summary>
    public static readonly ErrorCode Unreachable = new(1951, "unreachable", 0);
    public static readonly ErrorCode BadResponse = new(1952, "bad_response", 0);
    public static readonly ErrorCode SignedOut = new(1953, "signed_out", 0);
}
