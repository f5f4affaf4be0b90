using System.Net;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Net;

namespace Wallwarden.Game.Platform.Services;

/// <summary>
/// A peer's sealed link to the relay, from its join data: the connect payload (allocation and
/// signed token) and the per-peer key. Datagrams go out in the hello form (naming the key id)
/// until the first one from the relay opens, so the relay can find the key of a new link.
/// </summary>
public sealed class RelayLinkSecurity : ILinkSecurity, IDisposable
{
    private readonly RelayCipher _cipher;
    private readonly byte[] _payload;
    private volatile bool _answered;

    private RelayLinkSecurity(RelayCipher cipher, byte[] payload)
    {
        _cipher = cipher;
        _payload = payload;
    }

    /// <summary>The security for the join data; null with the reason when the data cannot be one.</summary>
    public static RelayLinkSecurity? From(RelayJoinData data, out string? problem)
    {
        problem = Check(data, out var allocation, out var token, out var key, out var keyId);
        return problem is null ? new RelayLinkSecurity(new RelayCipher(key, keyId, RelaySide.Peer), RelayConnect.Payload(allocation, token)) : null;
    }

    /// <summary>Why the join data cannot be used, or null.</summary>
    public static string? Check(RelayJoinData data, out Guid allocation, out byte[] token, out byte[] key, out byte[] keyId)
    {
        allocation = default;
        token = key = keyId = [];
        if (data.relayPort is < 1 or > 65535 || string.IsNullOrWhiteSpace(data.relayHost)) return "the relay's address is not usable";
        if (!RelayRoutes.IsAllocationId(data.allocationId)) return "the allocation id is malformed";
        if (data.role is not (RelayRoutes.HostRole or RelayRoutes.GuestRole)) return $"the role '{data.role}' is unknown";
        if (FromBase64Url(data.key) is not { Length: RelayCipher.KeySize } k || FromBase64Url(data.keyId) is not { Length: RelayCipher.KeyIdSize } id)
            return "the link key is malformed";
        if (FromBase64Url(data.connectToken) is not { Length: > 0 and <= RelayConnectToken.MaxSize } t) return "the connect token is malformed";
        allocation = Guid.ParseExact(data.allocationId, "N");
        (token, key, keyId) = (t, k, id);
        return null;
    }

    public int Overhead => RelayCipher.Overhead;

    public ReadOnlySpan<byte> ConnectPayload => _payload;

    /// <summary>A peer never listens: every connect to it is refused.</summary>
    public bool AcceptConnect(IPEndPoint remote, ReadOnlySpan<byte> payload) => false;

    public int Seal(IPEndPoint remote, Span<byte> buffer, int length) => _cipher.Seal(buffer, length, hello: !_answered);

    public int Open(IPEndPoint remote, Span<byte> buffer)
    {
        var n = _cipher.Open(buffer);
        if (n >= 0) _answered = true;
        return n;
    }

    public void Dispose() => _cipher.Dispose();

    private static byte[]? FromBase64Url(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 1024) return null;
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
