using Wallwarden.Engine.Net;
using static Wallwarden.Engine.Tests.Net.TwoWorlds;

namespace Wallwarden.Engine.Tests.Net;

/// <summary>
/// Random, truncated and mutated packets from a guest into the host's decoder: nothing throws,
/// the host stays up, nothing but the guest's own object hears a call, and every packet and
/// message is counted. A slice runs here; WALLWARDEN_FUZZ=full runs 100,000 packets.
/// </summary>
public sealed class DecoderFuzzTests
{
    private const byte ServerCall = 7, Spawn = 4, Welcome = 1, Owner = 6;
    private const ulong HostsUnit = 257, Mine = 258;

    private static int Inputs => Environment.GetEnvironmentVariable("WALLWARDEN_FUZZ") == "full" ? 100_000 : 6_000;

    private static byte[] Message(byte kind, params byte[] payload) => [kind, (byte)payload.Length, .. payload];

    private static byte[] Call(ulong obj, ulong index, params byte[] args)
    {
        var w = new NetWriter();
        w.WriteVarUInt(obj);
        w.WriteVarUInt(index);
        w.WriteBytes(args);
        return Message(ServerCall, w.Written.ToArray());
    }

    // Real messages a guest may send, or nearly: each fuzz input starts from one of them.
    private static readonly byte[][] s_corpus =
    [
        Call(Mine, 0, 2, 1, 10),
        Call(HostsUnit, 0, 2, 1, 10),
        Call(Mine, 1, 0, 0, 0x40, 0x40),
        Call(999, 0, 2, 1, 10),
        Message(Spawn, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0),
        Message(Welcome, 1, 1),
        Message(Owner, 0x81, 0x02, 2),
        [.. Call(Mine, 0, 2, 1, 10), .. Call(HostsUnit, 0, 4, 0, 2)],
    ];

    [Fact]
    public void Random_truncated_and_mutated_packets_are_dropped_and_counted_and_change_nothing()
    {
        using var w = new TwoWorlds();
        var (raw, unit) = HostilePeerTests.HostWithRawGuest(w);
        var mine = ProbeOf(w.HostNet, Mine);
        var stats = w.HostNet.Stats;
        var (packets, messages, dropped, malformed, callsBefore) = (stats.PacketsReceived, stats.MessagesReceived, stats.Dropped, stats.Malformed, mine.Calls.Count);
        var objects = w.HostNet.SpawnedCount;
        var random = new Random(17);

        for (var i = 0; i < Inputs; i++)
        {
            raw.Send(INetTransport.ServerConnection, i % 3 == 0 ? NetChannel.Unreliable : NetChannel.ReliableOrdered, Make(random, i % 3));
            if (i % 200 == 199) w.Step();
        }
        w.Step(2);

        Assert.True(w.HostNet.IsRunning);
        Assert.Equal(2, w.HostNet.ConnectedClientIds.Count);
        Assert.Equal(Inputs, stats.PacketsReceived - packets);
        // Every message read is either a call on the guest's own object or counted as dropped;
        // a packet whose framing breaks is counted once as malformed.
        var accepted = mine.Calls.Count - callsBefore;
        Assert.Equal(stats.MessagesReceived - messages, (stats.Dropped - dropped) - (stats.Malformed - malformed) + accepted);
        Assert.True(stats.Dropped - dropped >= Inputs / 2, $"only {stats.Dropped - dropped} drops");
        Assert.Equal(objects, w.HostNet.SpawnedCount);
        Assert.Equal(["spawned"], unit.GetComponent<Probe>()!.Calls);
        Assert.Equal(w.HostNet.ConnectedClientIds[1], mine.OwnerClientId);
        Assert.Equal(NetworkManager.HostClientId, unit.OwnerClientId);

        // And the guest is still heard.
        var before = mine.Calls.Count;
        raw.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, Call(Mine, 0, 2, 1, 10));
        w.Step();
        Assert.Equal(before + 1, mine.Calls.Count);
    }

    private static byte[] Make(Random random, int kind)
    {
        switch (kind)
        {
            case 0:
                var noise = new byte[random.Next(1, 80)];
                random.NextBytes(noise);
                return noise;
            case 1:
                var whole = s_corpus[random.Next(s_corpus.Length)];
                return whole[..random.Next(1, whole.Length)];
            default:
                var mutated = (byte[])s_corpus[random.Next(s_corpus.Length)].Clone();
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    var at = random.Next(mutated.Length);
                    if (random.Next(2) == 0) mutated[at] ^= (byte)(1 << random.Next(8));
                    else mutated[at] = (byte)random.Next(256);
                }
                return mutated;
        }
    }
}
