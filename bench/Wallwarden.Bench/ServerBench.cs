/*
 * Runs two kinds of measurement. Run first starts five child processes that enter at Child, and
 * RunChild parses the single line each prints into a start time and memory growth. Measure then
 * starts a server in this process for each store, drives it over HTTP through SignIn, Put, Send
 * and Timed, and returns its figures together once that store is finished. Saves are versioned, so
 * each write needs the version returned by the one before and they run strictly in turn. Pct
 * relies on its callers having sorted the samples.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Npgsql;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Saves;
using Wallwarden.Engine.Hosting;
using Wallwarden.Game;
using Wallwarden.Game.Scenes;
using Wallwarden.Services;
using Wallwarden.Services.Storage;

namespace Wallwarden.Bench;

/// <summary>
/// The services server: how soon an embedded one answers after start and the memory it adds (in a
/// fresh child process), save writes over real HTTP on SQLite (synchronous=FULL) against a durable
/// file write of the same bytes, and leaderboard pages over 100,000 scores; PostgreSQL too when
/// WALLWARDEN_TEST_PG names one.
/// </summary>
public static partial class ServerBench
{
    /// <summary>
    /// The payloads are ASCII letters, so this is both the character count and the byte count. The
    /// labels spell out 8 KiB, and 100,000 for the board, so they must be changed along with the
    /// constants.
    /// </summary>
    private const int SaveBytes = 8 * 1024;
    private const int Writes = 400;
    private const int Reads = 200;
    private const int BoardSize = 100_000;
    private const string Key = "bench-signing-key-0123456789-abcdefghijkl";

    /// <summary>
    /// Start time and memory need a process that has not yet loaded the server, so each of the five
    /// samples comes from a new child. The store figures need no such isolation and are measured
    /// here.
    /// </summary>
    public static IEnumerable<Result> Run()
    {
        var ready = new List<double>();
        var added = new List<double>();
        var addedPrivate = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var (ms, resident, own) = RunChild();
            ready.Add(ms);
            added.Add(resident);
            addedPrivate.Add(own);
        }
        yield return new Result("embedded server ready after start, in a running game (median of 5)", Median(ready), "ms", 500);
        yield return new Result("resident memory it adds to the game (median of 5)", Median(added), "MB", 50);
        // Most of the rest is the framework's libraries mapped from disk: shared, clean pages.
        yield return new Result("  of it private (heap, compiled code)", Median(addedPrivate), "MB", 50);

        foreach (var r in Measure(StoreKind.Sqlite).GetAwaiter().GetResult()) yield return r;
        // An unset or empty variable skips PostgreSQL with a message on the error stream, which
        // keeps it out of the figures.
        if (Environment.GetEnvironmentVariable("WALLWARDEN_TEST_PG") is { Length: > 0 })
            foreach (var r in Measure(StoreKind.Postgres).GetAwaiter().GetResult()) yield return r;
        else
            Console.Error.WriteLine("server: no WALLWARDEN_TEST_PG, PostgreSQL figures skipped.");
    }

    /// <summary>
    /// The child: a fresh process runs the game headless at its home scene (what the server is
    /// embedded in), then starts a server off the main thread, asks /health, signs in and saves
    /// once; it prints how long the server took and what the process's memory grew by.
    /// </summary>
    public static int Child()
    {
        var dir = Directory.CreateTempSubdirectory("ww-bench-srv-").FullName;
        try
        {
            using var host = new GameHost(new HostOptions { LogToFile = false });
            Engine.Diagnostics.Log.ToConsole = false;
            GameScenes.Install(host);
            host.Start(SceneIndex.Home);
            // Lets the game settle before the baseline, so its own start-up is not counted as the
            // server's memory.
            host.Steps(300);
            // Collecting before both readings keeps leftover garbage from passing as growth.
            GC.Collect();
            var before = Memory();
            var sw = Stopwatch.StartNew();
            var options = new ServicesOptions { SqlitePath = Path.Combine(dir, "services.db"), SigningKey = Key };
            // Off the game's thread, as the game will start it (its main-thread context is pumped only by frames).
            var (running, ready) = Task.Run(async () =>
            {
                var server = await ServicesHost.StartAsync(options);
                using var http = new HttpClient { BaseAddress = server.Address };
                await http.GetStringAsync(Routes.Health);
                // The time stops at the first answer from the health route. The sign-in and save
                // that follow are not timed, but the memory they bring in counts in the second
                // reading.
                var ms = sw.Elapsed.TotalMilliseconds;
                var token = await SignIn(http);
                // Version 0 asks for the save to be created, which fits a player who has none yet.
                await Put(http, token, new string('A', SaveBytes), 0);
                return (server, ms);
            }).GetAwaiter().GetResult();
            host.Steps(60);
            GC.Collect();
            // Read while the server is still running, since the figure is what it holds in use; it
            // is disposed only after the line is printed.
            var after = Memory();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ready {ready:0.0} ms, resident {before.Resident:0.0} MB before, {after.Resident:0.0} MB after, private {before.Private:0.0} MB before, {after.Private:0.0} MB after"));
            running.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs one child and returns its start time and the growth of both memory figures. Resident
    /// memory of 150.0 MB before and 182.5 MB after gives 32.5.
    /// </summary>
    private static (double Ms, double Resident, double Private) RunChild()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wallwarden.Bench.dll"));
        psi.ArgumentList.Add("--server-child");
        using var p = Process.Start(psi)!;
        // Output is read to its end before the wait: a child blocked on a full pipe would never
        // exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = ChildLine().Match(output);
        // A child that failed prints no matching line, and its output goes into the exception
        // instead of a figure.
        if (!m.Success) throw new InvalidOperationException("server child said: " + output);
        double N(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (N(1), N(3) - N(2), N(5) - N(4));
    }

    /// <summary>
    /// Measures one store from an empty database: saves first, then the leaderboard. The server is
    /// declared inside the try, so it is stopped before the finally block removes its directory and
    /// schema.
    /// </summary>
    private static async Task<List<Result>> Measure(StoreKind kind)
    {
        var results = new List<Result>();
        var dir = Directory.CreateTempSubdirectory("ww-bench-srv-").FullName;
        // A schema name of its own for each run keeps the tables apart from whatever else the
        // database holds. SearchPath sends the server there, so the schema must exist before the
        // server starts.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        var pg = Environment.GetEnvironmentVariable("WALLWARDEN_TEST_PG");
        var name = kind == StoreKind.Sqlite ? "SQLite FULL" : "PostgreSQL";
        try
        {
            if (kind == StoreKind.Postgres) await Exec(pg!, $"CREATE SCHEMA {schema}");
            var options = new ServicesOptions
            {
                Store = kind,
                SqlitePath = Path.Combine(dir, "services.db"),
                PostgresConnectionString = kind == StoreKind.Postgres ? new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString() : null,
                SigningKey = Key,
                RateLimits = new RateLimitOptions { WritesPerPlayer = new RateRule(1_000_000, TimeSpan.FromMinutes(1)), WritesPerAddress = new RateRule(1_000_000, TimeSpan.FromMinutes(1)) },
            };
            await using var running = await ServicesHost.StartAsync(options);
            using var http = new HttpClient { BaseAddress = running.Address };
            var token = await SignIn(http);

            var data = new string('Q', SaveBytes);
            var version = 0L;
            // 50 untimed saves warm up the server, the client and the database. The first creates
            // the record at version 0, and each later one passes on the version it was given.
            for (var i = 0; i < 50; i++) version = await Put(http, token, data, version);
            var puts = new double[Writes];
            for (var i = 0; i < Writes; i++)
            {
                var sw = Stopwatch.StartNew();
                version = await Put(http, token, data, version);
                puts[i] = sw.Elapsed.TotalMilliseconds;
            }
            // Pct reads by position, so the times must be sorted first: of 400, p50 is index 200
            // and p99 index 396.
            Array.Sort(puts);
            results.Add(new Result($"save PUT p50 over HTTP ({name}, 8 KiB)", Pct(puts, 0.50), "ms", 20));
            results.Add(new Result($"save PUT p99 over HTTP ({name}, 8 KiB)", Pct(puts, 0.99), "ms", 50));
            if (kind == StoreKind.Sqlite)
            {
                // The floor for any durable save: the same bytes to a temp file, synced, renamed over the old one.
                var reference = DurableFileWrites(dir, data);
                results.Add(new Result("  reference: durable file write p50 (same run)", Pct(reference, 0.50), "ms", 20));
                // The ratio itself is the value here, and 4 its budget: a save of 6 ms over a file
                // write of 2 ms reports 3 x.
                results.Add(new Result("  save PUT p50 / durable file write p50", Pct(puts, 0.50) / Pct(reference, 0.50), "x", 4));
            }

            var store = (SqlStore)running.Store;
            // A fixed seed gives the same scores in each run, so the figures stay comparable.
            var random = new Random(1);
            var t0 = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
            var rows = new List<(string, long, DateTimeOffset)>(BoardSize);
            // Scores run from 0 to 4999 and each row has its own second, so equal scores still
            // differ in when they were reached.
            for (var i = 0; i < BoardSize; i++) rows.Add(("SEED" + i.ToString("D7", CultureInfo.InvariantCulture), random.Next(0, 5000), t0.AddSeconds(i)));
            // Rows go straight into the store, because 100,000 posts over HTTP would take far
            // longer than the measurement itself.
            await store.SeedScoresAsync("waves", rows);
            var middle = await SignIn(http);
            // 2500 lies in the middle of the range, so about half of the 100,000 rows rank above
            // this player.
            await Send(http, HttpMethod.Post, Routes.Scores("waves"), middle, new { score = 2500 });
            // Score 0 reached last: every other row counts ahead of it, the slowest rank to work out.
            var bottom = await SignIn(http);
            await Send(http, HttpMethod.Post, Routes.Scores("waves"), bottom, new { score = 0 });

            var top = await Timed(http, middle, Routes.Top("waves", 10));
            var aroundMiddle = await Timed(http, middle, Routes.AroundMe("waves", 5));
            var aroundBottom = await Timed(http, bottom, Routes.AroundMe("waves", 5));
            results.Add(new Result($"leaderboard top-10 p50 over 100,000 scores ({name})", Pct(top, 0.5), "ms", 10));
            results.Add(new Result($"leaderboard top-10 p99 over 100,000 scores ({name})", Pct(top, 0.99), "ms", 10));
            // Takes the slower of the two players, so a rank that is cheap to find in one place
            // cannot hide a costly one elsewhere.
            results.Add(new Result($"around-me p50, worst of middle and last ({name})", Math.Max(Pct(aroundMiddle, 0.5), Pct(aroundBottom, 0.5)), "ms", 10));
            results.Add(new Result($"around-me p99, worst of middle and last ({name})", Math.Max(Pct(aroundMiddle, 0.99), Pct(aroundBottom, 0.99)), "ms", 10));
            return results;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            if (kind == StoreKind.Postgres) await Exec(pg!, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }
    }

    /// <summary>
    /// Times one route over 200 requests after 20 untimed ones and returns the times sorted, ready
    /// for Pct. The body is read before the watch is, so the figure covers the whole reply.
    /// </summary>
    private static async Task<double[]> Timed(HttpClient http, string token, string path)
    {
        for (var i = 0; i < 20; i++) (await Send(http, HttpMethod.Get, path, token)).EnsureSuccessStatusCode();
        var times = new double[Reads];
        for (var i = 0; i < Reads; i++)
        {
            var sw = Stopwatch.StartNew();
            using var reply = await Send(http, HttpMethod.Get, path, token);
            await reply.Content.ReadAsByteArrayAsync();
            reply.EnsureSuccessStatusCode();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Uses the same directory as the SQLite file and the same bytes as the saves, so both meet the
    /// same disk.
    /// </summary>
    private static double[] DurableFileWrites(string dir, string data)
    {
        var target = Path.Combine(dir, "reference.save");
        var bytes = System.Text.Encoding.ASCII.GetBytes(data);
        var times = new double[Writes];
        // The 50 negative rounds are warm-up, matching the 50 untimed saves; their times are
        // dropped.
        for (var i = -50; i < Writes; i++)
        {
            var sw = Stopwatch.StartNew();
            var temp = target + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                // Forces the bytes to the disk before the rename; without it the write could end
                // in the system's cache and the reference would look too fast.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Each call makes up a new device id and secret, so each returned token belongs to a separate
    /// player with separate saves and scores.
    /// </summary>
    private static async Task<string> SignIn(HttpClient http)
    {
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var reply = await http.PostAsJsonAsync(Routes.AuthDevice, new DeviceSignInRequest("bench-" + Guid.NewGuid().ToString("N"), secret));
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<SessionResponse>())!.accessToken;
    }

    /// <summary>
    /// Returns the version the server assigned, which the caller must pass to its next save. A
    /// refused write throws here, so it cannot be timed as a success.
    /// </summary>
    private static async Task<long> Put(HttpClient http, string token, string data, long version)
    {
        using var reply = await Send(http, HttpMethod.Put, Routes.Save("save"), token, new PutSaveRequest(data, 1), version);
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<PutSaveResponse>())!.version;
    }

    /// <summary>
    /// The version selects the precondition: null sends none, as for reads and scores; 0 sends
    /// If-None-Match with a star, so the write succeeds only if no save exists; 7 sends If-Match
    /// with a quoted 7, so it succeeds only over that version. The caller owns the response and
    /// checks its status.
    /// </summary>
    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, string token, object? body = null, long? version = null)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (version == 0) request.Headers.IfNoneMatch.ParseAdd("*");
        else if (version is { } v) request.Headers.TryAddWithoutValidation("If-Match", "\"" + v.ToString(CultureInfo.InvariantCulture) + "\"");
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        return http.SendAsync(request);
    }

    /// <summary>
    /// Opens a connection of its own, since it creates the schema before the server starts and
    /// drops it after the server has stopped.
    /// </summary>
    internal static async Task Exec(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    // Resident = VmRSS; private = anonymous pages plus the shared-memory pages the JIT writes its code to.
    private static (double Resident, double Private) Memory()
    {
        // Takes the number between the colon and the unit and turns kB into MB: a line reading
        // 204800 kB gives 200.
        double Kb(string line) => double.Parse(line.Split(':')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        double resident = 0, own = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kb(line);
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal) || line.StartsWith("RssShmem:", StringComparison.Ordinal)) own += Kb(line);
        }
        return resident > 0 ? (resident, own) : (Environment.WorkingSet / (1024.0 * 1024), -1);
    }

    /// <summary>
    /// Expects an ascending, non-empty array. The cap matters when p is 1, where the index would
    /// otherwise be one past the end.
    /// </summary>
    internal static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Sorts the caller's list in place and takes the middle: index 2 of five values, or the upper
    /// of the two middle ones for an even count.
    /// </summary>
    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>
    /// Must match the line Child prints, word for word. The groups are the start time, resident
    /// before and after, then private before and after, and RunChild reads them by number.
    /// </summary>
    [GeneratedRegex(@"ready ([\d.]+) ms, resident ([\d.]+) MB before, ([\d.]+) MB after, private ([\d.]+) MB before, ([\d.]+) MB after")]
    private static partial Regex ChildLine();
}
