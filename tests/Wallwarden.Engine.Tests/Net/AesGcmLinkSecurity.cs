using System.Net;
using System.Security.Cryptography;
using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Tests.Net;

/// <summary>
/// A small link security for tests: AES-GCM under one key, a random nonce per datagram
/// (layout: ciphertext, nonce, tag), a fixed token as the connect payload. It can be told to
/// go deaf and mute, which looks to both ends like a lost link.
/// </summary>
internal sealed class AesGcmLinkSecurity(byte[] key, byte[] token) : ILinkSecurity
{
    private const int NonceSize = 12, TagSize = 16;
    private readonly AesGcm _aes = new(key, TagSize);
    private readonly Lock _lock = new();

    public volatile bool Cut;

    public int Overhead => NonceSize + TagSize;

    public ReadOnlySpan<byte> ConnectPayload => token;

    public bool AcceptConnect(IPEndPoint remote, ReadOnlySpan<byte> payload) => payload.SequenceEqual(token);

    public int Seal(IPEndPoint remote, Span<byte> buffer, int length)
    {
        var nonce = buffer.Slice(length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var plain = buffer[..length];
        lock (_lock) _aes.Encrypt(nonce, plain, plain, buffer.Slice(length + NonceSize, TagSize));
        // A cut link still sends, but nothing that opens.
        if (Cut) buffer[length + NonceSize] ^= 0xFF;
        return length + Overhead;
    }

    public int Open(IPEndPoint remote, Span<byte> buffer)
    {
        if (Cut || buffer.Length < Overhead) return -1;
        var n = buffer.Length - Overhead;
        var body = buffer[..n];
        try
        {
            lock (_lock) _aes.Decrypt(buffer.Slice(n, NonceSize), body, buffer.Slice(n + NonceSize, TagSize), body);
        }
        catch (AuthenticationTagMismatchException)
        {
            return -1;
        }
        return n;
    }
}
