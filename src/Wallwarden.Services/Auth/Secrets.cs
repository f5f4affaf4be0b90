using System.Security.Cryptography;
using System.Text;
using Wallwarden.Contracts;

namespace Wallwarden.Services.Auth;

/// <summary>Random ids and tokens, and the hashes that are all the database keeps of secrets.</summary>
internal static class Secrets
{
    private const string IdAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>A player id the pixel font can draw: twelve upper-case letters and digits.</summary>
    public static string NewPlayerId() => RandomNumberGenerator.GetString(IdAlphabet, 12);

    public static string NewSessionId() => Base64Url(RandomNumberGenerator.GetBytes(16));

    public static string NewRefreshToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewLinkCode() => RandomNumberGenerator.GetString(Validation.LinkCodeAlphabet, Validation.LinkCodeLength);

    /// <summary>Device secrets, refresh tokens and link codes are long random values, so one SHA-256 is enough to keep them unreadable.</summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>Compares two hashes in time that does not depend on where they differ.</summary>
    public static bool SameHash(string a, string b)
        => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    public static string Base64Url(ReadOnlySpan<byte> bytes)
        => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
