/*
 * Tests WorldTime, which keeps the current time in minutes, taken from a service when one answers
 * and from the local clock otherwise. Start builds a host whose one scene holds the clock with the
 * client given to it; the tests then step frames and look at the minutes, the GetDate
 * announcements and the log. Most cases use a scripted client, so pauses of minutes pass in
 * simulated time, while the last ones go through HttpWorldTimeClient to a loopback socket. The
 * local clock is fixed for the whole test, so any progress in the minutes comes from the engine's
 * unscaled time.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Tests.State;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>The trusted clock alone in a scene: parsing, the one announcement, the local fallback and the pauses between failed fetches.</summary>
public sealed class WorldTimeTests : IDisposable
{
    // The local clock five and a half hours behind the service's zone, as a computer on UTC is.
    private static readonly double LocalNow = BankHost.ServedMinutes - 330.25;

    private readonly IClock _previousClock = Clock.Current;
    private readonly List<string> _log = [];
    /// <summary>
    /// Stays null in the cases that call a static method or the HTTP client directly and need no
    /// scene.
    /// </summary>
    private GameHost? _host;

    public WorldTimeTests()
    {
        // Put in place before Start, so a WorldTime made later finds the fixed clock.
        Clock.Current = new FixedClock(LocalNow, StoreHost.UtcNow);
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        // The host goes while the fixed clock is still installed, so nothing in its shutdown sees
        // the previous one.
        _host?.Dispose();
        Clock.Current = _previousClock;
    }

    private void OnLog(LogLevel level, string message)
    {
        // The lock keeps the list whole should a line be logged from a thread other than the
        // test's.
        lock (_log) _log.Add(message);
    }

    /// <summary>
    /// Builds the scene and returns its clock. A null client means that no service is configured.
    /// The client is assigned while the scene is being built, so it is there before the test steps
    /// its first frame.
    /// </summary>
    private WorldTime Start(IWorldTimeClient? client)
    {
        _host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false });
        _host.RegisterScene(0, "Clock", () => new GameObject("World Time").AddComponent<WorldTime>().client = client);
        _host.Start(0);
        return WorldTime.Instance!;
    }

    /// <summary>
    /// The offset is dropped, not applied: 09:15:30+05:30 stays 09:15:30 and does not become
    /// 03:45:30 UTC. The fraction of a second is cut off.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T09:15:30.123456+05:30", 2024, 3, 1, 9, 15, 30)]
    [InlineData("2024-12-31T23:59:59+05:30", 2024, 12, 31, 23, 59, 59)]
    [InlineData("2024-02-29T00:00:00Z", 2024, 2, 29, 0, 0, 0)]
    public void The_reply_gives_the_zone_wall_clock_to_the_second(string datetime, int y, int mo, int d, int h, int mi, int s)
        => Assert.Equal(new DateTime(y, mo, d, h, mi, s), WorldTime.ParseDateTime(datetime));

    /// <summary>
    /// Among these, "T09:15:30 2024-03-01" has both parts in the wrong order, "2024-03-01" lacks
    /// the time, and 29 February does not exist in 2023.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a time")]
    [InlineData("T09:15:30 2024-03-01")]
    [InlineData("2024-03-01")]
    [InlineData("2023-02-29T10:00:00+05:30")]
    public void A_datetime_without_a_leading_date_and_a_time_is_refused(string datetime)
        => Assert.Throws<FormatException>(() => WorldTime.ParseDateTime(datetime));

    [Fact]
    public void GetDate_is_raised_once_and_only_after_someone_subscribed_even_when_the_reply_came_earlier()
    {
        var clock = Start(new ScriptedTimeClient(ScriptedTimeClient.Reply(BankHost.Served)));
        // Nobody listens yet. The reply must be taken in all the same, but its announcement has to
        // wait for the first subscriber.
        _host!.Steps(30);
        Assert.True(clock.getIsload());
        Assert.True(clock.IsTimeLodaed);

        var heard = new List<(object? Sender, double Minutes, double Expected)>();
        // GetMin is read inside the handler, so the announced value is compared with the clock at
        // that very moment and not some frames later.
        clock.GetDate += (sender, minutes) => heard.Add((sender, minutes, clock.GetMin()));
        // Long enough for a repeated announcement to show up, which Assert.Single would then
        // catch.
        _host.RunSeconds(5);

        var (by, at, expected) = Assert.Single(heard);
        Assert.Same(clock, by);
        Assert.Equal(expected, at);
        // The served time plus all the real time since start, the half second before the reply included.
        Assert.Equal(BankHost.ServedMinutes + Time.UnscaledTimeAsDouble / 60, clock.GetMin(), 1e-6);
    }

    [Fact]
    public void Offline_the_clock_counts_real_time_from_the_local_clock()
    {
        var clock = Start(null);
        // Stops game time. The clock must go on regardless, because it counts unscaled time.
        Time.TimeScale = 0f;
        _host!.RunSeconds(90);
        Assert.False(clock.getIsload());
        Assert.InRange(Time.UnscaledTimeAsDouble, 90, 90.1);
        Assert.Equal(LocalNow + Time.UnscaledTimeAsDouble / 60, clock.GetMin(), 1e-6);
        // A minute has 600,000,000 ticks (60 s of 10,000,000), so this turns minutes counted from
        // the start of year 1 into a DateTime.
        Assert.Equal(new DateTime((long)(LocalNow * 600_000_000)).AddSeconds(Time.UnscaledTimeAsDouble), clock.GetCurrentDateTime(), TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void Without_a_service_the_local_clock_is_announced_once_after_someone_subscribed_yet_nothing_counts_as_fetched()
    {
        var clock = Start(null);
        _host!.RunSeconds(3);
        var heard = new List<(object? Sender, double Minutes, double Expected)>();
        clock.GetDate += (sender, minutes) => heard.Add((sender, minutes, clock.GetMin()));
        // The first frames after subscribing bring the announcement, and the rest of the minute
        // shows that it is not repeated.
        _host.RunSeconds(60);

        var (by, at, expected) = Assert.Single(heard);
        Assert.Same(clock, by);
        Assert.Equal(expected, at);
        // The local clock, heard only once someone listened (three seconds in).
        Assert.InRange((at - LocalNow) * 60, 3, 3.1);
        // An announcement alone does not mean the time came from a service: both flags stay false
        // when the local clock was announced.
        Assert.False(clock.getIsload());
        Assert.False(clock.IsTimeLodaed);
    }

    [Fact]
    public void A_failed_fetch_is_tried_again_after_pauses_that_double_up_to_a_minute_and_stop_at_success()
    {
        var client = new ScriptedTimeClient(ScriptedTimeClient.Reply(BankHost.Served), failures: 8);
        var clock = Start(client);
        var heard = 0;
        clock.GetDate += (_, _) => heard++;

        // The eight pauses add up to 1+2+4+8+16+32+60+60 = 183 s, well inside the limit of 300 s
        // at 60 frames a second.
        Assert.True(_host!.StepUntil(() => clock.getIsload(), maxFrames: 60 * 300));
        // Three times the longest pause, so a retry that wrongly went on after the success would
        // add a tenth request.
        _host.RunSeconds(180);

        Assert.Equal(9, client.Requests.Count);
        // Pairs each request with the next to get the gaps. They are rounded to a tenth because a
        // retry starts on the first frame after its pause, slightly late.
        var pauses = client.Requests.Zip(client.Requests.Skip(1), static (a, b) => Math.Round(b - a, 1)).ToArray();
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], pauses);
        Assert.Equal(1, heard);
        Assert.Contains(_log, static l => l.StartsWith("World time fetch 8 failed (Connection refused); trying again in 60 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pause is 2^(n-1) seconds up to a limit of 60: failure 3 gives 4 s, failure 6 gives 32 s,
    /// and failure 7 would give 64 s and is cut to 60. At 1000 failures the plain power would be
    /// beyond the range of a float, yet the result must still be 60.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(6, 32f)]
    [InlineData(7, 60f)]
    [InlineData(1000, 60f)]
    public void The_pause_after_a_run_of_failures_doubles_from_one_second_and_stays_at_a_minute(int failures, float seconds)
        => Assert.Equal(seconds, WorldTime.RetryDelay(failures));

    [Fact]
    public void While_every_fetch_fails_the_local_clock_stays_in_force_and_nothing_is_announced()
    {
        var client = new ScriptedTimeClient("", failures: int.MaxValue);
        var clock = Start(client);
        var heard = 0;
        clock.GetDate += (_, _) => heard++;
        // Requests go out near 0, 1, 3, 7, 15, 31 and 63 s, then each minute from 123 to 543 s.
        // That is 7 + 8 = 15; the next would fall near 603 s, just after the end.
        _host!.RunSeconds(600);

        Assert.False(clock.getIsload());
        Assert.Equal(0, heard);
        Assert.Equal(LocalNow + Time.UnscaledTimeAsDouble / 60, clock.GetMin(), 1e-6);
        // 1+2+4+8+16+32 s, then one a minute: 15 requests in ten minutes, not one a frame.
        Assert.Equal(15, client.Requests.Count);
    }

    [Fact]
    public void A_request_still_out_when_the_clock_goes_is_cancelled_before_its_client_is_disposed()
    {
        // A held client leaves its task unfinished, so the request is sure to be under way when
        // the host shuts down.
        var client = new ScriptedTimeClient(ScriptedTimeClient.Reply(BankHost.Served), held: true);
        Start(client);
        _host!.Steps(5);
        var request = Assert.Single(client.Cancellations);
        Assert.False(request.IsCancellationRequested);

        _host.Shutdown();
        Assert.True(request.IsCancellationRequested);
        // The value is null until the client is disposed, so this also proves that the clock
        // disposes the client it was given.
        Assert.True(client.CancelledBeforeDispose);
    }

    /// <summary>
    /// Here the request itself succeeds and the content is useless. Unlike a failed request, this
    /// is not tried again, so one request is all that two minutes bring.
    /// </summary>
    [Theory]
    [InlineData("{\"datetime\":\"soon\"}")]
    [InlineData("{\"week_number\":9}")]
    [InlineData("[1, 2]")]
    [InlineData("<html>busy</html>")]
    public void A_reply_without_a_readable_datetime_ends_the_fetch_without_an_announcement(string reply)
    {
        var client = new ScriptedTimeClient(reply);
        var clock = Start(client);
        var heard = 0;
        clock.GetDate += (_, _) => heard++;
        _host!.RunSeconds(120);

        Assert.False(clock.getIsload());
        Assert.Equal(0, heard);
        Assert.Single(client.Requests);
        Assert.Equal(LocalNow + Time.UnscaledTimeAsDouble / 60, clock.GetMin(), 1e-6);
    }

    /// <summary>
    /// The year is checked first: 1970 is also far from the local clock, but the year is the reason
    /// given. The local clock stands 330.25 minutes, about 0.23 days, behind the served time. A
    /// date ten days later is therefore 10.2 days off and one ten days earlier -9.8, while the
    /// ordinary 0.23 days is accepted in the other tests.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59", "the year is outside 2000-2199")]
    [InlineData("0001-01-01T00:00:00", "the year is outside 2000-2199")]
    [InlineData("1970-01-01T00:00:00", "the year is outside 2000-2199")]
    [InlineData("2024-03-11T09:15:30", "it is 10.2 days from the local clock")]
    [InlineData("2024-02-20T09:15:30", "it is -9.8 days from the local clock")]
    public void An_answer_that_cannot_be_now_is_refused_and_the_local_clock_stays_for_the_run(string datetime, string why)
    {
        var clock = Start(new ScriptedTimeClient($"{{\"datetime\":\"{datetime}.5+05:30\"}}"));
        var heard = 0;
        clock.GetDate += (_, _) => heard++;
        _host!.RunSeconds(5);

        Assert.Equal(0, heard);
        Assert.False(clock.getIsload());
        Assert.Equal(LocalNow + Time.UnscaledTimeAsDouble / 60, clock.GetMin(), 1e-6);
        Assert.Contains(_log, l => l.Contains("refused (" + why + ")", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a Content-Length the client can refuse on the header alone. A chunked reply states no
    /// size, so there the client has to count while it reads.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_reply_far_larger_than_an_answer_is_refused_without_being_read_whole(bool chunked)
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        long sent = 0;
        var serving = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync();
            // One read takes in the request; its content does not matter, since the answer is the
            // same.
            await socket.ReceiveAsync(new byte[4096]);
            var head = chunked
                ? "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 52428800\r\n\r\n";
            await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes(head));
            var block = new byte[64 * 1024];
            // Spaces may precede a JSON value, so the reply is not malformed up to that point and
            // its size is what gets it refused.
            Array.Fill(block, (byte)' ');
            // A chunk starts with its size in hexadecimal, here 10000 for 65,536 bytes, and ends
            // with the line break sent after the block.
            var chunkHead = System.Text.Encoding.ASCII.GetBytes($"{block.Length:X}\r\n");
            try
            {
                // Fifty megabytes, unless the client hangs up first.
                while (sent < 50 * 1024 * 1024)
                {
                    if (chunked) await socket.SendAsync(chunkHead);
                    sent += await socket.SendAsync(block);
                    if (chunked) await socket.SendAsync("\r\n"u8.ToArray());
                }
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        });
        using var client = new HttpWorldTimeClient($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}");

        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetTimeJsonAsync().WaitAsync(TimeSpan.FromSeconds(20)));
        // The sending task must have ended before its count is read; it ends when the client hangs
        // up or after all fifty megabytes.
        await serving.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Contains("65536", e.Message);
        // The limit is 65,536 bytes, but the sender can push out more than the client reads,
        // because socket buffers take it in. 16 MB leaves room for that and is still far below the
        // full fifty.
        Assert.True(sent < 16 * 1024 * 1024, $"{sent} bytes went out");
    }

    [Fact]
    public void Over_real_http_the_clock_retries_an_unavailable_service_and_announces_on_the_main_thread()
    {
        using var server = new WorldTimeServer(BankHost.Served) { FailFirst = 2 };
        var clock = Start(new HttpWorldTimeClient(server.BaseAddress));
        var mainThread = Environment.CurrentManagedThreadId;
        var heardOn = new List<int>();
        clock.GetDate += (_, _) => heardOn.Add(Environment.CurrentManagedThreadId);

        // Real sockets answer in real time, so the test steps until the announcement arrives
        // instead of for a fixed number of frames.
        Assert.True(RealIo.StepUntil(_host!, () => heardOn.Count > 0));

        // One entry with this thread's id: announced once, and on the thread that steps the host,
        // although the reply arrived asynchronously.
        Assert.Equal([mainThread], heardOn);
        Assert.Equal(["/api/timezone/Asia/Colombo", "/api/timezone/Asia/Colombo", "/api/timezone/Asia/Colombo"], server.Paths);
        // Two failures cost the pauses of 1 and 2 s.
        Assert.InRange(Time.UnscaledTimeAsDouble, 3, 60);
        Assert.Equal(BankHost.ServedMinutes + Time.UnscaledTimeAsDouble / 60, clock.GetMin(), 1e-6);
    }

    /// <summary>
    /// The first value is where the server expects the request, the second what the client gets as
    /// its address. A trailing slash must not double up, and a path such as "/tz" must not be lost
    /// when the zone path is joined on.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("", "/")]
    [InlineData("/tz", "/tz")]
    [InlineData("/tz", "/tz/")]
    [InlineData("/time/v2", "/time/v2")]
    public async Task The_zone_path_is_asked_under_the_base_address_and_any_path_it_has(string prefix, string basePath)
    {
        using var server = new WorldTimeServer(BankHost.Served, prefix);
        using var client = new HttpWorldTimeClient(server.BaseAddress + basePath);

        var reply = await client.GetTimeJsonAsync().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal([prefix + "/api/timezone/Asia/Colombo"], server.Paths);
        Assert.Contains(WorldTimeServer.Stamp(BankHost.Served), reply, StringComparison.Ordinal);
    }

    [Fact]
    public void A_configured_service_address_makes_the_client_and_an_empty_one_makes_none()
    {
        var dir = Directory.CreateTempSubdirectory("wallwarden-worldtime-").FullName;
        try
        {
            // Neither a settings file nor an environment variable exists yet, so there is no
            // address and no client.
            Assert.Null(HttpWorldTimeClient.FromSettings(GameSettings.Load(dir, static _ => null)));
            // An address that is not HTTP counts as none, so this also yields no client.
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"worldTimeUrl\": \"ftp://time.example\" }");
            Assert.Null(HttpWorldTimeClient.FromSettings(GameSettings.Load(dir, static _ => null)));
            // The file still holds the ftp address, so getting a client shows that the environment
            // variable takes precedence. No request is sent to the address.
            using var client = HttpWorldTimeClient.FromSettings(GameSettings.Load(dir, static n => n == "WALLWARDEN_WORLD_TIME_URL" ? "http://127.0.0.1:9" : null));
            Assert.NotNull(client);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
