using System.Net;
using global::LiteNetLib;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

/// <summary>
/// One peer address's sealed link to the relay. It starts pending (its hello datagrams opened,
/// nothing admitted), is bound to an allocation slot once its token passes, and lingers a moment
/// after it closes so the library's goodbye still goes out sealed.
/// </summary>
internal sealed class RelayLink(IPEndPoint endPoint, RelayCipher cipher, DateTimeOffset now, RelayOptions options, TimeProvider time)
{
    public IPEndPoint EndPoint { get; } = endPoint;

    public RelayCipher Cipher { get; } = cipher;

    public DateTimeOffset CreatedAt { get; } = now;

    /// <summary>Set once admitted (under the registry's lock).</summary>
    public RelayAllocation? Allocation { get; set; }

    public int Slot { get; set; } = -1;

    public string PlayerId { get; set; } = "";

    /// <summary>The library's connection once it is up.</summary>
    public volatile LiteNetPeer? Peer;

    /// <summary>Both sides announced (under the registry's lock).</summary>
    public bool Connected { get; set; }

    /// <summary>Why the relay itself ended this link, told to the others instead of the library's reason.</summary>
    public RelayLeave? EndedBy { get; set; }

    public DateTimeOffset? ClosedAt { get; set; }

    private long _lastHeard = now.UtcTicks;

    public DateTimeOffset LastHeard => new(Interlocked.Read(ref _lastHeard), TimeSpan.Zero);

    public void Heard(DateTimeOffset at) => Interlocked.Exchange(ref _lastHeard, at.UtcTicks);

    private readonly RateBucket _packets = new(options.PacketsPerSecond, time);
    private readonly RateBucket _bytes = new(options.BytesPerSecond, time);

    public bool WithinRate(int bytes) => _packets.TryTake(1) & _bytes.TryTake(bytes);

    public bool IsHost => Slot == 0;
}

/// <summary>A token bucket on the server's clock: a second's allowance at once, refilled evenly.</summary>
internal sealed class RateBucket
{
    private readonly Lock _lock = new();
    private readonly double _perSecond;
    private readonly TimeProvider _time;
    private double _tokens;
    private long _stamp;

    public RateBucket(double perSecond, TimeProvider time)
    {
        _perSecond = perSecond;
        _time = time;
        _tokens = perSecond;
        _stamp = time.GetTimestamp();
    }

    public bool TryTake(double n)
    {
        var now = _time.GetTimestamp();
        lock (_lock)
        {
            _tokens = Math.Min(_perSecond, _tokens + _time.GetElapsedTime(_stamp, now).TotalSeconds * _perSecond);
            _stamp = now;
            if (_tokens < n) return false;
            _tokens -= n;
            return true;
        }
    }
}
