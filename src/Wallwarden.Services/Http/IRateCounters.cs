namespace Wallwarden.Services.Http;

/// <summary>Token buckets keyed by area and caller: in this process, or in Redis so every node counts the same callers.</summary>
internal interface IRateCounters
{
    /// <summary>Takes one request from the key's bucket; when it is empty, how long until one is back.</summary>
    ValueTask<(bool Allowed, TimeSpan RetryAfter)> TakeAsync(string key, RateRule rule, CancellationToken ct = default);
}

/// <summary>The buckets of this process alone (one node, no Redis).</summary>
internal sealed class LocalRateCounters(RateLimiter limiter) : IRateCounters
{
    public ValueTask<(bool Allowed, TimeSpan RetryAfter)> TakeAsync(string key, RateRule rule, CancellationToken ct = default)
    {
        var ok = limiter.TryTake(key, rule, out var wait);
        return ValueTask.FromResult((ok, wait));
    }
}
