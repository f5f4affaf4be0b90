/*
 * Measures what a second server node costs and adds, using real node processes started from the
 * built server and one further pair hosted in this process. Run checks the environment and hands
 * over to Measure, which creates a throwaway database schema and Redis prefix, starts both nodes
 * on them, and takes the figures in a fixed order: memory, API load, events, backplane. The order
 * matters, because the players signed in for the memory step are the ones whose saves the load
 * step reads. Node wraps one server process, while Load, EventTimes and Backplane return timings
 * that Measure turns into results. Whether or not a step fails, the nodes are stopped before their
 * schema and keys are removed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using StackExchange.Redis;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Events;
using Wallwarden.Contracts.Saves;

namespace Wallwarden.Bench;

/// <summary>
/// Standalone nodes on one PostgreSQL and one Redis (WALLWARDEN_TEST_PG, WALLWARDEN_TEST_REDIS,
/// as .ci/run starts them): a node's memory per 100 live connections; API p99 and throughput
/// under the same load at one node and at two (each node held to the same two cores, so the
/// second one's share shows); an event raised on one node until a player on the other hears it,
/// against the same event on one node.
/// </summary>
public static partial class ClusterBench
{
    /// <summary>
    /// Shared by both node processes and both in-process hosts, so a token issued by one is
    /// accepted by the other. With differing keys the cross-node steps would fail to authenticate.
    /// </summary>
    private const string Key = "bench-cluster-signing-key-0123456789abcdef";
    private const int Connections = 500;
    /// <summary>
    /// Also the concurrency of the load: Load runs one worker per player token.
    /// </summary>
    private const int Players = 64;
    /// <summary>
    /// Total for a timed run, not per worker: 6000 over 64 workers is about 94 requests each.
    /// </summary>
    private const int Requests = 6000;
    private const int Events = 100;
    /// <summary>
    /// Drives the pinning, the runtime's processor count and the choice of cores left for the load:
    /// with 2, node a gets cores 0-1, node b 2-3, and the load starts at core 4.
    /// </summary>
    private const int CoresPerNode = 2;

    public static IEnumerable<Result> Run()
    {
        var pg = Environment.GetEnvironmentVariable("WALLWARDEN_TEST_PG");
        var redis = Environment.GetEnvironmentVariable("WALLWARDEN_TEST_REDIS");
        // The pattern rejects null as well as empty, so both strings are known to be set below.
        if (pg is not { Length: > 0 } || redis is not { Length: > 0 })
        {
            Console.Error.WriteLine("cluster: needs WALLWARDEN_TEST_PG and WALLWARDEN_TEST_REDIS (see .ci/postgres, .ci/redis); skipped.");
            return [];
        }
        // Blocks until the whole benchmark is over, since the caller expects a plain sequence; a
        // failure surfaces as its own exception, not wrapped in an AggregateException.
        return Measure(pg, redis).GetAwaiter().GetResult();
    }

    private static async Task<List<Result>> Measure(string pg, string redis)
    {
        // The "N" format has only hex digits, so the name can go into the SQL unquoted, and the
        // letters in front keep it a valid identifier.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        var prefix = "b" + Guid.NewGuid().ToString("N")[..12] + ":";
        await ServerBench.Exec(pg, $"CREATE SCHEMA {schema}");
        // The search path sends the nodes' unqualified table names to this run's schema. The pool
        // limit applies per process, so two nodes may hold up to 60 connections. The plain
        // connection string is kept for creating and dropping the schema.
        var own = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 30 }.ToString();
        var results = new List<Result>();
        var nodes = new List<Node>();
        // The load runs on the cores the nodes do not use.
        var spare = Enumerable.Range(2 * CoresPerNode, Math.Max(1, Environment.ProcessorCount - 2 * CoresPerNode)).ToList();
        // Builds a bit mask of the spare cores: with 8 processors they are 4 to 7, giving
        // 16+32+64+128 = 0xF0. Below 6 processors nothing is pinned, the same threshold Node.Start
        // uses. Child processes inherit this mask on Linux, so the nodes need their own taskset
        // call.
        if (OperatingSystem.IsLinux() && Environment.ProcessorCount > 2 * CoresPerNode + 1)
            Process.GetCurrentProcess().ProcessorAffinity = (nint)spare.Aggregate(0L, (m, c) => m | (1L << c));
        try
        {
            // Start returns only once the node has announced its address, so b is launched after a
            // is up. Adding each node to the list at once lets the finally block stop a even if b
            // fails to start.
            nodes.Add(Node.Start(own, redis, prefix, "a", 0));
            nodes.Add(Node.Start(own, redis, prefix, "b", 1));
            var a = nodes[0];
            var b = nodes[1];

            // Memory: live-channel connections held open on node a.
            var tokens = new List<string>();
            using (var http = new HttpClient { BaseAddress = a.Address })
                for (var i = 0; i < Players; i++) tokens.Add(await SignIn(http));
            // Read after the sign-ins, so that their memory is not charged to the connections.
            var before = a.ResidentMb();
            var hubs = new List<HubConnection>();
            for (var i = 0; i < Connections; i++)
            {
                // The 500 connections share 64 tokens, so a player holds 7 or 8 of them. The local
                // variable gives each connection's token callback its own value.
                var token = tokens[i % tokens.Count];
                var hub = new HubConnectionBuilder().WithUrl(new Uri(a.Address, Routes.Events), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token)).Build();
                await hub.StartAsync();
                hubs.Add(hub);
            }
            await Task.Delay(500);
            // Must be read while the connections are still open. Growth from 120 to 145 MB, for
            // example, is 25 / 5 = 5 MB per hundred.
            var perHundred = (a.ResidentMb() - before) / (Connections / 100.0);
            // Closed before the load starts, so idle connections do not weigh on the API timings.
            foreach (var h in hubs) await h.DisposeAsync();
            results.Add(new Result($"node memory per 100 live connections ({Connections} held)", perHundred, "MB", 10));

            // API under load: the same players reading their saves, all on a, then split over a and b.
            using (var http = new HttpClient { BaseAddress = a.Address })
                foreach (var t in tokens) await Put(http, t);
            // An untimed pass of 1500 requests warms node a; the one over both nodes below does
            // the same for b, which has served no reads yet. The saves were written through a
            // only, and b finds them in the shared database.
            await Load([a], tokens, Requests / 4);
            var (oneP99, oneRate) = await Load([a], tokens, Requests);
            await Load([a, b], tokens, Requests / 4);
            var (twoP99, twoRate) = await Load([a, b], tokens, Requests);
            results.Add(Result.Note($"API p99, one node ({oneRate:0} requests/s)", oneP99, "ms"));
            results.Add(new Result("API p99, two nodes, the same load", twoP99, "ms", "API p99, one node", oneP99, AtMost: 1.25));
            // The second node should add close to its share: 1.00 is twice what one node served.
            results.Add(new Result("API rate, two nodes", twoRate, "req/s", "twice one node's rate", 2 * oneRate, AtLeast: 0.8));

            // An event: sessionRevoked, raised by a logout on one node, heard on the other (and on the same one).
            await EventTimes(a, b, 10);
            var same = await EventTimes(a, a);
            var across = await EventTimes(a, b);
            results.Add(Result.Note("event p99, raised and heard on one node", ServerBench.Pct(same, 0.99), "ms"));
            // The baseline is held to at least 1 ms so that tiny timings do not inflate the ratio:
            // 0.4 ms on one node against 1.8 ms across counts as 1.8, not 4.5.
            results.Add(new Result("event p99, raised on a node, heard on another", ServerBench.Pct(across, 0.99), "ms", "the same on one node", Math.Max(1, ServerBench.Pct(same, 0.99)), AtMost: 2));
            // The longer prefix keeps these hosts' Redis traffic apart from nodes a and b, which
            // are still running, yet still matches the key cleanup below.
            results.AddRange(await Backplane(redis, prefix + "bp:"));
        }
        finally
        {
            // The nodes go first: a live one could hold locks on the schema or write new Redis
            // keys after the cleanup.
            foreach (var n in nodes) n.Dispose();
            await ServerBench.Exec(pg, $"DROP SCHEMA {schema} CASCADE");
            await using var r = await ConnectionMultiplexer.ConnectAsync(redis);
            foreach (var endpoint in r.GetEndPoints())
            {
                // Key listing works per server, hence the loop over endpoints. The random prefix
                // confines the deletion to this run's keys.
                var keys = r.GetServer(endpoint).Keys(pattern: prefix + "*").ToArray();
                if (keys.Length > 0) await r.GetDatabase().KeyDeleteAsync(keys);
            }
        }
        return results;
    }

    // The live channel's backplane itself: two nodes in this process on the same Redis, a group event
    // raised through one node's hub until a connection on the other hears it, against the same on one node.
    private static async Task<List<Result>> Backplane(string redis, string prefix)
    {
        var dir = Directory.CreateTempSubdirectory("ww-bench-bp-").FullName;
        try
        {
            // Builds a fresh options object per host with the same contents: the shared database
            // file and key make b's sign-in valid on a, and the shared Redis prefix joins their
            // hubs.
            Services.ServicesOptions Options() => new()
            {
                SqlitePath = Path.Combine(dir, "services.db"),
                SigningKey = Key,
                RedisConnectionString = redis,
                RedisPrefix = prefix,
                Relay = { Enabled = false },
            };
            // Both hosts are disposed when the try block ends, before the finally block deletes
            // the directory holding their database.
            await using var a = await Services.ServicesHost.StartAsync(Options());
            await using var b = await Services.ServicesHost.StartAsync(Options());
            using var http = new HttpClient { BaseAddress = b.Address };
            var token = await SignIn(http);
            var tokens = a.Services.GetRequiredService<Services.Auth.AccessTokens>();
            // Used here to read the session id out of the token; it names the group that the
            // listening connection belongs to, so a probe can be aimed at it.
            tokens.Check(token, out var claims);
            var group = Services.Events.EventsHub.SessionGroup(claims!.sid);
            var hubA = a.Services.GetRequiredService<IHubContext<Services.Events.EventsHub>>();
            var hubB = b.Services.GetRequiredService<IHubContext<Services.Events.EventsHub>>();
            await using var live = new HubConnectionBuilder().WithUrl(new Uri(b.Address, Routes.Events), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token)).Build();
            TaskCompletionSource? heard = null;
            // Reads whichever source heard holds at that moment and ignores the probe's number, so
            // a late probe would complete a later wait. TrySetResult tolerates repeats.
            live.On<int>("probe", _ => heard?.TrySetResult());
            await live.StartAsync();
            async Task<double[]> Times(IHubContext<Services.Events.EventsHub> hub, int count)
            {
                var times = new double[count];
                for (var i = 0; i < count; i++)
                {
                    // Replaced before the send so the answer cannot be missed. Asynchronous
                    // continuations keep the timing loop off the hub client's receive path.
                    heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    var sw = Stopwatch.StartNew();
                    await hub.Clients.Group(group).SendAsync("probe", i);
                    await heard.Task.WaitAsync(TimeSpan.FromSeconds(10));
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                Array.Sort(times);
                return times;
            }
            // b's subscription to the group's channel settles a moment after the connection is up.
            heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Repeats the probe until one arrives, for at most 100 tries of 100 ms, about 10
            // seconds.
            for (var tries = 0; !heard.Task.IsCompleted && tries < 100; tries++)
            {
                await hubA.Clients.Group(group).SendAsync("probe", -1);
                await Task.WhenAny(heard.Task, Task.Delay(100));
            }
            // Lets leftover -1 probes arrive while nothing is being timed; one landing later would
            // end a timed wait too early.
            await Task.Delay(200);
            await Times(hubA, 50);
            // The listener is connected to b, so raising through b's hub is the local case and
            // through a's the crossing one.
            var local = await Times(hubB, 500);
            var across = await Times(hubA, 500);
            return
            [
                Result.Note("backplane event p99, raised on the listener's node", ServerBench.Pct(local, 0.99), "ms"),
                new Result("backplane event p99, raised on another node", ServerBench.Pct(across, 0.99), "ms", "raised on the listener's node", Math.Max(1, ServerBench.Pct(local, 0.99)), AtMost: 5),
            ];
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each worker sends its next request only after the last reply, so concurrency stays at the
    /// token count however many nodes serve it. One failed reply fails the whole run.
    /// </summary>
    private static async Task<(double P99, double Rate)> Load(IReadOnlyList<Node> nodes, List<string> tokens, int requests)
    {
        var clients = nodes.Select(n => new HttpClient { BaseAddress = n.Address }).ToArray();
        var times = new double[requests];
        // Starts at -1 so the first increment claims index 0. Each index is claimed once, so
        // workers write separate slots of times without a lock; numbers past the end merely stop
        // their worker.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, tokens.Count).Select(async worker =>
        {
            // Fixes a worker to one node: with two nodes, even workers use the first and odd ones
            // the second, 32 each.
            var http = clients[worker % clients.Length];
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                var sw = Stopwatch.StartNew();
                using var reply = await Send(http, HttpMethod.Get, Routes.Save("save"), tokens[worker]);
                reply.EnsureSuccessStatusCode();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
        }));
        // Uses wall time over all workers, not the sum of their timings: 6000 requests in 4
        // seconds is 1500 per second.
        var rate = requests / clock.Elapsed.TotalSeconds;
        foreach (var c in clients) c.Dispose();
        Array.Sort(times);
        return (ServerBench.Pct(times, 0.99), rate);
    }

    private static async Task<double[]> EventTimes(Node raiser, Node listener, int count = Events)
    {
        using var raise = new HttpClient { BaseAddress = raiser.Address };
        using var listen = new HttpClient { BaseAddress = listener.Address };
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            // The logout below ends the session, so every sample needs a new one. It is opened on
            // the listener and revoked through the raiser.
            var token = await SignIn(listen);
            var heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            await using var hub = new HubConnectionBuilder().WithUrl(new Uri(listener.Address, Routes.Events), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token)).Build();
            // Registered before the connection starts, so the event cannot arrive without a
            // handler.
            hub.On<SessionRevokedEvent>(ServiceEvents.SessionRevoked, _ => heard.TrySetResult());
            await hub.StartAsync();
            // The hub registers the connection just after the handshake: give it that moment.
            await Task.Delay(20);
            // The sample covers the logout request as well, and ends when both its reply and the
            // event have arrived.
            var sw = Stopwatch.StartNew();
            using var reply = await Send(raise, HttpMethod.Post, Routes.AuthLogout, token);
            await heard.Task.WaitAsync(TimeSpan.FromSeconds(10));
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static async Task<string> SignIn(HttpClient http)
    {
        // A new random device per call, so callers never share a session. The 32 secret bytes
        // become unpadded URL-safe base64, 43 characters.
        var reply = await http.PostAsJsonAsync(Routes.AuthDevice, new DeviceSignInRequest("dev-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_')));
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<SessionResponse>())!.accessToken;
    }

    private static async Task Put(HttpClient http, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, Routes.Save("save")) { Content = JsonContent.Create(new PutSaveRequest(new string('A', 2048), 1)) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Makes the write conditional on no save existing yet, which holds for players just signed
        // in; a second Put for the same player would be refused.
        request.Headers.IfNoneMatch.ParseAdd("*");
        (await http.SendAsync(request)).EnsureSuccessStatusCode();
    }

    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, string token)
    {
        // A message can be sent only once, and the token goes on it rather than on the client
        // because many players share one client.
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(request);
    }

    /// <summary>One standalone node as a process, held to its own cores, ended by its pid.</summary>
    private sealed partial class Node : IDisposable
    {
        private readonly Process _process;

        private Node(Process process, Uri address)
        {
            _process = process;
            Address = address;
        }

        public Uri Address { get; }

        public static Node Start(string pg, string redis, string prefix, string name, int slot)
        {
            var first = slot * CoresPerNode;
            var pinned = File.Exists("/usr/bin/taskset") && Environment.ProcessorCount > 2 * CoresPerNode + 1;
            var psi = new ProcessStartInfo(pinned ? "/usr/bin/taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (pinned)
            {
                psi.ArgumentList.Add("-c");
                psi.ArgumentList.Add($"{first}-{first + CoresPerNode - 1}");
                psi.ArgumentList.Add("dotnet");
            }
            // Port 0 lets the system choose a free port, so two nodes cannot collide; the real
            // address is read from the output. The limits are raised because the whole load comes
            // from one machine.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Wallwarden.Server.dll"), "--urls", "http://127.0.0.1:0", "--store", "postgres", "--node", name,
                "--Wallwarden:Limits:Auth=1000000/60", "--Wallwarden:Limits:Writes=1000000/60", "--Wallwarden:Limits:WritesPerAddress=1000000/60", "--Logging:LogLevel:Default=Warning" })
                psi.ArgumentList.Add(a);
            psi.Environment["WALLWARDEN_SIGNING_KEY"] = Key;
            psi.Environment["WALLWARDEN_POSTGRES"] = pg;
            psi.Environment["WALLWARDEN_REDIS"] = redis;
            psi.Environment["WALLWARDEN_REDIS_PREFIX"] = prefix;
            psi.Environment["WALLWARDEN_RELAY_PORT"] = "0";
            // Makes the runtime size its thread pool and garbage collector for two cores, even
            // where taskset is not used.
            psi.Environment["DOTNET_PROCESSOR_COUNT"] = CoresPerNode.ToString(CultureInfo.InvariantCulture);
            var p = Process.Start(psi)!;
            var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && Listening().Match(line) is { Success: true } m) ready.TrySetResult(new Uri(m.Groups[1].Value));
            };
            // Standard error is redirected, so it must be read even though nothing uses it; a full
            // pipe would block the node.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!ready.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                // No Node exists yet for the caller to dispose, so the process has to be ended
                // here.
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("A cluster node did not start.");
            }
            return new Node(p, ready.Task.Result);
        }

        // The server's own process (under taskset, its child after exec: the same pid).
        public double ResidentMb()
        {
            // The kernel gives the figure in kB, as in "VmRSS: 122880 kB"; the number is cut out
            // and divided by 1024, here 120 MB.
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(':')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            return 0;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            // Waits up to 10 seconds for the process to be gone, because the caller drops the
            // schema next.
            _process.WaitForExit(10_000);
            _process.Dispose();
        }

        [GeneratedRegex(@"Listening on (\S+)")]
        private static partial Regex Listening();
    }
}
