namespace Wallwarden.Contracts.Auth;

/// <summary>Sign-in of one install: its device id and the secret only it holds (the server keeps a hash).</summary>
public sealed record DeviceSignInRequest(string deviceId, string secret);

public sealed record RefreshRequest(string refreshToken);

/// <summary>A signed-in session: a short-lived access token and the refresh token that replaces it, used once.</summary>
public sealed record SessionResponse(
    string playerId,
    string accessToken,
    DateTimeOffset accessExpiresAt,
    string refreshToken,
    DateTimeOffset refreshExpiresAt);

/// <summary>A one-time code that lets another install become this player.</summary>
public sealed record LinkCodeResponse(string code, DateTimeOffset expiresAt);

/// <summary>Makes the device the code's player; the device's secret proves it is this install.</summary>
public sealed record LinkRequest(string code, string deviceId, string secret);
