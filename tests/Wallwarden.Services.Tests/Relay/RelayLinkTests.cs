/*
 * Drives real peers against the relay and checks what each side and the relay's counters report.
 * The tests share one shape: start a fixture, bring up a host, get join data for a guest by code,
 * poll until both sides are connected, then act and poll for the outcome. Peers hear events only
 * while they are polled, so each wait names the peers that must take part. Timeouts are tested by
 * advancing the server's fake clock, while network traffic still needs real time to pass.
 */
using System.Net;
using System.Net.Sockets;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Backends.LiteNetLib;
using Wallwarden.Engine.Net;

namespace Wallwarden.Services.Tests.Relay;

/// <summary>The UDP relay on 127.0.0.1: admission by connect token, forwarding, departures, timeouts and the drops it counts.</summary>
public sealed class RelayLinkTests
{
    [Theory]
    [InlineData("valid", null)]
    [InlineData("expired", RelayClose.ExpiredToken)]
    [InlineData("tampered", RelayClose.TamperedToken)]
    [InlineData("malformed", RelayClose.MalformedToken)]
    [InlineData("other allocation", RelayClose.WrongAllocation)]
    [InlineData("used twice", RelayClose.SlotTaken)]
    public async Task A_connect_token_is_checked_before_the_guest_gets_a_slot(string token, RelayClose? refusal)
    {
        // The clock jumps past the token's life; the host must not count as silent for it.
        await using var f = await RelayFixture.StartAsync(o => o.Relay.SilentPeerTimeout = TimeSpan.FromHours(1));
        var (host, code, _) = await f.HostAsync();
        // A second live allocation from another player, so that the mismatch case names an id the
        // relay really knows.
        var other = await f.AllocateAsync(await f.PlayerAsync());
        var data = await f.JoinDataAsync(await f.PlayerAsync(), code);
        // The token is altered as decoded bytes and encoded again afterwards, so the damage is to
        // the token's content and not to its text form.
        var bytes = FromBase64Url(data.connectToken);
        switch (token)
        {
            case "expired": f.Server.Clock.Advance(TimeSpan.FromSeconds(61)); break;
            // One flipped bit leaves the length as it was, so the refusal must come from the
            // content check and not from the shape of the token.
            case "tampered": bytes[18] ^= 1; break;
            // Keeping only the first 20 bytes makes the token too short to be read, which is a
            // different refusal from a changed one.
            case "malformed": bytes = bytes[..20]; break;
            // The token stays the one issued for the host's allocation; only the id presented next
            // to it changes.
            case "other allocation": data = data with { allocationId = other.allocationId }; break;
            case "used twice":
                // The first use has to be finished on both sides before the second begins,
                // otherwise it would be open which of the two gets the slot. The host allowed one
                // connection, so the slot is then gone.
                var first = f.Peer(data);
                Assert.True(RelayPeer.PollUntil(() => first.Connected.Count == 1 && host.Joined.Count == 1, 10_000, host, first));
                break;
        }
        var guest = f.Peer(data with { connectToken = ToBase64Url(bytes) });

        // A null refusal stands for the accepted case, so the same wait looks for Up there and for
        // Closed in the others.
        Assert.True(RelayPeer.PollUntil(() => guest.Transport.LinkState == (refusal is null ? RelayLinkState.Up : RelayLinkState.Closed), host, guest), $"link {guest.Transport.LinkState}");
        if (refusal is null)
        {
            Assert.True(RelayPeer.PollUntil(() => host.Connected.Count == 1 && guest.Connected.Count == 1, host, guest));
            // The host learns the guest's player id along with connection id 1, while the guest
            // knows the host as ServerConnection.
            Assert.Equal([(1UL, data.playerId)], host.Joined);
            Assert.Equal([INetTransport.ServerConnection], guest.Connected);
        }
        else
        {
            Assert.Equal((NetDisconnectReason.Refused, RelayConnect.Describe(refusal.Value)), Assert.Single(guest.Closed));
            Assert.Equal([(INetTransport.ServerConnection, NetDisconnectReason.Refused)], guest.Disconnected);
            // In the used-twice case the one join belongs to the first guest; a refused guest must
            // never show up at the host.
            Assert.Equal(token == "used twice" ? 1 : 0, host.Joined.Count);
            // Each connect attempt the library repeats before the refusal arrives is refused and counted again.
            Assert.True((await f.CountersAsync()).refusals[refusal.Value.ToString()] >= 1);
        }
    }

