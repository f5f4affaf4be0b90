using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Wallwarden.Services.Auth;

public enum TokenCheck
{
    Valid,
    Malformed,
    BadSignature,
    WrongAudience,
    Expired,
}

/// <summary>The claims of a player's access token.</summary>
public sealed record AccessClaims(string sub, string sid, string aud, long iat, long exp);

/// <summary>
/// Short-lived access tokens: "v1." + Base64Url(JSON claims) + "." + Base64Url(HMAC-SHA256 of the
/// first two parts). A token is good while the current whole second is before its expiry.
/// </summary>
public sealed class AccessTokens
{
    private const string Prefix = "v1.";
    private readonly byte[] _key;
    private readonly string _audience;
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;

    public AccessTokens(string signingKey, string audience, TimeSpan lifetime, TimeProvider time)
    {
        _key = Encoding.UTF8.GetBytes(signingKey);
        _audience = audience;
        _lifetime = lifetime;
        _time = time;
    }

    public (string Token, DateTimeOffset ExpiresAt) Issue(string playerId, string sessionId) => Issue(playerId, sessionId, _audience);

    /// <summary>Signs any claims; the audience is a parameter so tests can make a token meant for someone else.</summary>
    public (string Token, DateTimeOffset ExpiresAt) Issue(string playerId, string sessionId, string audience)
    {
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var exp = now + (long)_lifetime.TotalSeconds;
        var claims = new AccessClaims(playerId, sessionId, audience, now, exp);
        var body = Prefix + Secrets.Base64Url(JsonSerializer.SerializeToUtf8Bytes(claims, Http.ServiceJsonContext.Default.AccessClaims));
        return (body + "." + Secrets.Base64Url(Sign(body)), DateTimeOffset.FromUnixTimeSeconds(exp));
    }

    public TokenCheck Check(string? token, out AccessClaims? claims)
    {
        claims = null;
        if (string.IsNullOrEmpty(token) || token.Length > 2048 || !token.StartsWith(Prefix, StringComparison.Ordinal)) return TokenCheck.Malformed;
        var dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length) return TokenCheck.Malformed;
        var body = token[..dot];
        var signature = Secrets.FromBase64Url(token[(dot + 1)..]);
        if (signature is null) return TokenCheck.Malformed;
        // The signature is checked before the claims are even parsed: nothing unsigned is read.
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(body))) return TokenCheck.BadSignature;
        var json = Secrets.FromBase64Url(body[Prefix.Length..]);
        if (json is null) return TokenCheck.Malformed;
        try
        {
            claims = JsonSerializer.Deserialize(json, Http.ServiceJsonContext.Default.AccessClaims);
        }
        catch (JsonException)
        {
            return TokenCheck.Malformed;
        }
        if (claims is null || string.IsNullOrEmpty(claims.sub) || string.IsNullOrEmpty(claims.sid)) return TokenCheck.Malformed;
        if (claims.aud != _audience) return TokenCheck.WrongAudience;
        if (_time.GetUtcNow().ToUnixTimeSeconds() >= claims.exp) return TokenCheck.Expired;
        return TokenCheck.Valid;
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body));
}
