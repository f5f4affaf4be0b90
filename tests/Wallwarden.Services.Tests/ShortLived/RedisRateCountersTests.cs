/*
 * Checks how RedisRateCounters grants and refuses permits, with a live Redis and with none
 * answering. Both tests spend one shared rule and compare the answers of TakeAsync in call order.
 * Time comes from a fake clock that moves only when a test advances it, so waits and refills can
 * be checked without sleeping.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using StackExchange.Redis;
using Wallwarden.Services.Http;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.ShortLived;

/// <summary>Rate counters in Redis: one allowance for a caller whatever node counts it, refilled on the server's clock; this node's own while Redis is away.</summary>
public sealed class RedisRateCountersTests
{
    /// <summary>
    /// Three permits per 30 seconds come back at one every 10 seconds; the retry and refill checks
    /// rest on that figure.
    /// </summary>
    private static readonly RateRule s_rule = new(3, TimeSpan.FromSeconds(30));

    [RedisFact]
    public async Task Two_nodes_share_one_bucket_that_refills_over_its_window()
    {
        var clock = new FakeTimeProvider(TestServer.T0);
        await using var redis = await ConnectionMultiplexer.ConnectAsync(Redis.Required);
        // A random prefix keeps this run's keys apart from those of earlier runs on the same
        // Redis.
        var prefix = "t" + Guid.NewGuid().ToString("N")[..12] + ":";
        // Each node gets its own RateLimiter, so only Redis can carry the count from one to the
        // other.
        IRateCounters Node() => new RedisRateCounters(redis.GetDatabase(), prefix, clock, new RateLimiter(clock), NullLogger.Instance);
        var (a, b) = (Node(), Node());

        var taken = new List<bool>();
        foreach (var node in new[] { a, b, a, b })
            taken.Add((await node.TakeAsync("join|player|p1", s_rule)).Allowed);
        var refused = await a.TakeAsync("join|player|p1", s_rule);
        var other = await b.TakeAsync("join|player|p2", s_rule);
        clock.Advance(TimeSpan.FromSeconds(10));
        var refilled = await b.TakeAsync("join|player|p1", s_rule);

        Assert.Equal([true, true, true, false], taken);
        Assert.False(refused.Allowed);
        Assert.InRange(refused.RetryAfter, TimeSpan.FromSeconds(9), TimeSpan.FromSeconds(10));
        Assert.True(other.Allowed);
        Assert.True(refilled.Allowed);
    }

    [Fact]
    public async Task While_Redis_does_not_answer_the_node_counts_on_its_own()
    {
        var clock = new FakeTimeProvider(TestServer.T0);
        var nowhere = ConfigurationOptions.Parse("127.0.0.1:1,abortConnect=false,connectTimeout=100,connectRetry=0,asyncTimeout=200");
        // With abortConnect=false the connect call returns although nothing answers; FailFast then
        // makes commands fail at once instead of queueing for a connection.
        nowhere.BacklogPolicy = BacklogPolicy.FailFast;
        await using var gone = await ConnectionMultiplexer.ConnectAsync(nowhere);
        var counters = new RedisRateCounters(gone.GetDatabase(), "t:", clock, new RateLimiter(clock), NullLogger.Instance);

        var taken = new List<bool>();
        for (var i = 0; i < 4; i++) taken.Add((await counters.TakeAsync("auth|address|x", s_rule)).Allowed);

        Assert.Equal([true, true, true, false], taken);
        // The refused fourth call counts as a fallback too.
        Assert.Equal(4, counters.Fallbacks);
    }
}