    [Fact]
    public async Task Frames_go_both_ways_on_their_channels_and_are_counted_per_direction()
    {
        await using var f = await RelayFixture.StartAsync();
        var (host, code, allocation) = await f.HostAsync();
        var guest = f.Peer(await f.JoinDataAsync(await f.PlayerAsync(), code));
        Assert.True(RelayPeer.PollUntil(() => host.Connected.Count == 1 && guest.Connected.Count == 1, host, guest));

        // The first byte carries the send index, which lets the check below prove order as well as
        // arrival.
        for (var i = 0; i < 20; i++) host.Send(1, NetChannel.ReliableOrdered, [(byte)i, 1, 2, 3]);
        // A message of 3000 bytes is more than one ordinary datagram carries, so it has to be
        // split and put together again on the way.
        host.Send(1, NetChannel.ReliableOrdered, new byte[3000]);
        guest.Send(INetTransport.ServerConnection, NetChannel.Unreliable, [9, 9]);
        // Host to guest makes 20 small frames and one large, 21 in all; guest to host makes one.
        Assert.True(RelayPeer.PollUntil(() => guest.Received.Count == 21 && host.Received.Count == 1, host, guest));

        Assert.Equal(Enumerable.Range(0, 20).Select(i => (byte)i), guest.Received.Take(20).Select(r => r.Data[0]));
        Assert.Equal(3000, guest.Received[20].Data.Length);
        Assert.Equal((INetTransport.ServerConnection, NetChannel.ReliableOrdered), (guest.Received[0].Connection, guest.Received[0].Channel));
        Assert.Equal((1UL, NetChannel.Unreliable), (host.Received[0].Connection, host.Received[0].Channel));
        Assert.Equal([9, 9], host.Received[0].Data);
        var counters = (await f.CountersAsync()).allocations.Single(a => a.allocationId == allocation.allocationId);
        // Flows count frames and their payload: 20 times 4 bytes plus 3000 is 3080 bytes in 21
        // packets, the large message counting once.
        Assert.Equal(new RelayFlow(21, 20 * 4 + 3000), counters.hostToGuest);
        Assert.Equal(new RelayFlow(1, 2), counters.guestToHost);
        // Wire totals also include headers, sealing and link traffic, so they are only required to
        // exceed the 3080 payload bytes.
        Assert.True(counters.wireIn.bytes > 3080 && counters.wireOut.bytes > 3080, $"{counters.wireIn} {counters.wireOut}");
        Assert.Equal((1, "open"), (counters.guests, counters.state));
    }

