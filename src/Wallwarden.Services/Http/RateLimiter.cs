using System.Collections.Concurrent;

namespace Wallwarden.Services.Http;

/// <summary>
/// Token buckets keyed by caller, on the server's clock (so tests step a fake clock instead of sleeping).
/// A bucket holds up to the rule's count and refills evenly over its window.
/// </summary>
internal sealed class RateLimiter
{
    private readonly TimeProvider _time;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();
    private long _calls;

    public RateLimiter(TimeProvider time) => _time = time;

    /// <summary>Takes one request from the key's bucket; when it is empty, how long until one is back.</summary>
    public bool TryTake(string key, RateRule rule, out TimeSpan retryAfter)
    {
        var now = _time.GetTimestamp();
        if (Interlocked.Increment(ref _calls) % 4096 == 0) Sweep(now);
        var bucket = _buckets.GetOrAdd(key, static (_, r) => new Bucket(r.Count), rule);
        lock (bucket)
        {
            var perToken = rule.Window / rule.Count;
            if (bucket.Stamp != 0)
            {
                var refilled = _time.GetElapsedTime(bucket.Stamp, now) / perToken;
                bucket.Tokens = Math.Min(rule.Count, bucket.Tokens + refilled);
            }
            bucket.Stamp = now;
            bucket.Window = rule.Window;
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                retryAfter = TimeSpan.Zero;
                return true;
            }
            retryAfter = perToken * (1 - bucket.Tokens);
            return false;
        }
    }

    // Buckets left alone for a whole window are full again: forgetting them changes nothing.
    private void Sweep(long now)
    {
        foreach (var (key, bucket) in _buckets)
            if (_time.GetElapsedTime(bucket.Stamp, now) > bucket.Window) _buckets.TryRemove(key, out _);
    }

    private sealed class Bucket(double tokens)
    {
        public double Tokens = tokens;
        public long Stamp;
        public TimeSpan Window;
    }
}
