using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;

namespace Wallwarden.Testing;

/// <summary>
/// A headless game host for one test: its own world (clock, input, preferences, services,
/// singletons), strict about failing components, seeded, with the world's log captured and an
/// optional data folder of its own that goes with it. Nothing is shared with other tests, so
/// nothing needs putting back: a test sets up what it needs in <paramref name="setUp"/>, which
/// runs in the new world before anything is built.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _log = [];

    /// <param name="seed">Seed of the world's random sources.</param>
    /// <param name="dataFolder">A fresh temporary data folder (preferences, log, settings), deleted on dispose; else all in memory.</param>
    /// <param name="strict">Rethrow a failing component callback instead of logging it.</param>
    /// <param name="setUp">Runs in the new world first: install clocks and services, store preferences.</param>
    /// <param name="dataDir">An existing data folder to use (kept on dispose); overrides <paramref name="dataFolder"/>.</param>
    public TestHost(int seed = 7, bool dataFolder = false, bool strict = true, Action? setUp = null, string? dataDir = null)
    {
        if (dataDir is null && dataFolder)
        {
            dataDir = Directory.CreateTempSubdirectory("wallwarden-test-").FullName;
            OwnsDataDir = true;
        }
        DataDir = dataDir;
        Host = new GameHost(new HostOptions { DataDir = dataDir, Seed = seed, StrictErrors = strict, LogToFile = dataDir is not null, CompactAfterStart = false });
        Host.World.Journal.Written += OnLog;
        setUp?.Invoke();
    }

    public GameHost Host { get; }

    public World World => Host.World;

    /// <summary>The data folder, or null when everything is in memory.</summary>
    public string? DataDir { get; }

    private bool OwnsDataDir { get; }

    /// <summary>Every line this world logged since it was made, in order (a copy: lines from other threads may still come).</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Log
    {
        get
        {
            lock (_log) return [.. _log];
        }
    }

    /// <summary>The messages of <see cref="Log"/>.</summary>
    public IEnumerable<string> Messages => Log.Select(static l => l.Message);

    /// <summary>The lines at warning level or above.</summary>
    public IEnumerable<string> Problems => Log.Where(static l => l.Level >= LogLevel.Warning).Select(static l => l.Message);

    public void Dispose()
    {
        Host.Dispose();
        Host.World.Journal.Written -= OnLog;
        if (OwnsDataDir && DataDir is not null && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }

    // Lines may come from other threads (a failing background fetch reports where it runs).
    private void OnLog(LogLevel level, string message)
    {
        lock (_log) _log.Add((level, message));
    }
}