    [Fact]
    public async Task Datagrams_with_a_bad_tag_are_dropped_and_counted()
    {
        await using var f = await RelayFixture.StartAsync();
        var (host, code, allocation) = await f.HostAsync();
        var guest = f.Peer(await f.JoinDataAsync(await f.PlayerAsync(), code));
        Assert.True(RelayPeer.PollUntil(() => host.Connected.Count == 1 && guest.Connected.Count == 1, host, guest));

        // From here on each datagram the guest seals is spoiled, the link's own traffic included,
        // until the switch is turned back.
        guest.Security.SpoilTags = true;
        for (var i = 0; i < 5; i++) guest.Send(0, NetChannel.Unreliable, [1, 2, 3]);
        // The stranger has no link, so its three datagrams land in badTagUnknownPeer, whereas the
        // guest's spoiled ones are charged to its allocation.
        using (var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            for (var i = 0; i < 3; i++) stranger.Send(new byte[60], new IPEndPoint(IPAddress.Loopback, f.Server.Running.RelayPort));
        }
        // The condition never holds, so this simply polls for the full 300 ms and gives the
        // spoiled datagrams time to reach the relay while the switch is still on.
        RelayPeer.PollUntil(() => false, 300, host, guest);
        guest.Security.SpoilTags = false;
        // An intact frame afterwards shows that the link survived, and being the only one the host
        // receives, that the spoiled ones were dropped.
        guest.Send(0, NetChannel.Unreliable, [7]);
        Assert.True(RelayPeer.PollUntil(() => host.Received.Count == 1, host, guest));

        // The library may pack the five spoiled sends into fewer datagrams; none of them got through.
        var counters = await f.CountersAsync();
        Assert.Equal([7], Assert.Single(host.Received).Data);
        Assert.True(counters.allocations.Single(a => a.allocationId == allocation.allocationId).badTag >= 1);
        Assert.Equal(3, counters.badTagUnknownPeer);
    }

    [Theory]
    [InlineData("host leaves")]
    [InlineData("guest leaves")]
    [InlineData("host kicks the guest")]
    [InlineData("guest goes silent")]
    public async Task Departures_reach_the_other_side_with_their_reason(string what)
    {
        await using var f = await RelayFixture.StartAsync();
        var (host, code, allocation) = await f.HostAsync();
        var guest = f.Peer(await f.JoinDataAsync(await f.PlayerAsync(), code));
        Assert.True(RelayPeer.PollUntil(() => host.Connected.Count == 1 && guest.Connected.Count == 1, host, guest));

        switch (what)
        {
            case "host leaves":
                host.Transport.Shutdown();
                // The host has shut down, so only the guest is polled. Its leaving also frees the
                // allocation, which the counters must show.
                Assert.True(RelayPeer.PollUntil(() => guest.Disconnected.Count == 1, guest));
                Assert.Equal((INetTransport.ServerConnection, NetDisconnectReason.RemoteClosed), guest.Disconnected[0]);
                Assert.Equal("freed", (await f.CountersAsync()).allocations.Single(a => a.allocationId == allocation.allocationId).state);
                break;
            case "guest leaves":
                guest.Transport.Disconnect(INetTransport.ServerConnection);
                Assert.True(RelayPeer.PollUntil(() => host.Disconnected.Count == 1, host, guest));
                Assert.Equal((1UL, NetDisconnectReason.RemoteClosed), host.Disconnected[0]);
                break;
            case "host kicks the guest":
                host.Transport.Disconnect(1);
                Assert.True(RelayPeer.PollUntil(() => guest.Disconnected.Count == 1, host, guest));
                Assert.Equal((INetTransport.ServerConnection, NetDisconnectReason.Kicked), guest.Disconnected[0]);
                // The side that kicks gets no disconnect event for its own call; only the guest is
                // told.
                Assert.Empty(host.Disconnected);
                break;
            default:
                // Its datagrams stop opening: to the relay it has gone quiet. The sweep runs on the server's clock,
                // stepped in two halves with a real second between, in which the host's pings are heard.
                guest.Security.SpoilTags = true;
                // What the guest sealed before is let land first, while the clock still stands.
                RelayPeer.PollUntil(() => false, 150, host, guest);
                // The guest ends up silent for 6 + 8 = 14 seconds of server time. The host is
                // heard after the first step, so it is silent for about 8 at most and must keep
                // its link.
                f.Server.Clock.Advance(TimeSpan.FromSeconds(6));
                var heard = (await f.CountersAsync()).allocations[0].wireIn.packets;
                // Waits up to 100 rounds of 50 ms for the allocation's incoming packet count to
                // rise, and stops at the first new packet. Advancing the clock again before that
                // could make the host look silent too.
                for (var i = 0; i < 100 && (await f.CountersAsync()).allocations[0].wireIn.packets == heard; i++) RelayPeer.PollUntil(() => false, 50, host, guest);
                Assert.Empty(host.Disconnected);
                f.Server.Clock.Advance(TimeSpan.FromSeconds(8));
                Assert.True(RelayPeer.PollUntil(() => host.Disconnected.Count == 1, host));
                Assert.Equal((1UL, NetDisconnectReason.TimedOut), host.Disconnected[0]);
                Assert.Equal(RelayLinkState.Up, host.Transport.LinkState);
                break;
        }
    }

