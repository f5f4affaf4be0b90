using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Wallwarden.Engine.Net;

/// <summary>
/// A growable little-endian byte writer for network messages and call arguments. Integers
/// are written as variable-length (7 bits a byte, signed ones zig-zagged), so small values
/// cost one byte. Reused, never shrunk: a warm writer allocates nothing.
/// </summary>
public sealed class NetWriter
{
    /// <summary>Longest string a message may carry, in UTF-8 bytes.</summary>
    public const int MaxStringBytes = 1024;

    private byte[] _buffer;
    private int _length;

    public NetWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Clear() => _length = 0;

    /// <summary>Drops everything past <paramref name="length"/> (undoes a partly written message).</summary>
    internal void Truncate(int length) => _length = Math.Min(_length, Math.Max(0, length));

    private Span<byte> Reserve(int n)
    {
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
        var span = _buffer.AsSpan(_length, n);
        _length += n;
        return span;
    }

    public void WriteByte(byte value)
    {
        if (_length < _buffer.Length) _buffer[_length++] = value;
        else Reserve(1)[0] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteVarUInt(ulong value)
    {
        // Ten bytes hold any value: make room once, then write without checks.
        if (_length + 10 > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + 10));
        var buffer = _buffer;
        var n = _length;
        while (value >= 0x80)
        {
            buffer[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[n++] = (byte)value;
        _length = n;
    }

    public void WriteVarInt(long value) => WriteVarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>Two bytes, about three significant digits: enough for positions on a small field.</summary>
    public void WriteHalf(Half value) => BinaryPrimitives.WriteHalfLittleEndian(Reserve(2), value);

    public void WriteVector2(Vector2 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }

    /// <summary>Length-prefixed UTF-8.</summary>
    /// <exception cref="ArgumentException">The text is longer than <see cref="MaxStringBytes"/> bytes.</exception>
    public void WriteString(string value)
    {
        var n = Encoding.UTF8.GetByteCount(value);
        if (n > MaxStringBytes) throw new ArgumentException($"A network string holds at most {MaxStringBytes} bytes, this one {n}.", nameof(value));
        WriteVarUInt((uint)n);
        Encoding.UTF8.GetBytes(value, Reserve(n));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Bytes in a varint of this value (a header's size before it is written).</summary>
    internal static int VarUIntSize(ulong value)
    {
        var n = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            n++;
        }
        return n;
    }
}
