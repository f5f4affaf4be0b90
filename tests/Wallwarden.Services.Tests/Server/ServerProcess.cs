using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wallwarden.Services.Tests.Server;

/// <summary>The standalone server started as its own process on 127.0.0.1; ended by its pid.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines;

    private ServerProcess(Process process, Uri address, List<string> lines)
    {
        _process = process;
        Address = address;
        _lines = lines;
    }

    /// <summary>What the process has written so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    /// <summary>The first line that matches (waiting for it a few seconds at most).</summary>
    public Match WaitForLine(Regex pattern, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            foreach (var line in Lines)
                if (pattern.Match(line) is { Success: true } m) return m;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The server never wrote /{pattern}/: " + string.Join('\n', Lines));
            Thread.Sleep(10);
        }
    }

    /// <summary>The UDP port its relay listens on.</summary>
    public int RelayPort => int.Parse(WaitForLine(RelayLine()).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The node id it runs as.</summary>
    public string NodeId => WaitForLine(NodeLine()).Groups[1].Value;

    public bool HasExited => _process.HasExited;

    public Uri Address { get; }

    public int Pid => _process.Id;

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Wallwarden.Server.dll");

    /// <summary>Runs the server to its end (for settings it refuses): exit code and what it wrote.</summary>
    public static (int Code, string Output) RunToEnd(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var p = Process.Start(Info(environment, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The server kept running.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static ServerProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var p = Process.Start(Info(environment, args))!;
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lines = new List<string>();
        void Read(string? line)
        {
            if (line is null) return;
            lock (lines) lines.Add(line);
            var m = Listening().Match(line);
            if (m.Success) ready.TrySetResult(new Uri(m.Groups[1].Value));
        }
        p.OutputDataReceived += (_, e) => Read(e.Data);
        p.ErrorDataReceived += (_, e) => Read(e.Data);
        p.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("The server exited: " + string.Join('\n', lines)));
        p.EnableRaisingEvents = true;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The server did not say where it listens: " + string.Join('\n', lines));
        }
        return new ServerProcess(p, ready.Task.Result, lines);
    }

    /// <summary>Ends the process by its pid, with no chance to tidy up (as a crash or a power cut would).</summary>
    public void Kill()
    {
        using var byPid = Process.GetProcessById(Pid);
        byPid.Kill();
        byPid.WaitForExit(10_000);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static ProcessStartInfo Info(IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Nothing from the test's own environment chooses the key.
        foreach (var name in new[] { "WALLWARDEN_SIGNING_KEY", "WALLWARDEN_ADMIN_KEY", "WALLWARDEN_STORE", "WALLWARDEN_POSTGRES", "WALLWARDEN_URLS", "WALLWARDEN_SQLITE_PATH", "WALLWARDEN_RELAY_BIND", "WALLWARDEN_RELAY_PUBLIC_HOST", "WALLWARDEN_REDIS", "WALLWARDEN_NODE_NAME", "WALLWARDEN_REDIS_PREFIX" })
            psi.Environment.Remove(name);
        // Servers of parallel tests must not meet on the relay's standard port.
        psi.Environment["WALLWARDEN_RELAY_PORT"] = "0";
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return psi;
    }

    [GeneratedRegex(@"Listening on (\S+)")]
    private static partial Regex Listening();

    [GeneratedRegex(@"^Relay on udp \S+:(\d+)$")]
    private static partial Regex RelayLine();

    [GeneratedRegex(@"^Node (\S+) ")]
    private static partial Regex NodeLine();
}
