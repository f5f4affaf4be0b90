/*
 * Feeds the relay's socket a stream of bad datagrams while a real match is connected, then checks
 * that the counters moved by exactly the number sent and that the match still works. Sealed
 * datagrams recorded from both peers serve as the corpus, and Make turns them into noise, cut-off
 * copies or altered copies in turn. Sending is paced by reading the relay's own counter over HTTP,
 * so a dropped burst shows up as a wrong total.
 */
using System.Net;
using System.Net.Sockets;
using Wallwarden.Engine.Net;

namespace Wallwarden.Services.Tests.Relay;

/// <summary>
/// Random, truncated and mutated datagrams (the mutations of a live match's own sealed
/// datagrams) into the relay's socket: each one is dropped and counted, no link or allocation
/// appears, and the match goes on. A slice runs here; WALLWARDEN_FUZZ=full sends 100,000.
/// </summary>
public sealed class RelayFuzzTests
{
    private static int Inputs => Environment.GetEnvironmentVariable("WALLWARDEN_FUZZ") == "full" ? 100_000 : 6_000;

    [Fact]
    public async Task Hostile_datagrams_into_the_relay_are_each_counted_and_change_nothing()
    {
        await using var f = await RelayFixture.StartAsync();
        var (host, code, _) = await f.HostAsync();
        var guest = f.Peer(await f.JoinDataAsync(await f.PlayerAsync(), code));
        Assert.True(RelayPeer.PollUntil(() => host.Connected.Count == 1 && guest.Connected.Count == 1, 10_000, host, guest));
        host.Send(host.Connected[0], NetChannel.ReliableOrdered, [1, 2, 3]);
        Assert.True(RelayPeer.PollUntil(() => guest.Received.Count == 1, host, guest));
        byte[][] corpus;
        // Both lists are locked while they are copied, because Seal adds to them under the same
        // lock.
        lock (host.Security.Sealed) lock (guest.Security.Sealed) corpus = [.. host.Security.Sealed, .. guest.Security.Sealed];
        var before = await f.CountersAsync();

        // A separate socket has its own port, so the relay sees a sender it has no link with. That
        // is why the count is expected in badTagUnknownPeer and the allocation's own badTag must
        // stay put.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var relay = new IPEndPoint(IPAddress.Loopback, f.Server.Running.RelayPort);
        // The fixed seed repeats the same random choices from run to run.
        var random = new Random(23);
        var sent = 0;
        while (sent < Inputs)
        {
            // In bursts the socket's buffer holds, each burst counted before the next.
            for (var i = 0; i < 250 && sent < Inputs; i++, sent++) await socket.SendAsync(Make(random, corpus, sent % 3), relay);
            // The target is cumulative: from a starting count of 0 it is 250 after the first burst
            // and 500 after the second. Running into the deadline fails nothing here; the equality
            // check after the loop does.
            var target = before.badTagUnknownPeer + sent;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((await f.CountersAsync()).badTagUnknownPeer < target && DateTime.UtcNow < deadline) await Task.Delay(2);
            foreach (var p in new[] { host, guest }) p.Transport.Poll(p);
        }
        var after = await f.CountersAsync();

        Assert.Equal(before.badTagUnknownPeer + Inputs, after.badTagUnknownPeer);
        Assert.Equal(before.liveAllocations, after.liveAllocations);
        Assert.Equal(before.refusals, after.refusals);
        Assert.Equal(before.allocations.Single().badTag, after.allocations.Single().badTag);
        // The match never noticed.
        guest.Send(guest.Connected[0], NetChannel.ReliableOrdered, [4, 5]);
        host.Send(host.Connected[0], NetChannel.Unreliable, [6]);
        Assert.True(RelayPeer.PollUntil(() => host.Received.Count == 1 && guest.Received.Count == 2, host, guest));
        Assert.Equal([4, 5], host.Received[0].Data);
        Assert.Empty(host.Closed);
        Assert.Empty(guest.Closed);
    }

    private static byte[] Make(Random random, byte[][] corpus, int kind)
    {
        switch (kind)
        {
            case 0:
                var noise = new byte[random.Next(1, 600)];
                random.NextBytes(noise);
                return noise;
            case 1:
                var whole = corpus[random.Next(corpus.Length)];
                // The upper bound is exclusive, so a 40-byte datagram is cut to between 1 and 39
                // bytes and loses at least its last one.
                return whole[..random.Next(1, whole.Length)];
            default:
                // Cloned because the corpus arrays are drawn from again for later inputs.
                var mutated = (byte[])corpus[random.Next(corpus.Length)].Clone();
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    var at = random.Next(mutated.Length);
                    // XOR with 1 to 255 changes the chosen byte on each pass; 0 is left out since
                    // it would change nothing.
                    mutated[at] ^= (byte)random.Next(1, 256);
                }
                return mutated;
        }
    }
}
