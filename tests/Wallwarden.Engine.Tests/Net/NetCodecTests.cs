/*
 * Checks that values sent as network arguments survive a trip through NetWriter, NetCodec and
 * NetReader, and that malformed bytes are reported rather than thrown. RoundTrip covers the good
 * path: write, read, then demand that the reader used the bytes exactly. The failure tests put raw
 * bytes or hand-made wire values in front of the reader and look at its Failed flag. A type
 * without a codec is refused earlier, when a behaviour declares the call.
 */
using System.Numerics;
using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Tests.Net;

public sealed class NetCodecTests
{
    /// <summary>
    /// B = 200 lies above sbyte range, and the byte underneath makes 256 the first value too wide
    /// for this enum.
    /// </summary>
    private enum Small : byte { A, B = 200 }

    private enum Signed : long { Low = long.MinValue, High = long.MaxValue }

    private static T RoundTrip<T>(T value, out int bytes)
    {
        // The 4 does not cap the output: ulong.MaxValue passes through here and comes out as ten
        // bytes.
        var w = new NetWriter(4);
        NetCodec<T>.Write(w, value);
        bytes = w.Length;
        var r = new NetReader(w.Written);
        var back = NetCodec<T>.Read(ref r);
        // An equal value is not enough, because a codec that left bytes behind would shift the
        // arguments read after it.
        Assert.True(r.IsCompleteAndExact, $"{typeof(T).Name} {value} did not read back exactly");
        return back;
    }

    [Fact]
    public void Every_argument_type_reads_back_what_was_written_and_small_numbers_stay_small()
    {
        Assert.Equal(0, RoundTrip(0, out var zero));
        Assert.Equal(1, zero);
        Assert.Equal(-1, RoundTrip(-1, out var minusOne));
        // A sign-extended varint would spend ten bytes on -1, so one byte shows that small
        // negative numbers are mapped to small codes.
        Assert.Equal(1, minusOne);
        Assert.Equal(int.MinValue, RoundTrip(int.MinValue, out _));
        Assert.Equal(int.MaxValue, RoundTrip(int.MaxValue, out _));
        Assert.Equal(long.MinValue, RoundTrip(long.MinValue, out _));
        Assert.Equal(ulong.MaxValue, RoundTrip(ulong.MaxValue, out var longest));
        // A varint byte carries 7 bits: nine bytes hold 63 and the tenth holds the last one.
        Assert.Equal(10, longest);
        Assert.Equal(short.MinValue, RoundTrip(short.MinValue, out _));
        Assert.Equal(ushort.MaxValue, RoundTrip(ushort.MaxValue, out _));
        Assert.Equal(sbyte.MinValue, RoundTrip(sbyte.MinValue, out _));
        Assert.Equal((byte)255, RoundTrip((byte)255, out _));
        Assert.Equal(uint.MaxValue, RoundTrip(uint.MaxValue, out _));
        Assert.True(RoundTrip(true, out _));
        Assert.Equal(-2.5f, RoundTrip(-2.5f, out _));
        Assert.Equal(Math.PI, RoundTrip(Math.PI, out _));
        Assert.Equal((Half)12.5f, RoundTrip((Half)12.5f, out var half));
        Assert.Equal(2, half);
        Assert.Equal(new Vector2(-3, 7.25f), RoundTrip(new Vector2(-3, 7.25f), out _));
        Assert.Equal("Player_ä", RoundTrip("Player_ä", out _));
        Assert.Equal(Small.B, RoundTrip(Small.B, out _));
        Assert.Equal(Signed.Low, RoundTrip(Signed.Low, out _));
        Assert.True(float.IsNaN(RoundTrip(float.NaN, out _)));
    }

    /// <summary>
    /// Ten bytes are the most a 64-bit varint may take, and the tenth has room for bit 63 only, so
    /// a value of 2 there overflows.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "an int from nothing", [] },
        { "a varint that never ends", [0x80, 0x80] },
        { "a varint of eleven bytes", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
        { "a tenth varint byte above 1", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x02] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_broken_varint_fails_the_read_instead_of_throwing(string what, byte[] bytes)
    {
        var r = new NetReader(bytes);
        // A failed read yields 0, which is also a valid value, so a caller has to look at Failed
        // to tell them apart.
        Assert.Equal(0L, NetCodec<long>.Read(ref r));
        Assert.True(r.Failed, what);
    }

    [Fact]
    public void Values_too_wide_for_their_type_and_bad_text_fail_the_read()
    {
        // Writes wire data by hand, reads it as T and ignores the value, since only the flag
        // matters here.
        static bool Fails<T>(Action<NetWriter> write)
        {
            var w = new NetWriter();
            write(w);
            var r = new NetReader(w.Written);
            NetCodec<T>.Read(ref r);
            return r.Failed;
        }

        Assert.True(Fails<int>(w => w.WriteVarInt((long)int.MaxValue + 1)));
        // A valid byte must pass, or a reader that failed on everything would satisfy the other
        // lines.
        Assert.False(Fails<byte>(w => w.WriteByte(1)));
        Assert.True(Fails<Small>(w => w.WriteVarUInt(256)));
        Assert.True(Fails<ushort>(w => w.WriteVarUInt(ushort.MaxValue + 1)));
        Assert.True(Fails<bool>(w => w.WriteByte(2)));
        Assert.True(Fails<float>(w => w.WriteBytes([1, 2, 3])));
        Assert.True(Fails<string>(w => w.WriteVarUInt(NetWriter.MaxStringBytes + 1)));
        // The prefix promises ten bytes of text and none follow.
        Assert.True(Fails<string>(w => w.WriteVarUInt(10)));
        Assert.True(Fails<string>(w =>
        {
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte.
            w.WriteVarUInt(2);
            w.WriteBytes([0xC3, 0x28]);
        }));
        Assert.Throws<ArgumentException>(() => new NetWriter().WriteString(new string('x', NetWriter.MaxStringBytes + 1)));
    }

    [Fact]
    public void A_call_with_an_argument_the_wire_cannot_carry_is_refused_when_declared()
    {
        Assert.False(NetCodec<object>.IsSupported);
        Assert.False(NetCodec<DateTime>.IsSupported);
        // The constructor itself throws, so the mistake shows before any object is spawned or any
        // call sent.
        var e = Assert.Throws<NotSupportedException>(() => new BadCall());
        Assert.Contains("DateTime", e.Message, StringComparison.Ordinal);
    }

    private sealed class BadCall : NetworkBehaviour
    {
        public BadCall() => ClientCall<DateTime>((_, _) => { });
    }
}
