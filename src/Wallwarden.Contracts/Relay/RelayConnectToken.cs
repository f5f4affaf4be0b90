using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Wallwarden.Contracts.Relay;

public enum RelayRole : byte
{
    Host = 1,
    Guest = 2,
}

public enum RelayTokenCheck
{
    Valid,
    Malformed,
    Tampered,
    Expired,
}

/// <summary>
/// The token a peer presents when it connects to the relay, signed by the services:
/// version 1, allocation id (16), role (1), slot (1), expiry in Unix seconds (8, big-endian),
/// key id (8), player id length (1) and its ASCII, then HMAC-SHA256 (32) of everything before it.
/// A token is good while the current whole second is before its expiry.
/// </summary>
public sealed record RelayConnectToken(Guid AllocationId, string PlayerId, RelayRole Role, int Slot, DateTimeOffset ExpiresAt, byte[] KeyId)
{
    public const byte Version = 1;
    public const int MacSize = 32;
    public const int MaxPlayerIdLength = 64;
    private const int FixedSize = 1 + 16 + 1 + 1 + 8 + RelayCipher.KeyIdSize + 1;
    public const int MaxSize = FixedSize + MaxPlayerIdLength + MacSize;

    /// <exception cref="ArgumentException">The player id, slot or key id cannot be written.</exception>
    public byte[] Sign(ReadOnlySpan<byte> key)
    {
        if (PlayerId.Length is 0 or > MaxPlayerIdLength || !Ascii.IsValid(PlayerId)) throw new ArgumentException("The player id must be 1 to 64 ASCII characters.");
        if (Slot is < 0 or > 255 || KeyId.Length != RelayCipher.KeyIdSize) throw new ArgumentException("The slot or key id is out of range.");
        var body = FixedSize + PlayerId.Length;
        var bytes = new byte[body + MacSize];
        bytes[0] = Version;
        AllocationId.TryWriteBytes(bytes.AsSpan(1, 16));
        bytes[17] = (byte)Role;
        bytes[18] = (byte)Slot;
        BinaryPrimitives.WriteInt64BigEndian(bytes.AsSpan(19, 8), ExpiresAt.ToUnixTimeSeconds());
        KeyId.CopyTo(bytes.AsSpan(27));
        bytes[27 + RelayCipher.KeyIdSize] = (byte)PlayerId.Length;
        Encoding.ASCII.GetBytes(PlayerId, bytes.AsSpan(FixedSize));
        HMACSHA256.HashData(key, bytes.AsSpan(0, body), bytes.AsSpan(body));
        return bytes;
    }

    /// <summary>
    /// Checks the shape, then the signature, then the contents and the expiry: a token whose
    /// signature fails is never read past its lengths.
    /// </summary>
    public static RelayTokenCheck Check(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, DateTimeOffset now, out RelayConnectToken? token)
    {
        token = null;
        if (data.Length < FixedSize + 1 + MacSize || data.Length > MaxSize || data[0] != Version) return RelayTokenCheck.Malformed;
        var idLength = data[FixedSize - 1];
        var body = FixedSize + idLength;
        if (idLength == 0 || data.Length != body + MacSize) return RelayTokenCheck.Malformed;
        Span<byte> mac = stackalloc byte[MacSize];
        HMACSHA256.HashData(key, data[..body], mac);
        if (!CryptographicOperations.FixedTimeEquals(mac, data[body..])) return RelayTokenCheck.Tampered;
        var role = (RelayRole)data[17];
        var playerId = data.Slice(FixedSize, idLength);
        if (role is not (RelayRole.Host or RelayRole.Guest) || !Ascii.IsValid(playerId)) return RelayTokenCheck.Malformed;
        var seconds = BinaryPrimitives.ReadInt64BigEndian(data.Slice(19, 8));
        if (seconds is < 0 or > 253402300799) return RelayTokenCheck.Malformed;
        token = new RelayConnectToken(new Guid(data.Slice(1, 16)), Encoding.ASCII.GetString(playerId), role, data[18],
            DateTimeOffset.FromUnixTimeSeconds(seconds), data.Slice(27, RelayCipher.KeyIdSize).ToArray());
        return now.ToUnixTimeSeconds() >= seconds ? RelayTokenCheck.Expired : RelayTokenCheck.Valid;
    }
}
