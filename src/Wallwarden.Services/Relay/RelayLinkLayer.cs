using System.Collections.Concurrent;
using System.Net;
using global::LiteNetLib.Layers;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

/// <summary>
/// Seals and opens every datagram of the relay's socket with its sender's link key. A datagram
/// from an address with no link must be in the hello form: the key its id derives has to open
/// it before anything is kept for that address. Whatever fails to open, or comes past a
/// peer's rate cap, is dropped before the library sees it, and counted. Runs on the library's threads.
/// </summary>
internal sealed class RelayLinkLayer(RelayOptions options, RelayKeys keys, TimeProvider time) : PacketLayerBase(RelayCipher.Overhead)
{
    // Pending links come only from datagrams sealed with a key we issued, but a holder of one
    // key could still send from many ports: their number is capped and the sweep ends them.
    private const int MaxPending = 4096;
    private static readonly TimeSpan s_pendingLife = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_linger = TimeSpan.FromSeconds(5);

    private readonly ConcurrentDictionary<(IPAddress, int), RelayLink> _links = new();
    private int _pending;
    private long _badTagUnknownPeer;

    public long BadTagUnknownPeer => Interlocked.Read(ref _badTagUnknownPeer);

    public RelayLink? Find(IPEndPoint endPoint) => _links.GetValueOrDefault((endPoint.Address, endPoint.Port));

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length <= 0 || length > data.Length)
        {
            length = 0;
            return;
        }
        var datagram = data.AsSpan(0, length);
        var key = (endPoint.Address, endPoint.Port);
        if (_links.TryGetValue(key, out var link) && !IsNewHello(link, datagram))
        {
            var traffic = link.Allocation?.Traffic;
            if (!link.WithinRate(length))
            {
                if (traffic is not null) Interlocked.Increment(ref traffic.RateLimited);
                length = 0;
                return;
            }
            var plain = link.Cipher.Open(datagram);
            if (plain < 0)
            {
                if (traffic is not null) Interlocked.Increment(ref traffic.BadTag);
                else Interlocked.Increment(ref _badTagUnknownPeer);
                length = 0;
                return;
            }
            link.Heard(time.GetUtcNow());
            traffic?.WireIn.Add(length);
            length = plain;
            return;
        }
        length = OpenFirst(endPoint, key, datagram);
    }

    // A closed or still unadmitted link at this address that a hello with another key id reaches: the address was reused.
    private static bool IsNewHello(RelayLink link, ReadOnlySpan<byte> datagram)
        => (link.ClosedAt is not null || link.Allocation is null)
           && RelayCipher.TryReadKeyId(datagram, out var keyId) && !keyId.SequenceEqual(link.Cipher.KeyId);

    private int OpenFirst(IPEndPoint endPoint, (IPAddress, int) key, Span<byte> datagram)
    {
        if (!RelayCipher.TryReadKeyId(datagram, out var keyId))
        {
            Interlocked.Increment(ref _badTagUnknownPeer);
            return 0;
        }
        Span<byte> linkKey = stackalloc byte[RelayCipher.KeySize];
        keys.LinkKey(keyId, linkKey);
        var cipher = new RelayCipher(linkKey, keyId, RelaySide.Relay);
        var plain = cipher.Open(datagram);
        if (plain < 0 || Volatile.Read(ref _pending) >= MaxPending)
        {
            cipher.Dispose();
            Interlocked.Increment(ref _badTagUnknownPeer);
            return 0;
        }
        var link = new RelayLink(new IPEndPoint(endPoint.Address, endPoint.Port), cipher, time.GetUtcNow(), options, time);
        if (_links.TryGetValue(key, out var old)) Remove(key, old);
        if (!_links.TryAdd(key, link))
        {
            cipher.Dispose();
            return 0;
        }
        Interlocked.Increment(ref _pending);
        return plain;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (!_links.TryGetValue((endPoint.Address, endPoint.Port), out var link))
        {
            // Nothing leaves unsealed; an address with no link has nothing coming.
            length = 0;
            return;
        }
        if (data.Length - offset < length + ExtraPacketSizeForLayer)
        {
            var roomy = new byte[length + ExtraPacketSizeForLayer];
            Buffer.BlockCopy(data, offset, roomy, 0, length);
            data = roomy;
            offset = 0;
        }
        length = link.Cipher.Seal(data.AsSpan(offset, length + ExtraPacketSizeForLayer), length, hello: false);
        link.Allocation?.Traffic.WireOut.Add(length);
    }

    /// <summary>A pending link that was admitted no longer counts against the pending cap.</summary>
    public void Admitted() => Interlocked.Decrement(ref _pending);

    /// <summary>Ends links that never got admitted and those closed a while ago.</summary>
    public void Sweep()
    {
        var now = time.GetUtcNow();
        foreach (var (key, link) in _links)
        {
            var stale = link.Allocation is null ? now - link.CreatedAt >= s_pendingLife : link.ClosedAt is { } closed && now - closed >= s_linger;
            if (stale) Remove(key, link);
        }
    }

    private void Remove((IPAddress, int) key, RelayLink link)
    {
        if (!_links.TryRemove(new KeyValuePair<(IPAddress, int), RelayLink>(key, link))) return;
        if (link.Allocation is null) Interlocked.Decrement(ref _pending);
        // Left undisposed: a send on another thread may still hold it; the collector ends it.
    }
}
