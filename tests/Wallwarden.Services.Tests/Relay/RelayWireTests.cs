/*
 * Checks two pieces of the relay's wire format with no server or socket. Join codes go through
 * JoinCode.Normalise, which yields the canonical code or null, and JoinCode.New is held to that
 * same rule. The cipher test shares one key and key id between a peer side and a relay side, seals
 * a run of datagrams on one, then opens copies on the other in a chosen order, since each call
 * changes what the relay accepts next.
 */
using System.Security.Cryptography;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Tests.Relay;

/// <summary>The relay's wire rules on their own: join codes as typed, the sealed datagram's replay window.</summary>
public sealed class RelayWireTests
{
    [Theory]
    [InlineData("7KQ2MZ", "7KQ2MZ")]
    [InlineData(" 7kq2mz\n", "7KQ2MZ")]
    [InlineData("7KQ2M", null)]
    [InlineData("7KQ2MZZ", null)]
    [InlineData("7KQ2MO", null)]
    [InlineData("7KQ 2M", null)]
    [InlineData("7KQ&2M", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_typed_or_pushed_code_is_taken_only_in_the_code_format(string? text, string? code) => Assert.Equal(code, JoinCode.Normalise(text));

    [Fact]
    public void New_codes_are_in_the_format_and_spread_over_the_alphabet()
    {
        var codes = Enumerable.Range(0, 2000).Select(_ => JoinCode.New()).ToList();
        Assert.All(codes, c => Assert.Equal(c, JoinCode.Normalise(c)));
        // Six characters from each of 2000 codes make 12,000 draws, so a letter missing here means
        // generation cannot reach it, not bad luck.
        Assert.Equal(JoinCode.Alphabet.Length, codes.SelectMany(c => c).Distinct().Count());
    }

    [Fact]
    public void A_sealed_datagram_opens_once_in_any_order_within_the_window_and_never_in_its_own_direction()
    {
        var key = RandomNumberGenerator.GetBytes(RelayCipher.KeySize);
        var id = RandomNumberGenerator.GetBytes(RelayCipher.KeyIdSize);
        using var peer = new RelayCipher(key, id, RelaySide.Peer);
        using var relay = new RelayCipher(key, id, RelaySide.Relay);
        // Sealed in order 0 to 69; only the first is a hello, the kind whose key id can be read
        // before opening.
        var sealedOnes = Enumerable.Range(0, 70).Select(i =>
        {
            var buffer = new byte[10 + RelayCipher.Overhead];
            buffer[0] = (byte)i;
            return buffer[..peer.Seal(buffer, 10, hello: i == 0)];
        }).ToList();

        Assert.True(RelayCipher.TryReadKeyId(sealedOnes[0], out var named) && named.SequenceEqual(id));
        Assert.False(RelayCipher.TryReadKeyId(sealedOnes[1], out _));
        Assert.Equal(-1, peer.Open(sealedOnes[5].ToArray()));
        // Opening 69 first moves the window's top: 10 is then 59 behind and still accepted, while
        // 2 is 67 behind.
        Assert.Equal(10, relay.Open(sealedOnes[69].ToArray()));
        Assert.Equal(10, relay.Open(sealedOnes[10].ToArray()));
        Assert.Equal(-1, relay.Open(sealedOnes[10].ToArray()));
        // Older than the 64-datagram window: refused, as a replay would be.
        Assert.Equal(-1, relay.Open(sealedOnes[2].ToArray()));
        var flipped = sealedOnes[30].ToArray();
        flipped[3] ^= 1;
        // A failed open must not mark the datagram as seen, or the genuine copy below would be
        // refused.
        Assert.Equal(-1, relay.Open(flipped));
        Assert.Equal(10, relay.Open(sealedOnes[30].ToArray()));
        // Counts the repeated 10 and the too-old 2, but not the altered copy.
        Assert.Equal(2, relay.Replays);
    }
}
