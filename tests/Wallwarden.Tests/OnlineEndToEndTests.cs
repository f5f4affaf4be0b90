/*
 * Plays matches between separate processes and follows them only through their output. StartServer
 * returns the URL the server prints, StartGame launches a host or a guest against it, and WaitFor
 * polls a game's log for a pattern. The order matters: the guest can start only once the host has
 * logged its join code. Each process goes through Track, so Dispose can end it even when a test
 * fails halfway.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Wallwarden.Tests;

/// <summary>
/// A real match: the services server and two headless games, each its own process on
/// 127.0.0.1, meeting through the encrypted relay. The host's director presses HOST and sends
/// swordsmen; the guest joins with the code read from the host's log. Every process is ended by
/// its pid, every wait has a wall-clock cap.
/// </summary>
public sealed partial class OnlineEndToEndTests : IDisposable
{
    private static readonly TimeSpan MatchCap = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("ww-match-").FullName;
    private readonly List<Process> _processes = [];

    [Fact]
    public void Host_wins_guest_loses_and_both_logs_agree_at_every_second()
    {
        var url = StartServer();
        var (host, hostLog) = StartGame(url, "host");
        var code = WaitFor(hostLog, JoinCodeLine(), TimeSpan.FromSeconds(30)).Groups[1].Value;
        var (guest, guestLog) = StartGame(url, "guest", code);
        // Wait for both outcomes first; the digests read below are then compared after each game
        // has reported its end.
        WaitFor(hostLog, OutcomeLine(), MatchCap);
        WaitFor(guestLog, OutcomeLine(), TimeSpan.FromSeconds(15));
        // The line is known to be there, so a cap of zero is enough: WaitFor reads the log once
        // before it looks at the clock.
        Assert.Equal("VICTORY", WaitFor(hostLog, OutcomeLine(), TimeSpan.Zero).Groups[1].Value);
        Assert.Equal("DEFEAT", WaitFor(guestLog, OutcomeLine(), TimeSpan.Zero).Groups[1].Value);
        var hostDigests = Digests(hostLog);
        var guestDigests = Digests(guestLog);
        // Guards the comparison below, which two empty lists would pass.
        Assert.True(hostDigests.Count >= 10, $"only {hostDigests.Count} battle seconds were logged");
        // Count, order and text must all match, so a single differing digest fails the test.
        Assert.Equal(hostDigests, guestDigests);
        Assert.True(host.WaitForExit(15_000) && guest.WaitForExit(15_000), "a game did not quit after its outcome");
    }

    [Fact]
    public void Killing_the_guest_mid_battle_gives_the_host_opponent_left_within_six_seconds()
    {
        var url = StartServer();
        var (_, hostLog) = StartGame(url, "host");
        var code = WaitFor(hostLog, JoinCodeLine(), TimeSpan.FromSeconds(30)).Groups[1].Value;
        var (guest, guestLog) = StartGame(url, "guest", code);
        // The blank after the 3 keeps t=30 and the like from matching.
        WaitFor(guestLog, new Regex("DIGEST t=3 "), TimeSpan.FromSeconds(40));
        guest.Kill();
        var killed = Stopwatch.StartNew();
        var outcome = WaitFor(hostLog, OutcomeLine(), TimeSpan.FromSeconds(6));
        // WaitFor reads before it checks its cap, so it can return a line found slightly late;
        // this holds the limit itself. The server runs with a silent peer timeout of 4 seconds,
        // which leaves about 2 for the news to reach the host's log.
        Assert.True(killed.Elapsed < TimeSpan.FromSeconds(6), $"the host heard of it after {killed.Elapsed}");
        Assert.Equal("VICTORY (opponent left)", outcome.Groups[1].Value);
    }

    [GeneratedRegex(@"JOIN CODE: ([0-9A-Z]{6})")]
    private static partial Regex JoinCodeLine();

    /// <summary>
    /// Lower case, blanks and parentheses are allowed so that an outcome with a remark, such as
    /// VICTORY (opponent left), is captured whole up to the end of its line.
    /// </summary>
    [GeneratedRegex(@"OUTCOME: ([A-Z ()a-z]+)$", RegexOptions.Multiline)]
    private static partial Regex OutcomeLine();

    /// <summary>
    /// Cuts off whatever precedes the digest, since log prefixes may differ between the games.
    /// Lines without one become null, which OfType drops.
    /// </summary>
    private static List<string> Digests(string log) => [.. File.ReadAllLines(log).Select(l => l.IndexOf("DIGEST ", StringComparison.Ordinal) is var i and >= 0 ? l[i..] : null).OfType<string>()];

    /// <summary>
    /// Port 0 lets the system choose a free port, so the real URL is known only from the server's
    /// "Listening on" line, where it is the third word. The signing key is made afresh for each
    /// server.
    /// </summary>
    private string StartServer()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[typeof(Server.ServerConfiguration).Assembly.Location, "--urls", "http://127.0.0.1:0", "--db", Path.Combine(_dir, "services.db"), "--Wallwarden:Relay:SilentPeerTimeout=00:00:04"]) start.ArgumentList.Add(a);
        start.Environment["WALLWARDEN_SIGNING_KEY"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var server = Track(Process.Start(start)!);
        var url = new TaskCompletionSource<string>();
        // Attached before reading begins so the line cannot be missed. The event arrives on
        // another thread, hence the task; Data is null at the end of the stream.
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("Listening on ", StringComparison.Ordinal)) url.TrySetResult(line.Split(' ')[2]);
        };
        server.BeginOutputReadLine();
        // Both pipes are drained, because a child blocks once a redirected pipe is full.
        server.BeginErrorReadLine();
        Assert.True(url.Task.Wait(TimeSpan.FromSeconds(30)), "the server never said where it listens");
        return url.Task.Result;
    }

    /// <summary>
    /// The role names the data folder, so each game has its own log. With a code the game joins a
    /// match; without one it opens scene 3. The log may not exist yet when this returns.
    /// </summary>
    private (Process Game, string Log) StartGame(string url, string role, string? code = null)
    {
        var data = Path.Combine(_dir, role);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] args = [typeof(Program).Assembly.Location, "--headless", "--paced", "6", "--auto", role, "--services", url, "--data-dir", data, "--seed", role == "host" ? "1" : "2"];
        foreach (var a in args) start.ArgumentList.Add(a);
        if (code is not null)
        {
            start.ArgumentList.Add("--join");
            start.ArgumentList.Add(code);
        }
        else
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add("3");
        }
        var game = Track(Process.Start(start)!);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return (game, Path.Combine(data, "wallwarden.log"));
    }

    private Process Track(Process p)
    {
        _processes.Add(p);
        return p;
    }

    /// <summary>
    /// Rereads the whole log every 50 ms and returns the first match; a missing file just means not
    /// yet. The sharing flags let it open the log while the game is still writing.
    /// </summary>
    private static Match WaitFor(string log, Regex line, TimeSpan cap)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (File.Exists(log))
            {
                string text;
                using (var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                using (var r = new StreamReader(f)) text = r.ReadToEnd();
                if (line.Match(text) is { Success: true } m) return m;
            }
            if (waited.Elapsed >= cap) throw new Xunit.Sdk.XunitException($"no '{line}' in {log} within {cap.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Processes go first, as they may still hold files in the folder. A failure on one must not
    /// keep the others from being ended, and a folder that cannot be deleted does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _processes)
        {
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
