/*
 * Answers HTTP requests over a plain TcpListener, so that tests can run the real HTTP client
 * without leaving the machine. The constructor starts listening and leaves an accept loop running,
 * which hands each connection to a task of its own. That task reads the request head, chooses the
 * reply, writes it and closes the connection. The time, the failure count and the recorded paths
 * are shared between the test's thread and those tasks, so _lock guards them. Dispose cancels the
 * shared token, which ends the loop and the connections being served.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>
/// A world-time service on the loopback interface: answers each GET with the zone's current
/// time as JSON, or with 503 for the first <see cref="FailFirst"/> requests. It serves only
/// what the test's own client asks and stops when disposed.
/// </summary>
/// <param name="prefix">A path the service sits under ("/tz"), or "" for the root.</param>
internal sealed class WorldTimeServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in tests that run side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _lock = new();
    private readonly List<string> _paths = [];
    private readonly Task _accepting;
    private readonly string _servedPath;
    private DateTime _now;
    private int _failFirst;

    public WorldTimeServer(DateTime now, string prefix = "")
    {
        _now = now;
        _servedPath = prefix + "/api/timezone/Asia/Colombo";
        // Must come before the accept loop, and before BaseAddress is read, since the real port is
        // known once the listener is bound.
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>The zone's wall-clock time the next reply gives.</summary>
    public DateTime Now
    {
        get { lock (_lock) return _now; }
        set { lock (_lock) _now = value; }
    }

    /// <summary>
    /// Counts down as requests are answered, so reading it gives the failures still left.
    /// </summary>
    public int FailFirst
    {
        get { lock (_lock) return _failFirst; }
        set { lock (_lock) _failFirst = value; }
    }

    /// <summary>The request paths, in order.</summary>
    public string[] Paths
    {
        // Returns a copy made under the lock, so a test can go through it while further requests
        // are being recorded.
        get { lock (_lock) return [.. _paths]; }
    }

    /// <summary>The reply's datetime as the service writes it: fractional seconds and the zone's offset.</summary>
    public static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + ".123456+05:30";

    public void Dispose()
    {
        // Cancelling ends the pending accept, and stopping the listener frees the port. The wait
        // then lets the loop finish before _stop, whose token it uses, is disposed; five seconds
        // bound it so that a stuck loop cannot hang the test run.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // A cancelled token or a stopped listener surfaces here as an exception. That is
                // the normal way out of the loop, so it returns quietly.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow connection does not keep the next one from being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Closes the connection when the method ends, on whatever path, as the "Connection: close"
        // header announces.
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // Bounds the whole exchange, so a client that connects and never finishes its request does
        // not hold the task for longer than ten seconds.
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        try
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream, timeout.Token);
            // "GET /tz/api HTTP/1.1" splits into three parts and the middle one is the path. A
            // line of another shape gives "", which is still recorded.
            var path = head.Split(' ', 3) is [_, var p, _] ? p : "";
            int status;
            string body;
            // Recording the path, counting down and reading the time happen as one step, so
            // simultaneous requests cannot use up the same failure. The body is finished here too,
            // because the lock cannot be held across the awaits below.
            lock (_lock)
            {
                _paths.Add(path);
                // Tested before the path, so a request for an unknown path also uses up a failure
                // and gets 503 rather than 404.
                if (_failFirst > 0)
                {
                    _failFirst--;
                    status = 503;
                    body = "{\"error\":\"busy\"}";
                }
                else if (path != _servedPath)
                {
                    status = 404;
                    body = "{\"error\":\"unknown location\"}";
                }
                else
                {
                    status = 200;
                    body = $"{{\"abbreviation\":\"+0530\",\"datetime\":\"{Stamp(_now)}\",\"timezone\":\"Asia/Colombo\",\"week_number\":9}}";
                }
            }
            // Encoded first because Content-Length counts bytes, not characters.
            var bytes = Encoding.UTF8.GetBytes(body);
            var reason = status switch { 200 => "OK", 404 => "Not Found", _ => "Service Unavailable" };
            var header = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), timeout.Token);
            await stream.WriteAsync(bytes, timeout.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Returns the request line alone, but reads up to the blank line that ends the headers. TCP
    /// may deliver the head in pieces, so the text so far is searched again after each read.
    /// </summary>
    private static async Task<string> ReadHeadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[8192];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length), cancel);
            // Zero bytes means the client closed its side. That, like a head that fills the 8192
            // bytes, ends in the IOException below, which ServeAsync swallows, and no reply is
            // sent.
            if (n == 0) break;
            length += n;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text[..text.IndexOf('\r')];
        }
        throw new IOException("The request head did not end.");
    }
}
