using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Wallwarden.Services.Http;

/// <summary>
/// The same token bucket as <see cref="RateLimiter"/>, kept in Redis and updated by one script,
/// so a caller spread over several nodes has one allowance. The bucket's time is the calling
/// node's clock (the server's TimeProvider); a node slightly behind never refills a bucket
/// backwards. While Redis does not answer, this node's own buckets hold the line.
/// </summary>
internal sealed class RedisRateCounters(IDatabase redis, string prefix, TimeProvider time, RateLimiter fallback, ILogger logger) : IRateCounters
{
    private static readonly LuaScript s_take = LuaScript.Prepare("""
        local cap = tonumber(@cap)
        local per = tonumber(@perMs)
        local now = tonumber(@now)
        local v = redis.call('HMGET', @key, 't', 's')
        local tokens = tonumber(v[1])
        local stamp = tonumber(v[2])
        if tokens == nil or stamp == nil then tokens = cap; stamp = now end
        if now > stamp then
          tokens = math.min(cap, tokens + (now - stamp) / per)
          stamp = now
        end
        local wait = -1
        if tokens >= 1 then tokens = tokens - 1 else wait = math.ceil((1 - tokens) * per) end
        redis.call('HSET', @key, 't', tostring(tokens), 's', tostring(stamp))
        redis.call('PEXPIRE', @key, @ttl)
        return wait
        """);

    private long _fallbacks;

    /// <summary>Checks answered by this node's own buckets because Redis did not.</summary>
    public long Fallbacks => Interlocked.Read(ref _fallbacks);

    public async ValueTask<(bool Allowed, TimeSpan RetryAfter)> TakeAsync(string key, RateRule rule, CancellationToken ct = default)
    {
        var perMs = rule.Window.TotalMilliseconds / rule.Count;
        try
        {
            var wait = (long)await redis.ScriptEvaluateAsync(s_take, new
            {
                key = (RedisKey)(prefix + "rate:" + key),
                cap = rule.Count,
                perMs,
                now = time.GetUtcNow().ToUnixTimeMilliseconds(),
                // An untouched bucket is full again after one window: Redis may forget it then.
                ttl = (long)Math.Ceiling(rule.Window.TotalMilliseconds) + 1000,
            }).ConfigureAwait(false);
            return wait < 0 ? (true, TimeSpan.Zero) : (false, TimeSpan.FromMilliseconds(Math.Max(1, wait)));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (Interlocked.Increment(ref _fallbacks) % 1000 == 1) logger.LogWarning(e, "Rate counters fall back to this node: Redis does not answer");
            var ok = fallback.TryTake(key, rule, out var local);
            return (ok, local);
        }
    }
}