    [Fact]
    public async Task An_allocation_nobody_joins_is_freed_after_120_s_and_its_host_told()
    {
        // The clock jumps past any silence limit; only the allocation's own timeout is under test.
        await using var f = await RelayFixture.StartAsync(o => o.Relay.SilentPeerTimeout = TimeSpan.FromHours(1));
        var (host, code, _) = await f.HostAsync();

        f.Server.Clock.Advance(TimeSpan.FromSeconds(119));
        // Real time for a close sent too early to arrive; without it the check at 119 seconds
        // could pass before the news got here.
        RelayPeer.PollUntil(() => false, 200, host);
        Assert.Equal(RelayLinkState.Up, host.Transport.LinkState);
        // Now 121 seconds in all, just past the limit of 120.
        f.Server.Clock.Advance(TimeSpan.FromSeconds(2));

        Assert.True(RelayPeer.PollUntil(() => host.Closed.Count == 1, host));
        Assert.Equal((NetDisconnectReason.TimedOut, RelayConnect.Describe(RelayClose.AllocationExpired)), host.Closed[0]);
        // The code dies with the allocation: joining by it answers Gone.
        Assert.Equal(HttpStatusCode.Gone, (await f.JoinAsync(await f.PlayerAsync(), code)).StatusCode);
    }

    [Fact]
    public async Task A_guest_whose_host_never_came_is_told_when_the_allocation_is_freed()
    {
        await using var f = await RelayFixture.StartAsync(o => o.Relay.SilentPeerTimeout = TimeSpan.FromHours(1));
        var hostToken = await f.PlayerAsync();
        // The same player allocates and asks for the code, but no host peer is ever created for
        // it.
        var code = await f.CodeAsync(hostToken, (await f.AllocateAsync(hostToken)).allocationId);
        var guest = f.Peer(await f.JoinDataAsync(await f.PlayerAsync(), code));
        // A guest's link comes up without the host being there, so it has to be told separately
        // when the allocation ends.
        Assert.True(RelayPeer.PollUntil(() => guest.Transport.LinkState == RelayLinkState.Up, guest));

        f.Server.Clock.Advance(TimeSpan.FromSeconds(121));

        Assert.True(RelayPeer.PollUntil(() => guest.Closed.Count == 1, guest));
        Assert.Equal(RelayConnect.Describe(RelayClose.AllocationExpired), guest.Closed[0].Why);
        // The guest hears it twice, as a closed link with the reason in words and as the loss of
        // its server connection.
        Assert.Equal([(INetTransport.ServerConnection, NetDisconnectReason.TimedOut)], guest.Disconnected);
    }

    /// <summary>
    /// Restores the two standard characters and the padding that decoding requires: a length of 22
    /// gives (4 - 2) % 4 = 2 signs, while a length of 24 gives 0 because of the outer remainder.
    /// </summary>
    private static byte[] FromBase64Url(string s) => Convert.FromBase64String(s.Replace('-', '+').Replace('_', '/').PadRight(s.Length + (4 - s.Length % 4) % 4, '='));

    /// <summary>
    /// The reverse of FromBase64Url: padding is dropped and the two characters that are special in
    /// URLs are replaced.
    /// </summary>
    private static string ToBase64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
