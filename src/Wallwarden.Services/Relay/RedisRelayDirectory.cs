/*
 * Keeps relay nodes and their allocations in Redis, so that any node can place an allocation,
 * admit a guest or look an entry up. AnnounceAsync writes this node's key and starts a loop that
 * renews it; the key's expiry is what tells the other nodes that this one is alive, until
 * WithdrawAsync removes it. CreateAsync and JoinAsync each run one script to decide, then read the
 * node's address separately, so a node may vanish in between and both handle that. Find, Assigned,
 * GuestConnected and Freed serve the relay itself. Only _self and _beating change in this process.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

/// <summary>
/// The relay directory in Redis. Keys (after the deployment's prefix):
/// relay:nodes (ids), relay:node:{id} (host, port; expires unless its node beats),
/// relay:node:{id}:allocs (its open allocations: its load), relay:alloc:{id} (the entry,
/// s1..sN the players given each guest slot) and relay:code:{code} (the id).
/// Choosing a node and claiming a slot are single scripts, so they are atomic across nodes.
/// The scripts name keys they compute: this wants one Redis (with replicas), not a cluster.
/// </summary>
internal sealed class RedisRelayDirectory : IRelayDirectory, IRelayShared
{
    /// <summary>
    /// Must stay well under s_nodeLife: each beat gives the node key a fresh five seconds, so a few
    /// missed beats in a row do not make the node look dead.
    /// </summary>
    private static readonly TimeSpan s_beat = TimeSpan.FromSeconds(1);
    // A node silent this long is taken for dead: no new allocations go to it and joins of its own hear "expired".
    private static readonly TimeSpan s_nodeLife = TimeSpan.FromSeconds(5);
    // An open allocation outlives any match; one whose node died is forgotten after this.
    private static readonly TimeSpan s_openLife = TimeSpan.FromHours(12);

    /// <summary>
    /// Returns false when no node is live, '' when the code is taken, else the chosen node's id.
    /// Ids whose node key has expired are dropped from the set on the way. Equal loads go to the
    /// lower id: with a=2, b=1 and c=1 open allocations, b is chosen. The code is claimed with NX
    /// before anything else is written, so a collision leaves no half-made allocation behind.
    /// </summary>
    private static readonly LuaScript s_create = LuaScript.Prepare("""
        local p = @prefix
        local best = nil
        local bestLoad = 0
        for _, n in ipairs(redis.call('SMEMBERS', p .. 'relay:nodes')) do
          if redis.call('EXISTS', p .. 'relay:node:' .. n) == 1 then
            local load = redis.call('SCARD', p .. 'relay:node:' .. n .. ':allocs')
            if best == nil or load < bestLoad or (load == bestLoad and n < best) then best = n; bestLoad = load end
          else
            redis.call('SREM', p .. 'relay:nodes', n)
          end
        end
        if best == nil then return false end
        if not redis.call('SET', p .. 'relay:code:' .. @code, @id, 'NX', 'PX', @ttl) then return '' end
        local k = p .. 'relay:alloc:' .. @id
        redis.call('HSET', k, 'host', @host, 'max', @max, 'code', @code, 'created', @created, 'node', best, 'guest', '0', 'freed', '0')
        redis.call('PEXPIRE', k, @ttl)
        redis.call('SADD', p .. 'relay:node:' .. best .. ':allocs', @id)
        return best
        """);

    /// <summary>
    /// The time limit applies only until a guest has connected: created at 1000 with 60000 allowed,
    /// a join at 61000 is refused unless 'guest' is '1'. HSETNX writes a slot only when it is
    /// unset, so the first free one is claimed in the same step that finds it; with s1 taken and
    /// max 2 the reply is 'ok:&lt;id&gt;:2'.
    /// </summary>
    private static readonly LuaScript s_join = LuaScript.Prepare("""
        local p = @prefix
        local id = redis.call('GET', p .. 'relay:code:' .. @code)
        if not id then return 'notfound' end
        local k = p .. 'relay:alloc:' .. id
        local a = redis.call('HMGET', k, 'created', 'guest', 'freed', 'max', 'node')
        if not a[1] then return 'notfound' end
        if a[3] == '1' then return 'expired' end
        if tonumber(@now) >= tonumber(a[1]) + tonumber(@unjoined) and a[2] ~= '1' then return 'expired' end
        if redis.call('EXISTS', p .. 'relay:node:' .. a[5]) == 0 then return 'expired' end
        for s = 1, tonumber(a[4]) do
          if redis.call('HSETNX', k, 's' .. s, @player) == 1 then return 'ok:' .. id .. ':' .. s end
        end
        return 'full'
        """);

    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly string _nodeId;
    private readonly RelayOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    /// <summary>
    /// Set while the heartbeat loop runs; WithdrawAsync swaps it for null before cancelling it.
    /// </summary>
    private CancellationTokenSource? _beating;
    /// <summary>
    /// What each beat writes; null makes BeatAsync do nothing.
    /// </summary>
    private RelayNode? _self;

    public RedisRelayDirectory(IDatabase db, string prefix, string nodeId, RelayOptions options, TimeProvider time, ILogger log)
    {
        _db = db;
        _prefix = prefix;
        _nodeId = nodeId;
        _options = options;
        _time = time;
        _log = log;
    }

    public string NodeId => _nodeId;

    private RedisKey Alloc(Guid id) => _prefix + "relay:alloc:" + id.ToString("N");

    private RedisKey Node(string id) => _prefix + "relay:node:" + id;

    private RedisKey NodeAllocs(string id) => _prefix + "relay:node:" + id + ":allocs";

    private RedisKey Nodes => _prefix + "relay:nodes";

    public async Task<(RelayEntry Entry, RelayNode Node)?> CreateAsync(string hostPlayerId, int maxGuests, CancellationToken ct)
    {
        var now = _time.GetUtcNow();
        // Only a taken code leads to another round, and each round draws a new id along with the
        // new code.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var id = Guid.NewGuid();
            var code = JoinCode.New();
            var result = await _db.ScriptEvaluateAsync(s_create, new
            {
                prefix = _prefix,
                id = id.ToString("N"),
                code,
                host = hostPlayerId,
                max = maxGuests,
                created = now.ToUnixTimeMilliseconds(),
                ttl = (long)s_openLife.TotalMilliseconds,
            }).ConfigureAwait(false);
            // A false from the script arrives as a null result: no node is live, so drawing again
            // would not help.
            if (result.IsNull) return null;
            var node = (string)result!;
            // The code is taken by a live allocation: draw another.
            if (node.Length == 0) continue;
            // The time goes through whole milliseconds so that this entry carries the same
            // CreatedAt that Parse later reads back. Index 0 of the last argument is the host and
            // the guests' slots start empty: three guests make four elements.
            var entry = new RelayEntry(id, hostPlayerId, maxGuests, code, DateTimeOffset.FromUnixTimeMilliseconds(now.ToUnixTimeMilliseconds()), node, false, false,
                [hostPlayerId, .. new string?[maxGuests]]);
            // The node's key may have expired since the script ran; the caller then gets the same
            // null as when no node is up.
            return await NodeAsync(node).ConfigureAwait(false) is { } n ? (entry, n) : null;
        }
        throw new InvalidOperationException("No free join code after eight draws.");
    }

    public async Task<(RelayEntry? Entry, RelayNode? Node, int Slot, ErrorCode? Error)> JoinAsync(string code, string playerId, CancellationToken ct)
    {
        var result = (string)(await _db.ScriptEvaluateAsync(s_join, new
        {
            prefix = _prefix,
            code,
            player = playerId,
            now = _time.GetUtcNow().ToUnixTimeMilliseconds(),
            unjoined = (long)_options.UnjoinedTimeout.TotalMilliseconds,
        }).ConfigureAwait(false))!;
        switch (result)
        {
            case "notfound": return (null, null, 0, ErrorCodes.NotFound);
            case "expired": return (null, null, 0, RelayRoutes.Expired);
            case "full": return (null, null, 0, RelayRoutes.Full);
        }
        // A success reads "ok:<id>:<slot>". The id is in the "N" format, 32 hex digits without a
        // colon, so the split gives exactly three parts.
        var parts = result.Split(':');
        var entry = await FindAsync(Guid.ParseExact(parts[1], "N"), ct).ConfigureAwait(false);
        var node = entry is null ? null : await NodeAsync(entry.NodeId).ConfigureAwait(false);
        // Gone between the claim and the read (its node died this instant): as expired.
        if (entry is null || node is null) return (null, null, 0, RelayRoutes.Expired);
        return (entry, node, int.Parse(parts[2], CultureInfo.InvariantCulture), null);
    }

    public async Task<RelayEntry?> FindAsync(Guid id, CancellationToken ct) => Parse(id, await _db.HashGetAllAsync(Alloc(id)).ConfigureAwait(false));

    /// <summary>For the relay's own thread, while it admits a connect.</summary>
    public RelayEntry? Find(Guid id)
    {
        // Synchronous, and null both for an unknown allocation and for a Redis that fails; only
        // the log tells the two apart.
        try
        {
            return Parse(id, _db.HashGetAll(Alloc(id)));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _log.LogWarning(e, "The relay cannot read allocation {Id}", id);
            return null;
        }
    }

    /// <summary>
    /// Members that are no id are skipped. An empty list does not prove that the node has no
    /// allocations, since a failed read gives the same answer.
    /// </summary>
    public IReadOnlyList<Guid> Assigned()
    {
        try
        {
            return [.. _db.SetMembers(NodeAllocs(_nodeId)).Select(v => Guid.TryParseExact(v.ToString(), "N", out var g) ? g : Guid.Empty).Where(g => g != Guid.Empty)];
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return [];
        }
    }

    /// <summary>
    /// Lifts the join time limit in s_join for this allocation. No reply is awaited, so a lost
    /// write goes unnoticed here.
    /// </summary>
    public void GuestConnected(Guid id) => _db.HashSet(Alloc(id), "guest", "1", flags: CommandFlags.FireAndForget);

    /// <summary>
    /// Marks the allocation as freed and shortens the life of its entry and code, so that late
    /// guests hear "expired" for a while before the code becomes unknown. It takes the id out of
    /// this node's own set, which lowers the node's load, so the node that holds the allocation
    /// must be the one to call it.
    /// </summary>
    public void Freed(Guid id, string code)
    {
        // Redis deletes a key at once when its expiry is zero or negative, so at least one second
        // is kept.
        var memory = _options.FreedMemory > TimeSpan.Zero ? _options.FreedMemory : TimeSpan.FromSeconds(1);
        var batch = _db.CreateBatch();
        // Written before the expiry: should the entry be gone already, this write creates it anew,
        // and the next command keeps that remnant from staying for good.
        _ = batch.HashSetAsync(Alloc(id), "freed", "1", flags: CommandFlags.FireAndForget);
        _ = batch.KeyExpireAsync(Alloc(id), memory, flags: CommandFlags.FireAndForget);
        _ = batch.KeyExpireAsync(_prefix + "relay:code:" + code, memory, flags: CommandFlags.FireAndForget);
        _ = batch.SetRemoveAsync(NodeAllocs(_nodeId), id.ToString("N"), flags: CommandFlags.FireAndForget);
        batch.Execute();
    }

    public async Task<IReadOnlyList<RelayNode>> NodesAsync(CancellationToken ct)
    {
        var nodes = new List<RelayNode>();
        // Ids whose node key has expired are left out here but stay in the set; s_create is what
        // removes them.
        foreach (var id in await _db.SetMembersAsync(Nodes).ConfigureAwait(false))
            if (await NodeAsync(id.ToString()).ConfigureAwait(false) is { } n) nodes.Add(n);
        return [.. nodes.OrderBy(n => n.Id, StringComparer.Ordinal)];
    }

    private async Task<RelayNode?> NodeAsync(string id)
    {
        var fields = await _db.HashGetAllAsync(Node(id)).ConfigureAwait(false);
        if (fields.Length == 0) return null;
        var map = fields.ToDictionary(f => f.Name.ToString(), f => f.Value.ToString(), StringComparer.Ordinal);
        // The load is not stored with the node but counted from its open allocations, as s_create
        // does.
        var load = await _db.SetLengthAsync(NodeAllocs(id)).ConfigureAwait(false);
        return new RelayNode(id, map.GetValueOrDefault("host", ""), int.Parse(map.GetValueOrDefault("port", "0"), CultureInfo.InvariantCulture), (int)load);
    }

    /// <summary>
    /// Returns once the first beat is written, so the node can then be chosen. If that beat fails,
    /// the exception reaches the caller and no loop starts. The given token does not end the
    /// heartbeat; WithdrawAsync does, and it must run before the node is announced again, because a
    /// second call replaces _beating.
    /// </summary>
    public async Task AnnounceAsync(RelayNode self, CancellationToken ct)
    {
        _self = self;
        await BeatAsync().ConfigureAwait(false);
        // The loop takes its token from this local, as WithdrawAsync may have set the field to
        // null by the time the task starts.
        var beating = new CancellationTokenSource();
        _beating = beating;
        _ = Task.Run(() => KeepBeatingAsync(beating.Token), CancellationToken.None);
    }

    // Real time: whether a node lives is a matter for the wall clock, whatever clock the rules read.
    private async Task KeepBeatingAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(s_beat, TimeProvider.System);
        try
        {
            while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false))
            {
                // Caught inside the loop, so one failed beat costs only that beat and the next
                // tick tries again.
                try
                {
                    await BeatAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (e is RedisException or TimeoutException)
                {
                    _log.LogWarning(e, "Relay node {Node} missed a heartbeat", _nodeId);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task BeatAsync()
    {
        // Read once into a local, so a withdrawal in the middle of a beat cannot turn it null
        // between the commands.
        if (_self is not { } self) return;
        var batch = _db.CreateBatch();
        // Every beat writes the whole node, not just its expiry: after an outage longer than
        // s_nodeLife the key comes back complete, and the id returns to the set if s_create had
        // dropped it.
        var set = batch.HashSetAsync(Node(self.Id), [new("host", self.Host), new("port", self.Port)]);
        var expire = batch.KeyExpireAsync(Node(self.Id), s_nodeLife);
        var add = batch.SetAddAsync(Nodes, self.Id);
        batch.Execute();
        await Task.WhenAll(set, expire, add).ConfigureAwait(false);
    }

    public async Task WithdrawAsync()
    {
        // Cleared before the loop is cancelled, so a tick that still gets through writes nothing.
        _self = null;
        // The exchange hands the source to one caller only, so a second withdrawal does not cancel
        // or dispose it again.
        if (Interlocked.Exchange(ref _beating, null) is { } beating)
        {
            await beating.CancelAsync().ConfigureAwait(false);
            beating.Dispose();
        }
        try
        {
            // Leaving the set stops new allocations; deleting the key makes s_join answer
            // 'expired' for the allocations this node still has.
            await _db.SetRemoveAsync(Nodes, _nodeId).ConfigureAwait(false);
            await _db.KeyDeleteAsync(Node(_nodeId)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _log.LogWarning(e, "Relay node {Node} could not withdraw; it is forgotten once its heartbeat expires", _nodeId);
        }
    }

    private static RelayEntry? Parse(Guid id, HashEntry[] fields)
    {
        if (fields.Length == 0) return null;
        var map = fields.ToDictionary(f => f.Name.ToString(), f => f.Value.ToString(), StringComparer.Ordinal);
        // An incomplete entry counts as none. One can arise when GuestConnected writes to an
        // expired allocation, which leaves a hash holding only 'guest'. The range check on max
        // also bounds the array made below.
        if (!map.TryGetValue("host", out var host) || !int.TryParse(map.GetValueOrDefault("max"), CultureInfo.InvariantCulture, out var max)
            || max is < RelayRoutes.MinConnections or > RelayRoutes.MaxConnections || !long.TryParse(map.GetValueOrDefault("created"), CultureInfo.InvariantCulture, out var created))
            return null;
        // Indexed by slot number, with the host at 0 and null for a slot not yet claimed: max 2
        // with only s1 set gives host, that player, null.
        var issued = new string?[max + 1];
        issued[0] = host;
        for (var s = 1; s <= max; s++) issued[s] = map.GetValueOrDefault("s" + s.ToString(CultureInfo.InvariantCulture));
        return new RelayEntry(id, host, max, map.GetValueOrDefault("code", ""), DateTimeOffset.FromUnixTimeMilliseconds(created),
            map.GetValueOrDefault("node", ""), map.GetValueOrDefault("guest") == "1", map.GetValueOrDefault("freed") == "1", issued);
    }
}
