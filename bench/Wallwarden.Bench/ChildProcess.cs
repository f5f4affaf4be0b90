using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wallwarden.Bench;

/// <summary>
/// Starts processes of this bench program (or of the game) and reads what they report: a child
/// writes its figures to standard output as "@name value" lines; everything else is its log.
/// </summary>
public static class ChildProcess
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(5);

    public static string BenchDll => typeof(ChildProcess).Assembly.Location;

    /// <summary>The game's executable, built beside the bench.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Wallwarden.dll");

    /// <summary>Writes a figure for the parent to read.</summary>
    public static void Emit(string name, double value)
        => Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"@{name} {value:R}"));

    /// <summary>Runs this program with the arguments on the parent's own console; returns its exit code.</summary>
    public static int RunInherited(params string[] args)
    {
        using var p = Process.Start(Start(BenchDll, args, redirect: false))!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Runs a child mode of this program and returns its figures.</summary>
    /// <exception cref="BenchFailed">The child failed or did not finish in time.</exception>
    public static Dictionary<string, double> Child(params string[] args) => Run(BenchDll, ["--child", .. args], null).Figures;

    /// <summary>
    /// Runs a .NET program to its end. <paramref name="onLog"/> sees every line of its standard
    /// error with the milliseconds since just before the process was started.
    /// </summary>
    /// <exception cref="BenchFailed">The program failed or did not finish in time.</exception>
    public static (Dictionary<string, double> Figures, double WallMs) Run(string dll, string[] args, Action<string, double>? onLog)
    {
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        var log = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(Start(dll, args, redirect: true))!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not ['@', ..] line) return;
            var space = line.IndexOf(' ');
            if (space > 1 && double.TryParse(line.AsSpan(space + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                lock (figures) figures[line[1..space]] = v;
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var at = clock.Elapsed.TotalMilliseconds;
            lock (log) log.AppendLine(line);
            onLog?.Invoke(line, at);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(s_limit))
        {
            p.Kill(entireProcessTree: true);
            throw new BenchFailed($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish within {s_limit.TotalMinutes} minutes.");
        }
        // The parameterless wait also drains the redirected streams.
        p.WaitForExit();
        var wall = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0)
            throw new BenchFailed($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}:\n{Tail(log.ToString())}");
        return (figures, wall);
    }

    /// <summary>A figure the child must have reported.</summary>
    /// <exception cref="BenchFailed">It did not.</exception>
    public static double Need(this Dictionary<string, double> figures, string name)
        => figures.TryGetValue(name, out var v) ? v : throw new BenchFailed($"A child did not report '{name}' (reported: {string.Join(", ", figures.Keys)}).");

    private static ProcessStartInfo Start(string dll, string[] args, bool redirect)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = redirect, RedirectStandardError = redirect };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static string Tail(string log)
    {
        var lines = log.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 20)));
    }
}
