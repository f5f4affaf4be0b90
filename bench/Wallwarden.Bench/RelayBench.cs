/*
 * Times the cipher, a direct transport pair, one relayed pair and then many pairs at once, in that
 * order, because the direct figures bound the relayed ones and the relayed p99 bounds the loaded
 * one. Both ends of a pair live in this process and are driven by polling on one thread: Echo
 * sends packets back, and Catch turns the timestamp inside each into a sample. The relay is this
 * same program started again and entering at Child. The two processes depend on a ready line
 * carrying the address, on standard input staying open, and on a shared admin key.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Backends.LiteNetLib;
using Wallwarden.Engine.Net;
using Wallwarden.Game.Platform.Services;
using Wallwarden.Services;

namespace Wallwarden.Bench;

/// <summary>
/// The encrypted relay: sealing and opening a datagram against a loopback send of the same bytes;
/// a relayed round trip against a direct one between the same transports; 100 pairs echoing at
/// once through a relay in its own process (round trip p99 and the relay's CPU); and the traffic
/// counters the admin route reports, as the battle figures will read them.
/// WALLWARDEN_BENCH_RELAY_SECONDS shortens the 30 s of the 100 pairs.
/// </summary>
public static class RelayBench
{
    private const string Key = "bench-relay-signing-key-0123456789-abcdef";
    /// <summary>
    /// Options configures the child's server with this key and RelayedRoundTrip sends it in the
    /// admin header, so the two uses must stay the same constant.
    /// </summary>
    private const string AdminKey = "bench-relay-admin-key-0123";
    private const int Pairs = 100;
    /// <summary>
    /// 50 ms is 20 sends a second for each guest, so 100 pairs ask for about 2,000 round trips a
    /// second, or 60,000 over the default 30 s.
    /// </summary>
    private const int EchoEveryMs = 50;

    /// <summary>
    /// Being an iterator, it runs each stage only when the caller asks for the next figure, and the
    /// relay child lives until the enumeration ends or is disposed.
    /// </summary>
    public static IEnumerable<Result> Run()
    {
        Engine.Diagnostics.Log.ToConsole = false;
        // Both costs come back in microseconds and are reported in nanoseconds, hence the factor
        // 1000. A seal and open of 1.5 µs beside a send of 4 µs gives 1,500 ns against a budget of
        // 2,000 ns, a ratio of 0.75.
        var (seal, send) = CipherCost(1000);
        yield return new Result("seal + open of a 1,000-byte datagram (half a send)", seal * 1000, "ns", 0.5 * send * 1000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay          (reference: one loopback send and receive of it {send * 1000:0} ns)"));

        // Measured before the child starts, so the relay process does not compete for the
        // processor while the reference is taken.
        var direct = DirectRoundTrip(2000);
        // A missing, non-numeric, zero or negative setting falls back to 30 s.
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("WALLWARDEN_BENCH_RELAY_SECONDS"), out var s) && s > 0 ? s : 30;
        // The relay runs in a process of its own, as a server does: the bench's JIT and collections stay out of its figures.
        using var child = new RelayChild();
        var (relayed, counters) = RelayedRoundTrip(child.Http, 2000).GetAwaiter().GetResult();
        // The budget moves with the machine: a direct p50 of 0.2 ms allows the relayed one 0.5 ms.
        yield return new Result("relayed round trip p50 (2.5x direct)", relayed.P50, "ms", 2.5 * direct.P50);
        yield return new Result("relayed round trip p99 (2.5x direct)", relayed.P99, "ms", 2.5 * direct.P99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay          (reference: direct p50 {direct.P50:0.000} ms, p99 {direct.P99:0.000} ms)"));
        Console.WriteLine($"relay          admin counters of that match: host->guest {Flow(counters.hostToGuest)}, guest->host {Flow(counters.guestToHost)}, wire in {Flow(counters.wireIn)}, wire out {Flow(counters.wireOut)}");

        var (loaded, cores, rounds) = ManyPairs(child, seconds);
        // Both sides of this ratio pass through the relay, so it shows what the load adds rather
        // than what relaying costs.
        yield return new Result($"{Pairs} pairs echoing {seconds} s: round trip p99 (4x one pair)", loaded.P99, "ms", 4 * relayed.P99);
        yield return new Result($"{Pairs} pairs: relay CPU (cores)", cores, "core", 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay          ({rounds} round trips, p50 {loaded.P50:0.000} ms)"));
    }

    private static string Flow(RelayFlow f) => $"{f.packets} packets {f.bytes} B";

    // ---- sealing ----

    private static (double SealOpenUs, double SendUs) CipherCost(int size)
    {
        // Both ends get the same key and id but opposite sides, so that what the peer seals the
        // relay can open.
        var key = RandomNumberGenerator.GetBytes(RelayCipher.KeySize);
        var id = RandomNumberGenerator.GetBytes(RelayCipher.KeyIdSize);
        using var peer = new RelayCipher(key, id, RelaySide.Peer);
        using var relay = new RelayCipher(key, id, RelaySide.Relay);
        // The payload takes the first size bytes; the rest is the room that sealing needs.
        var buffer = new byte[size + RelayCipher.Overhead];
        const int n = 200_000;
        var sw = new Stopwatch();
        // The watch restarts each round, so the first round only warms the code up and the second
        // alone gives the figure.
        for (var round = 0; round < 2; round++)
        {
            sw.Restart();
            for (var i = 0; i < n; i++)
            {
                var sealedLength = peer.Seal(buffer, size, hello: false);
                // Checking the opened length on each pass keeps a failing cipher from being
                // reported as a fast one.
                if (relay.Open(buffer.AsSpan(0, sealedLength)) != size) throw new InvalidOperationException("A datagram did not open.");
            }
        }
        var sealUs = sw.Elapsed.TotalMicroseconds / n;
        using var a = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var b = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port; the sender then reads the receiver's choice
        // from LocalEndPoint.
        a.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        b.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        const int m = 50_000;
        for (var round = 0; round < 2; round++)
        {
            sw.Restart();
            for (var i = 0; i < m; i++)
            {
                // Each datagram is received before the next is sent, so at most one is in flight
                // and the socket's queue cannot overflow. A lost one would block here, as Receive
                // has no timeout.
                a.SendTo(buffer.AsSpan(0, size), b.LocalEndPoint!);
                b.Receive(buffer);
            }
        }
        return (sealUs, sw.Elapsed.TotalMicroseconds / m);
    }

    // ---- one pair ----

    private readonly record struct Percentiles(double P50, double P99);

    /// <summary>
    /// Sorts the caller's list in place and picks by index, without interpolation: of 2,000 samples
    /// p50 is the one at index 1000 and p99 the one at 1980. It needs at least one sample.
    /// </summary>
    private static Percentiles Of(List<double> samples)
    {
        samples.Sort();
        return new Percentiles(samples[samples.Count / 2], samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))]);
    }

    /// <summary>
    /// The reference for the relayed pair: the same transport library and the same PingPong, with
    /// no relay and no security configured. The host must be listening before LocalPort is read for
    /// the client.
    /// </summary>
    private static Percentiles DirectRoundTrip(int rounds)
    {
        using var host = new LiteNetLibTransport(new LiteNetLibOptions { Port = 0 });
        if (!host.StartHost()) throw new InvalidOperationException("The bench host cannot listen.");
        using var client = new LiteNetLibTransport(new LiteNetLibOptions { Port = host.LocalPort });
        client.StartClient();
        return PingPong(host, client, rounds);
    }

    /// <summary>
    /// Sets up a match over HTTP, runs PingPong through it, then picks this match's counters out of
    /// the admin reply by allocation id. The counters are read while both transports are still
    /// open, and they include the warm-up rounds as well as the measured ones.
    /// </summary>
    private static async Task<(Percentiles, RelayAllocationCounters)> RelayedRoundTrip(HttpClient http, int rounds)
    {
        var (hostData, guestData) = await Match(http);
        using var host = Transport(hostData);
        using var guest = Transport(guestData);
        var result = PingPong(host, guest, rounds);
        using var request = new HttpRequestMessage(HttpMethod.Get, RelayRoutes.AdminCounters);
        request.Headers.Add(Routes.AdminKeyHeader, AdminKey);
        using var reply = await http.SendAsync(request);
        var counters = (await reply.Content.ReadFromJsonAsync<RelayCountersResponse>())!;
        return (result, counters.allocations.Single(a => a.allocationId == hostData.allocationId));
    }

    /// <summary>
    /// Sends one packet at a time and waits for its echo, so the samples show latency without
    /// queueing. Both ends are polled in turn on this thread, since neither would see its events
    /// while the other blocked.
    /// </summary>
    private static Percentiles PingPong(INetTransport host, INetTransport client, int rounds)
    {
        var echo = new Echo(host);
        var back = new Catch();
        var connect = Stopwatch.StartNew();
        // Both ends must report the connection before the first send; after 10 s without that the
        // benchmark gives up.
        while ((echo.Connections.Count == 0 || !back.Connected) && connect.ElapsedMilliseconds < 10_000)
        {
            host.Poll(echo);
            client.Poll(back);
        }
        if (echo.Connections.Count == 0 || !back.Connected) throw new InvalidOperationException("The bench client did not connect.");
        // The first 8 bytes carry the send timestamp; the other 24 stay zero and only give the
        // packet its size.
        var payload = new byte[32];
        // Warm-up rounds first: the tiered JIT settles on both sides. One round every 2 ms, a battle's
        // pace, keeps each peer within the relay's per-peer rate cap (a flat-out loop would be capped).
        var pace = Stopwatch.StartNew();
        // Rounds -500 to -1 are the warm-up, and round 0 is the first one whose sample is kept.
        for (var i = -500; i < rounds; i++)
        {
            // The wait keeps polling instead of sleeping, so both transports are still serviced
            // between rounds.
            while (pace.Elapsed.TotalMilliseconds < 2)
            {
                host.Poll(echo);
                client.Poll(back);
            }
            pace.Restart();
            var before = back.Samples.Count;
            BitConverter.TryWriteBytes(payload, Stopwatch.GetTimestamp());
            client.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, payload);
            client.Flush();
            var sw = Stopwatch.StartNew();
            // Catch adds a sample when the echo arrives, so a grown count marks the end of the
            // round. The 2 s limit turns a lost echo into an error instead of an endless loop.
            while (back.Samples.Count == before && sw.ElapsedMilliseconds < 2000)
            {
                host.Poll(echo);
                client.Poll(back);
            }
            if (back.Samples.Count == before) throw new InvalidOperationException("A round trip was lost.");
            // Clearing after each warm-up round leaves the list empty when round 0 starts, so
            // exactly the requested number of samples reaches Of.
            if (i < 0) back.Samples.Clear();
        }
        return Of(back.Samples);
    }

    /// <summary>
    /// The answering end: it returns each packet on the connection and channel it came from. The
    /// work happens inside the transport's Poll, so an echo waits until its host is polled.
    /// </summary>
    private sealed class Echo(INetTransport transport) : INetTransportListener
    {
        public List<ulong> Connections { get; } = [];

        public void OnConnected(ulong connection) => Connections.Add(connection);

        public void OnDisconnected(ulong connection, NetDisconnectReason reason) => Connections.Remove(connection);

        public void OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet)
        {
            // The reply is sent and flushed within the callback, so it does not wait for a later
            // pass of the polling loop.
            transport.Send(connection, channel, packet);
            transport.Flush();
        }
    }

    /// <summary>
    /// The measuring end. Timestamps are written and read in the same process, so no clocks need to
    /// be matched between sender and receiver.
    /// </summary>
    private sealed class Catch : INetTransportListener
    {
        public bool Connected { get; private set; }

        public List<double> Samples { get; } = [];

        public void OnConnected(ulong connection) => Connected = true;

        public void OnDisconnected(ulong connection, NetDisconnectReason reason) => Connected = false;

        public void OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet)
        {
            // Reading the timestamp takes 8 bytes and would throw on a shorter packet.
            if (packet.Length < 8) return;
            Samples.Add(Stopwatch.GetElapsedTime(BitConverter.ToInt64(packet)).TotalMilliseconds);
        }
    }

    // ---- many pairs, the relay in its own process ----

    private static (Percentiles, double Cores, int Rounds) ManyPairs(RelayChild relay, int seconds)
    {
        var http = relay.Http;
        {
            var hosts = new List<RelayTransport>();
            var guests = new List<RelayTransport>();
            var echoes = new List<Echo>();
            var catches = new List<Catch>();
            // The four lists run in parallel: index i is one pair's host, guest, echo and catch.
            // Matches are made one after another, each with two new players.
            for (var i = 0; i < Pairs; i++)
            {
                var (h, g) = Match(http).GetAwaiter().GetResult();
                hosts.Add(Transport(h));
                guests.Add(Transport(g));
                echoes.Add(new Echo(hosts[^1]));
                catches.Add(new Catch());
            }
            void PollAll()
            {
                for (var i = 0; i < Pairs; i++)
                {
                    hosts[i].Poll(echoes[i]);
                    guests[i].Poll(catches[i]);
                }
            }
            // The connections are all made before the clock and the CPU reading start, so the
            // handshakes stay out of both figures.
            var up = Stopwatch.StartNew();
            while (catches.Any(c => !c.Connected) && up.ElapsedMilliseconds < 20_000) PollAll();
            if (catches.Any(c => !c.Connected)) throw new InvalidOperationException("Not every bench pair connected.");

            var payload = new byte[64];
            var next = new long[Pairs];
            var clock = Stopwatch.StartNew();
            var cpuBefore = CpuSeconds(relay.Process);
            var everyTicks = Stopwatch.Frequency * EchoEveryMs / 1000;
            // Spreads the first sends evenly over one interval, so the pairs do not fire together:
            // with 100 pairs and 50 ms, pair 1 starts at 0.5 ms and pair 50 at 25 ms.
            for (var i = 0; i < Pairs; i++) next[i] = Stopwatch.GetTimestamp() + everyTicks * i / Pairs;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var now = Stopwatch.GetTimestamp();
                for (var i = 0; i < Pairs; i++)
                {
                    if (now < next[i]) continue;
                    // Advances from the planned time and not from now, so a late pass does not
                    // lower the send rate; a pair that fell behind catches up by one send per
                    // pass.
                    next[i] += everyTicks;
                    BitConverter.TryWriteBytes(payload, Stopwatch.GetTimestamp());
                    guests[i].Send(INetTransport.ServerConnection, NetChannel.Unreliable, payload);
                    guests[i].Flush();
                }
                PollAll();
                // Offers the rest of the time slice to other ready threads without a fixed delay,
                // which would add to the round trips.
                Thread.Sleep(0);
            }
            // CPU seconds over wall seconds gives cores: 15 s of processor time in 30 s is 0.5. It
            // covers the child's whole process, its HTTP server included.
            var cores = (CpuSeconds(relay.Process) - cpuBefore) / clock.Elapsed.TotalSeconds;
            // Only echoes that came back are counted; the channel is unreliable, so this can be
            // fewer than were sent.
            var samples = catches.SelectMany(c => c.Samples).ToList();
            foreach (var t in hosts.Concat(guests)) t.Dispose();
            return (Of(samples), cores, samples.Count);
        }
    }

    /// <summary>A services server with its relay in a child process, ended when its input closes.</summary>
    private sealed class RelayChild : IDisposable
    {
        /// <summary>
        /// Starts the child and blocks until its first line, which it prints only once the server
        /// is up, so Http can be used as soon as the constructor returns.
        /// </summary>
        public RelayChild()
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wallwarden.Bench.dll"));
            psi.ArgumentList.Add("--relay-child");
            Process = Process.Start(psi)!;
            var line = Process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The relay child said nothing.");
            Http = new HttpClient { BaseAddress = new Uri(line["ready ".Length..]) };
        }

        public Process Process { get; }

        public HttpClient Http { get; }

        /// <summary>
        /// Closing standard input is the signal to stop: it ends the child's ReadToEnd and lets it
        /// shut down and delete its database. After 5 s it is killed instead.
        /// </summary>
        public void Dispose()
        {
            Http.Dispose();
            Process.StandardInput.Close();
            if (!Process.WaitForExit(5000)) Process.Kill();
            Process.Dispose();
        }
    }

    /// <summary>
    /// Process caches its figures, so without Refresh the second reading could repeat the first and
    /// the difference would be zero.
    /// </summary>
    private static double CpuSeconds(Process p)
    {
        p.Refresh();
        return p.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>The relay child: a services server with its relay, its address on the first line, until its input closes.</summary>
    public static int Child()
    {
        // The parent takes the first output line as the address, so nothing may be logged ahead of
        // it.
        Engine.Diagnostics.Log.ToConsole = false;
        var db = Path.GetTempFileName();
        var server = ServicesHost.StartAsync(Options(db)).GetAwaiter().GetResult();
        Console.WriteLine("ready " + server.Address);
        // Blocks until the parent closes the pipe, which also happens when the parent dies, so the
        // child does not outlive it.
        Console.In.ReadToEnd();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        File.Delete(db);
        return 0;
    }

    /// <summary>
    /// Sign-ins, writes and joins all come from one loopback address, 200 sign-ins for the 100
    /// pairs alone, so these limits are raised to a million a minute.
    /// </summary>
    private static ServicesOptions Options(string db)
    {
        var many = new RateRule(1_000_000, TimeSpan.FromMinutes(1));
        var options = new ServicesOptions
        {
            SqlitePath = db,
            SigningKey = Key,
            AdminKey = AdminKey,
            RateLimits = new RateLimitOptions { AuthPerAddress = many, WritesPerPlayer = many, WritesPerAddress = many },
        };
        options.Relay.JoinsPerAddress = many;
        return options;
    }

    /// <summary>
    /// Plays the whole matchmaking with two new players: the host creates the allocation and
    /// fetches its join code, and the guest trades the code for join data of its own. The steps
    /// depend on each other's results and cannot be reordered.
    /// </summary>
    private static async Task<(RelayJoinData Host, RelayJoinData Guest)> Match(HttpClient http)
    {
        var hostToken = await SignIn(http);
        var guestToken = await SignIn(http);
        var allocation = await Call<AllocationResponse>(http, HttpMethod.Post, RelayRoutes.Allocations, hostToken, new CreateAllocationRequest(1));
        var code = await Call<JoinCodeResponse>(http, HttpMethod.Get, RelayRoutes.JoinCodeOf(allocation.allocationId), hostToken, null);
        var guest = await Call<RelayJoinData>(http, HttpMethod.Post, RelayRoutes.Join, guestToken, new JoinRequest(code.joinCode));
        return (allocation.host, guest);
    }

    private static async Task<string> SignIn(HttpClient http)
    {
        var device = "bench-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        // Rewrites Base64 in its URL alphabet without padding: 32 random bytes make 44 characters,
        // 43 once the equals sign is trimmed.
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using var reply = await http.PostAsJsonAsync(Routes.AuthDevice, new DeviceSignInRequest(device, secret));
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<SessionResponse>())!.accessToken;
    }

    /// <summary>
    /// Sends an authorised request and reads the JSON reply as T. A null body sends no content, as
    /// for the join code, and an error status throws before anything is parsed.
    /// </summary>
    private static async Task<T> Call<T>(HttpClient http, HttpMethod method, string path, string token, object? body)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<T>())!;
    }

    /// <summary>
    /// Host and guest both dial the relay's address; the role in the join data decides which start
    /// method is called. The transport comes back started, and the caller must dispose it.
    /// </summary>
    private static RelayTransport Transport(RelayJoinData data)
    {
        var security = RelayLinkSecurity.From(data, out var problem) ?? throw new InvalidOperationException(problem);
        var t = new RelayTransport(new LiteNetLibOptions { Address = data.relayHost, Port = data.relayPort, Security = security, ConnectTimeoutMs = 10_000 }, RelayFraming.Instance);
        var started = data.role == RelayRoutes.HostRole ? t.StartHost() : t.StartClient();
        if (!started) throw new InvalidOperationException("A bench relay transport did not start.");
        return t;
    }
}
