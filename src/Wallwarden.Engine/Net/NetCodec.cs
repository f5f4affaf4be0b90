/*
 * Carries one call argument of type T to a NetWriter and back from a NetReader. Each closed T is
 * classified once into a Kind, and both Write and Read switch on that stored result. No type tag
 * goes on the wire, so the receiver must read the same T at the same position as the sender wrote
 * it. A new type therefore needs a Kind, a line in Classify and matching cases in both switches.
 * Values out of range mark the shared reader as failed, while an unsupported T throws.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wallwarden.Engine.Net;

/// <summary>
/// Writes and reads one call argument of type <typeparamref name="T"/> without boxing.
/// Integers and enums go as varints, floats as 4 bytes; see <see cref="IsSupported"/>.
/// </summary>
public static class NetCodec<T>
{
    /// <summary>
    /// Enums get two kinds because signedness decides the wire form: a byte enum holding 200 must
    /// travel as 200, not as the sbyte -56.
    /// </summary>
    private enum Kind : byte
    {
        Unsupported,
        Bool,
        Byte,
        SByte,
        Int16,
        UInt16,
        Int32,
        UInt32,
        Int64,
        UInt64,
        Single,
        Double,
        Half,
        Vector2,
        String,
        SignedEnum,
        UnsignedEnum,
    }

    // A static readonly value is a constant to the optimising compiler: the switches below fold away.
    private static readonly Kind s_kind = Classify(typeof(T));

    /// <summary>bool, the integer types, float, double, Half, Vector2, string and enums.</summary>
    public static bool IsSupported => s_kind != Kind.Unsupported;

    /// <summary>
    /// Matches exact types only, so char, decimal and nullable types come out as Unsupported.
    /// </summary>
    private static Kind Classify(Type t)
    {
        // An enum type never equals its underlying type in the comparisons below, so without this
        // branch it would end as Unsupported.
        if (t.IsEnum)
        {
            var u = Enum.GetUnderlyingType(t);
            return u == typeof(byte) || u == typeof(ushort) || u == typeof(uint) || u == typeof(ulong) ? Kind.UnsignedEnum : Kind.SignedEnum;
        }
        if (t == typeof(bool)) return Kind.Bool;
        if (t == typeof(byte)) return Kind.Byte;
        if (t == typeof(sbyte)) return Kind.SByte;
        if (t == typeof(short)) return Kind.Int16;
        if (t == typeof(ushort)) return Kind.UInt16;
        if (t == typeof(int)) return Kind.Int32;
        if (t == typeof(uint)) return Kind.UInt32;
        if (t == typeof(long)) return Kind.Int64;
        if (t == typeof(ulong)) return Kind.UInt64;
        if (t == typeof(float)) return Kind.Single;
        if (t == typeof(double)) return Kind.Double;
        if (t == typeof(Half)) return Kind.Half;
        if (t == typeof(Vector2)) return Kind.Vector2;
        if (t == typeof(string)) return Kind.String;
        return Kind.Unsupported;
    }

    /// <summary>
    /// Unsafe.As reinterprets the parameter's own storage with no conversion, so each case is valid
    /// only because Classify proved that T is exactly that type. A mismatched pair would read the
    /// wrong bits or run past the value.
    /// </summary>
    public static void Write(NetWriter w, T value)
    {
        switch (s_kind)
        {
            case Kind.Bool: w.WriteBool(Unsafe.As<T, bool>(ref value)); break;
            case Kind.Byte: w.WriteByte(Unsafe.As<T, byte>(ref value)); break;
            // Zig-zag keeps small negatives short: -1 becomes 1 and takes one byte, -128 becomes
            // 255 and takes two. A plain byte goes raw instead and costs one byte whatever its
            // value.
            case Kind.SByte: w.WriteVarInt(Unsafe.As<T, sbyte>(ref value)); break;
            case Kind.Int16: w.WriteVarInt(Unsafe.As<T, short>(ref value)); break;
            case Kind.UInt16: w.WriteVarUInt(Unsafe.As<T, ushort>(ref value)); break;
            case Kind.Int32: w.WriteVarInt(Unsafe.As<T, int>(ref value)); break;
            case Kind.UInt32: w.WriteVarUInt(Unsafe.As<T, uint>(ref value)); break;
            case Kind.Int64: w.WriteVarInt(Unsafe.As<T, long>(ref value)); break;
            case Kind.UInt64: w.WriteVarUInt(Unsafe.As<T, ulong>(ref value)); break;
            case Kind.Single: w.WriteFloat(Unsafe.As<T, float>(ref value)); break;
            case Kind.Double: w.WriteDouble(Unsafe.As<T, double>(ref value)); break;
            case Kind.Half: w.WriteHalf(Unsafe.As<T, Half>(ref value)); break;
            case Kind.Vector2: w.WriteVector2(Unsafe.As<T, Vector2>(ref value)); break;
            // A null string is sent as an empty one and arrives as "", never null. Text over
            // NetWriter.MaxStringBytes throws before any of it is written.
            case Kind.String: w.WriteString(Unsafe.As<T, string>(ref value) ?? ""); break;
            case Kind.SignedEnum: w.WriteVarInt(SignedBits(ref value)); break;
            case Kind.UnsignedEnum: w.WriteVarUInt(UnsignedBits(ref value)); break;
            default: throw Unsupported();
        }
    }

    /// <summary>Reads one value; on a short or malformed payload the reader fails and the value is default.</summary>
    public static T Read(ref NetReader r)
    {
        // Zero is also a legitimate value, so callers learn of a failure from the reader's Failed,
        // not from the result.
        T value = default!;
        switch (s_kind)
        {
            case Kind.Bool: Unsafe.As<T, bool>(ref value) = r.ReadBool(); break;
            case Kind.Byte: Unsafe.As<T, byte>(ref value) = r.ReadByte(); break;
            // The range check comes before the cast: 300 sent for an sbyte fails the read, where
            // the cast alone would give 44.
            case Kind.SByte: Unsafe.As<T, sbyte>(ref value) = (sbyte)Narrow(ref r, r.ReadVarInt(), sbyte.MinValue, sbyte.MaxValue); break;
            case Kind.Int16: Unsafe.As<T, short>(ref value) = (short)Narrow(ref r, r.ReadVarInt(), short.MinValue, short.MaxValue); break;
            case Kind.UInt16: Unsafe.As<T, ushort>(ref value) = (ushort)NarrowU(ref r, r.ReadVarUInt(), ushort.MaxValue); break;
            case Kind.Int32: Unsafe.As<T, int>(ref value) = (int)Narrow(ref r, r.ReadVarInt(), int.MinValue, int.MaxValue); break;
            case Kind.UInt32: Unsafe.As<T, uint>(ref value) = (uint)NarrowU(ref r, r.ReadVarUInt(), uint.MaxValue); break;
            case Kind.Int64: Unsafe.As<T, long>(ref value) = r.ReadVarInt(); break;
            case Kind.UInt64: Unsafe.As<T, ulong>(ref value) = r.ReadVarUInt(); break;
            case Kind.Single: Unsafe.As<T, float>(ref value) = r.ReadFloat(); break;
            case Kind.Double: Unsafe.As<T, double>(ref value) = r.ReadDouble(); break;
            case Kind.Half: Unsafe.As<T, Half>(ref value) = r.ReadHalf(); break;
            case Kind.Vector2: Unsafe.As<T, Vector2>(ref value) = r.ReadVector2(); break;
            case Kind.String: Unsafe.As<T, string>(ref value) = r.ReadString(); break;
            // Enums are checked against the width of their underlying type only, so a number
            // without a named member still comes through.
            case Kind.SignedEnum: SetSignedBits(ref value, r.ReadVarInt(), ref r); break;
            case Kind.UnsignedEnum: SetUnsignedBits(ref value, r.ReadVarUInt(), ref r); break;
            default: throw Unsupported();
        }
        return value;
    }

    // A value too wide for its type is a malformed payload, not a wrapped number.
    private static long Narrow(ref NetReader r, long v, long min, long max)
    {
        // Both bounds are inclusive. The 0 returned on failure lies in every range used here, so
        // the caller's cast cannot overflow.
        if (v >= min && v <= max) return v;
        r.Fail();
        return 0;
    }

    /// <summary>
    /// Unsigned input needs only the upper bound: 65536 for a ushort fails instead of wrapping to
    /// 0.
    /// </summary>
    private static ulong NarrowU(ref NetReader r, ulong v, ulong max)
    {
        if (v <= max) return v;
        r.Fail();
        return 0;
    }

    /// <summary>
    /// Reading at T's own width and then sign-extending keeps negatives intact: a short enum of -1
    /// stays -1, not 65535. The last arm serves 8-byte enums.
    /// </summary>
    private static long SignedBits(ref T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, sbyte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    /// <summary>
    /// Zero-extends, so a byte enum of 255 stays 255.
    /// </summary>
    private static ulong UnsignedBits(ref T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };

    /// <summary>
    /// The store must be exactly as wide as T, since a wider one would overwrite memory beyond the
    /// value.
    /// </summary>
    private static void SetSignedBits(ref T value, long v, ref NetReader r)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: Unsafe.As<T, sbyte>(ref value) = (sbyte)Narrow(ref r, v, sbyte.MinValue, sbyte.MaxValue); break;
            case 2: Unsafe.As<T, short>(ref value) = (short)Narrow(ref r, v, short.MinValue, short.MaxValue); break;
            case 4: Unsafe.As<T, int>(ref value) = (int)Narrow(ref r, v, int.MinValue, int.MaxValue); break;
            default: Unsafe.As<T, long>(ref value) = v; break;
        }
    }

    private static void SetUnsignedBits(ref T value, ulong v, ref NetReader r)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: Unsafe.As<T, byte>(ref value) = (byte)NarrowU(ref r, v, byte.MaxValue); break;
            case 2: Unsafe.As<T, ushort>(ref value) = (ushort)NarrowU(ref r, v, ushort.MaxValue); break;
            case 4: Unsafe.As<T, uint>(ref value) = (uint)NarrowU(ref r, v, uint.MaxValue); break;
            default: Unsafe.As<T, ulong>(ref value) = v; break;
        }
    }

    /// <summary>
    /// Returns the exception so that the throw stays in each switch, where the compiler sees that
    /// the default case cannot fall through.
    /// </summary>
    private static NotSupportedException Unsupported() => new($"{typeof(T).Name} cannot be a network call argument.");
}
