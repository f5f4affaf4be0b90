using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Wallwarden.Services.Http;
using Wallwarden.Services.Relay;

namespace Wallwarden.Services.ShortLived;

/// <summary>
/// Short-lived state shared by every node through one Redis: one connection per node, used by
/// each area and by the live channel's backplane. Redis reconnects by itself after a drop;
/// meanwhile rate checks fall back to this node and /health says Redis is down.
/// </summary>
internal sealed class RedisState : IShortLivedState
{
    private readonly string _prefix;
    private readonly TimeProvider _time;
    private readonly ILoggerFactory _logs;

    private RedisState(ConnectionMultiplexer redis, string prefix, string nodeId, TimeProvider time, ILoggerFactory logs)
    {
        Connection = redis;
        _prefix = prefix;
        _time = time;
        _logs = logs;
        NodeId = nodeId;
        var db = redis.GetDatabase();
        Rates = new RedisRateCounters(db, prefix, time, new RateLimiter(time), logs.CreateLogger<RedisRateCounters>());
        Signals = new RedisSignals(redis.GetSubscriber(), prefix);
    }

    /// <exception cref="RedisConnectionException">Redis cannot be reached at start (later drops are retried).</exception>
    public static async Task<RedisState> ConnectAsync(ServicesOptions options, string nodeId, ILoggerFactory logs)
    {
        var config = ConfigurationOptions.Parse(options.RedisConnectionString);
        config.ClientName = nodeId;
        // While Redis is away, calls fail at once (rate checks then count on this node) rather than queue for seconds.
        config.BacklogPolicy = BacklogPolicy.FailFast;
        var redis = await ConnectionMultiplexer.ConnectAsync(config).ConfigureAwait(false);
        return new RedisState(redis, options.RedisPrefix, nodeId, options.Time, logs);
    }

    public string Kind => "redis";

    public string NodeId { get; }

    public ConnectionMultiplexer Connection { get; }

    public IRateCounters Rates { get; }

    public INodeSignals Signals { get; }

    public IRelayDirectory RelayDirectory(RelayRegistry local, RelayOptions options)
    {
        var directory = new RedisRelayDirectory(Connection.GetDatabase(), _prefix, NodeId, options, _time, _logs.CreateLogger<RedisRelayDirectory>());
        local.Shared = directory;
        return directory;
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await Connection.GetDatabase().PingAsync().WaitAsync(TimeSpan.FromSeconds(2), ct).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync().ConfigureAwait(false);

    private sealed class RedisSignals(ISubscriber subscriber, string prefix) : INodeSignals
    {
        public void Publish(string channel, string message)
            => subscriber.Publish(RedisChannel.Literal(prefix + "signal:" + channel), message, CommandFlags.FireAndForget);

        public void Subscribe(string channel, Action<string> handler)
            => subscriber.Subscribe(RedisChannel.Literal(prefix + "signal:" + channel), (_, message) => handler(message.ToString()));
    }
}
