using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Wallwarden.Engine.Net;

/// <summary>
/// Reads what <see cref="NetWriter"/> wrote, with every read bounds-checked: reading past
/// the end, an overlong varint or a bad string gives a default value and sets
/// <see cref="Failed"/> for good. It never throws, so a hostile payload can only fail.
/// </summary>
public ref struct NetReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public NetReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
        Failed = false;
    }

    /// <summary>Some read ran out of bytes or met a malformed value.</summary>
    public bool Failed { get; private set; }

    public readonly int Remaining => _data.Length - _pos;

    /// <summary>Marks the payload malformed (a value out of its type's range).</summary>
    public void Fail() => Failed = true;

    /// <summary>Every read succeeded and every byte was read.</summary>
    public readonly bool IsCompleteAndExact => !Failed && _pos == _data.Length;

    private bool Take(int n, out ReadOnlySpan<byte> span)
    {
        if (Failed || n < 0 || _data.Length - _pos < n)
        {
            Failed = true;
            span = default;
            return false;
        }
        span = _data.Slice(_pos, n);
        _pos += n;
        return true;
    }

    public byte ReadByte()
    {
        if (!Failed && (uint)_pos < (uint)_data.Length) return _data[_pos++];
        Failed = true;
        return 0;
    }

    /// <summary>Only 0 and 1 are booleans; any other byte fails the read.</summary>
    public bool ReadBool()
    {
        var b = ReadByte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public ulong ReadVarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (Failed || (uint)_pos >= (uint)_data.Length)
            {
                Failed = true;
                return 0;
            }
            var b = _data[_pos++];
            // The tenth byte may carry only the top bit.
            if (shift == 63 && b > 1) break;
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        Failed = true;
        return 0;
    }

    public long ReadVarInt()
    {
        var z = ReadVarUInt();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    public float ReadFloat() => Take(4, out var s) ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;

    public double ReadDouble() => Take(8, out var s) ? BinaryPrimitives.ReadDoubleLittleEndian(s) : 0d;

    public Half ReadHalf() => Take(2, out var s) ? BinaryPrimitives.ReadHalfLittleEndian(s) : default;

    public Vector2 ReadVector2()
    {
        var x = ReadFloat();
        var y = ReadFloat();
        return new Vector2(x, y);
    }

    /// <summary>A string longer than <see cref="NetWriter.MaxStringBytes"/> or not valid UTF-8 fails.</summary>
    public string ReadString()
    {
        var n = ReadVarUInt();
        if (n > NetWriter.MaxStringBytes)
        {
            Failed = true;
            return "";
        }
        if (!Take((int)n, out var s)) return "";
        try
        {
            return s_strictUtf8.GetString(s);
        }
        catch (DecoderFallbackException)
        {
            Failed = true;
            return "";
        }
    }

    /// <summary>The next <paramref name="count"/> bytes, or empty (and failed) when fewer are left.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count, out var s) ? s : default;

    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);
}
