namespace Wallwarden.Engine.Diagnostics;

/// <summary>
/// One world's share of the developer log: the lines written while the world was current go
/// to its file, its recent lines and its listeners (stderr takes every line of the process).
/// </summary>
public sealed class WorldLog
{
    private readonly Lock _lock = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _file;

    /// <summary>Raised for every line of this world, on the thread that wrote it (tests listen here).</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>The file lines go to, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The last lines written (at most 200), oldest first.</summary>
    public string[] Recent()
    {
        lock (_lock) return [.. _recent];
    }

    /// <summary>Opens (appends to) the log file; the previous run's file is kept as .old.</summary>
    public void OpenFile(string path)
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = Log.OpenWriter(path);
            FilePath = _file is null ? null : path;
        }
    }

    public void CloseFile()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    internal void Append(LogLevel level, string message, string line)
    {
        lock (_lock)
        {
            _recent.Enqueue(line);
            if (_recent.Count > 200) _recent.Dequeue();
            _file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }
}
