using System.Net;

namespace Wallwarden.Engine.Net;

/// <summary>
/// Secures a datagram link (the encrypted relay): the payload a connect carries (a signed
/// token) and sealing and opening every datagram with an authenticated cipher. A transport
/// that has one drops and counts every datagram that fails to open. Called from the
/// transport's network threads: implementations must be thread-safe.
/// </summary>
public interface ILinkSecurity
{
    /// <summary>Bytes that <see cref="Seal"/> adds to a datagram (nonce and tag).</summary>
    int Overhead { get; }

    /// <summary>What a connecting client sends with its connect request.</summary>
    ReadOnlySpan<byte> ConnectPayload { get; }

    /// <summary>On the listening side: whether a connect with this payload is let in.</summary>
    bool AcceptConnect(IPEndPoint remote, ReadOnlySpan<byte> payload);

    /// <summary>
    /// Seals the first <paramref name="length"/> bytes of <paramref name="buffer"/> in place;
    /// the buffer has room for <see cref="Overhead"/> more. Returns the sealed length.
    /// </summary>
    int Seal(IPEndPoint remote, Span<byte> buffer, int length);

    /// <summary>Opens a sealed datagram in place; the plain length, or -1 when it fails to authenticate.</summary>
    int Open(IPEndPoint remote, Span<byte> buffer);
}
