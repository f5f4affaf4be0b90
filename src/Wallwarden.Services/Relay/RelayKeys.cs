using System.Security.Cryptography;
using System.Text;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

/// <summary>
/// The relay's secrets, derived from the server's signing key so a node needs no second secret:
/// one key signs connect tokens, another derives each link's key from its key id. A link key is
/// therefore never stored; any node with the signing key can open a peer's datagrams.
/// </summary>
internal sealed class RelayKeys
{
    private readonly byte[] _tokenKey;
    private readonly byte[] _linkRoot;

    public RelayKeys(string signingKey)
    {
        var root = Encoding.UTF8.GetBytes(signingKey);
        _tokenKey = HMACSHA256.HashData(root, "wallwarden relay token key v1"u8);
        _linkRoot = HMACSHA256.HashData(root, "wallwarden relay link key v1"u8);
    }

    public ReadOnlySpan<byte> TokenKey => _tokenKey;

    public static byte[] NewKeyId() => RandomNumberGenerator.GetBytes(RelayCipher.KeyIdSize);

    public void LinkKey(ReadOnlySpan<byte> keyId, Span<byte> key) => HMACSHA256.HashData(_linkRoot, keyId, key);
}
