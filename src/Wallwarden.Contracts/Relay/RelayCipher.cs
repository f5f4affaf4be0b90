using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Wallwarden.Contracts.Relay;

/// <summary>Which end of a peer's link to the relay seals: each direction has its own nonces under the one key.</summary>
public enum RelaySide : byte
{
    Peer,
    Relay,
}

/// <summary>
/// Seals and opens the datagrams of one peer's link to the relay with AES-256-GCM. Layout of a
/// sealed datagram: ciphertext, counter (8, big-endian), key id (8, only in the hello form),
/// flags (1), tag (16); the bytes between ciphertext and tag are authenticated too. The nonce is
/// the sealing side's 4-byte prefix and the counter, which never repeats; the opener keeps a
/// window of the last 64 counters, so a datagram replayed or delivered twice is refused.
/// A peer sends the hello form (with its key id) until the relay has answered, so the relay
/// can find the key of a link it has not bound yet. Thread-safe.
/// </summary>
public sealed class RelayCipher : IDisposable
{
    public const int KeySize = 32;
    public const int KeyIdSize = 8;
    public const int TagSize = 16;
    private const int CounterSize = 8;
    private const byte FlagVersion = 0x10;
    private const byte FlagHello = 0x01;
    private const int WindowSize = 64;

    /// <summary>The most a datagram grows by when sealed (the hello form).</summary>
    public const int Overhead = CounterSize + KeyIdSize + 1 + TagSize;

    private readonly AesGcm _seal;
    private readonly AesGcm _open;
    private readonly byte[] _keyId;
    private readonly uint _sealPrefix;
    private readonly uint _openPrefix;
    private readonly Lock _sealLock = new();
    private readonly Lock _openLock = new();
    private long _sent;
    private ulong _highest;
    private ulong _window;

    /// <exception cref="ArgumentException">The key or key id has the wrong size.</exception>
    public RelayCipher(ReadOnlySpan<byte> key, ReadOnlySpan<byte> keyId, RelaySide side)
    {
        if (key.Length != KeySize || keyId.Length != KeyIdSize) throw new ArgumentException($"A relay key is {KeySize} bytes and its id {KeyIdSize}.");
        _seal = new AesGcm(key, TagSize);
        _open = new AesGcm(key, TagSize);
        _keyId = keyId.ToArray();
        _sealPrefix = side == RelaySide.Peer ? 0x50_32_52_00u : 0x52_32_50_00u;
        _openPrefix = side == RelaySide.Peer ? 0x52_32_50_00u : 0x50_32_52_00u;
    }

    public ReadOnlySpan<byte> KeyId => _keyId;

    /// <summary>Datagrams refused as replays (they did authenticate).</summary>
    public long Replays { get; private set; }

    /// <summary>
    /// Seals the first <paramref name="length"/> bytes of <paramref name="buffer"/> in place; the
    /// buffer has room for <see cref="Overhead"/> more. Returns the sealed length.
    /// </summary>
    public int Seal(Span<byte> buffer, int length, bool hello)
    {
        var trailer = CounterSize + (hello ? KeyIdSize : 0) + 1;
        if (length < 0 || buffer.Length < length + trailer + TagSize) throw new ArgumentException("The buffer has no room for the seal.");
        var counter = (ulong)Interlocked.Increment(ref _sent);
        var aad = buffer.Slice(length, trailer);
        BinaryPrimitives.WriteUInt64BigEndian(aad, counter);
        if (hello) _keyId.CopyTo(aad[CounterSize..]);
        aad[^1] = (byte)(FlagVersion | (hello ? FlagHello : 0));
        Span<byte> nonce = stackalloc byte[12];
        Nonce(nonce, _sealPrefix, counter);
        var plain = buffer[..length];
        lock (_sealLock) _seal.Encrypt(nonce, plain, plain, buffer.Slice(length + trailer, TagSize), aad);
        return length + trailer + TagSize;
    }

    /// <summary>Opens a sealed datagram in place: the plain length, or -1 when it is malformed, fails to authenticate or was seen before.</summary>
    public int Open(Span<byte> datagram)
    {
        if (!TryLayout(datagram, out var hello, out var plainLength)) return -1;
        var trailer = datagram.Length - TagSize - plainLength;
        var aad = datagram.Slice(plainLength, trailer);
        if (hello && !aad.Slice(CounterSize, KeyIdSize).SequenceEqual(_keyId)) return -1;
        var counter = BinaryPrimitives.ReadUInt64BigEndian(aad);
        if (counter == 0) return -1;
        Span<byte> nonce = stackalloc byte[12];
        Nonce(nonce, _openPrefix, counter);
        var body = datagram[..plainLength];
        lock (_openLock)
        {
            if (Seen(counter)) return Replay();
            try
            {
                _open.Decrypt(nonce, body, datagram.Slice(datagram.Length - TagSize), body, aad);
            }
            catch (AuthenticationTagMismatchException)
            {
                return -1;
            }
            Mark(counter);
        }
        return plainLength;
    }

    private int Replay()
    {
        Replays++;
        return -1;
    }

    /// <summary>The key id a hello-form datagram names, for a relay that has not bound its sender yet.</summary>
    public static bool TryReadKeyId(ReadOnlySpan<byte> datagram, out ReadOnlySpan<byte> keyId)
    {
        keyId = default;
        if (!TryLayout(datagram, out var hello, out var plainLength) || !hello) return false;
        keyId = datagram.Slice(plainLength + CounterSize, KeyIdSize);
        return true;
    }

    private static bool TryLayout(ReadOnlySpan<byte> datagram, out bool hello, out int plainLength)
    {
        hello = false;
        plainLength = 0;
        if (datagram.Length < CounterSize + 1 + TagSize) return false;
        var flags = datagram[^(TagSize + 1)];
        if ((flags & 0xF0) != FlagVersion || (flags & 0x0E) != 0) return false;
        hello = (flags & FlagHello) != 0;
        plainLength = datagram.Length - TagSize - 1 - CounterSize - (hello ? KeyIdSize : 0);
        return plainLength >= 0;
    }

    private static void Nonce(Span<byte> nonce, uint prefix, ulong counter)
    {
        BinaryPrimitives.WriteUInt32BigEndian(nonce, prefix);
        BinaryPrimitives.WriteUInt64BigEndian(nonce[4..], counter);
    }

    private bool Seen(ulong counter)
    {
        if (counter > _highest) return false;
        var age = _highest - counter;
        return age >= WindowSize || (_window & (1UL << (int)age)) != 0;
    }

    private void Mark(ulong counter)
    {
        if (counter > _highest)
        {
            var shift = counter - _highest;
            _window = shift >= WindowSize ? 1UL : (_window << (int)shift) | 1UL;
            _highest = counter;
        }
        else
        {
            _window |= 1UL << (int)(_highest - counter);
        }
    }

    public void Dispose()
    {
        _seal.Dispose();
        _open.Dispose();
    }
}
