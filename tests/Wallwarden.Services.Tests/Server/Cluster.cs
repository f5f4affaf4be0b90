using StackExchange.Redis;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Server;

/// <summary>
/// Standalone server nodes as processes on 127.0.0.1 (each on its own ports) sharing one
/// PostgreSQL schema and one Redis (under a key prefix of their own), ended by their pids.
/// </summary>
public sealed class Cluster : IAsyncDisposable
{
    public const string SigningKey = "cluster-test-signing-key-0123456789abcdef";
    public const string AdminKey = "cluster-test-admin-key-0123456789";

    private readonly TestStore _db;
    private readonly string _prefix = "t" + Guid.NewGuid().ToString("N")[..12] + ":";
    private readonly string[] _extra;
    private readonly List<ServerProcess> _started = [];

    private Cluster(TestStore db, string[] extra)
    {
        _db = db;
        _extra = extra;
    }

    /// <summary>The nodes by index; a restarted one replaces its slot.</summary>
    public List<ServerProcess> Nodes { get; } = [];

    public static async Task<Cluster> StartAsync(int nodes, params string[] extra)
    {
        var cluster = new Cluster(await TestStore.CreateAsync("postgres"), extra);
        try
        {
            // Side by side: each start is mostly the runtime's own.
            var started = await Task.WhenAll(Enumerable.Range(0, nodes).Select(i => Task.Run(() => cluster.Launch(i))));
            cluster.Nodes.AddRange(started);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    private ServerProcess Launch(int index)
    {
        var environment = new Dictionary<string, string>
        {
            ["WALLWARDEN_SIGNING_KEY"] = SigningKey,
            ["WALLWARDEN_ADMIN_KEY"] = AdminKey,
            ["WALLWARDEN_POSTGRES"] = _db.Location,
            ["WALLWARDEN_REDIS"] = Redis.Required,
            ["WALLWARDEN_REDIS_PREFIX"] = _prefix,
        };
        var node = ServerProcess.Start(environment, ["--urls", "http://127.0.0.1:0", "--store", "postgres", "--node", "node" + (char)('a' + index), .. _extra]);
        lock (_started) _started.Add(node);
        return node;
    }

    /// <summary>Starts node <paramref name="index"/> again (after it was killed): new ports, same database and Redis.</summary>
    public ServerProcess Restart(int index)
    {
        Nodes[index].Dispose();
        return Nodes[index] = Launch(index);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in _started) node.Dispose();
        await _db.DisposeAsync();
        // Whatever the nodes left in Redis under this cluster's prefix.
        if (Redis.ConnectionString is { } cs)
        {
            await using var redis = await ConnectionMultiplexer.ConnectAsync(cs);
            foreach (var endpoint in redis.GetEndPoints())
            {
                var server = redis.GetServer(endpoint);
                var keys = server.Keys(pattern: _prefix + "*").ToArray();
                if (keys.Length > 0) await redis.GetDatabase().KeyDeleteAsync(keys);
            }
        }
    }
}
