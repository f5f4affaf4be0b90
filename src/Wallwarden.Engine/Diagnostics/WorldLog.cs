namespace Wallwarden.Engine.Diagnostics;

/// <summary>
/// One world's share of the developer log: the lines written while the world was current go
/// to its file, its recent lines and its listeners (stderr takes every line of the process).
/// A file write never throws: a failing file is dropped and opened again after a pause.
/// </summary>
public sealed class WorldLog
{
    /// <summary>How long a log file that failed a write is left alone before it is opened again.</summary>
    private const long ReopenPauseMs = 10_000;

    private readonly Lock _lock = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _file;
    private string? _path;
    private long _length;
    private long _reopenAt;

    /// <summary>Raised for every line of this world, on the thread that wrote it (tests listen here).</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>The file lines go to, or null.</summary>
    public string? FilePath => _path;

    /// <summary>The last lines written (at most 200), oldest first.</summary>
    public string[] Recent()
    {
        lock (_lock) return [.. _recent];
    }

    /// <summary>Opens (appends to) the log file; a file already past <see cref="Log.MaxFileBytes"/> is kept as .old first.</summary>
    public void OpenFile(string path)
    {
        lock (_lock)
        {
            DropFile();
            _path = path;
            _reopenAt = 0;
            Open();
        }
    }

    public void CloseFile()
    {
        lock (_lock)
        {
            DropFile();
            _path = null;
        }
    }

    internal void Append(LogLevel level, string message, string line)
    {
        lock (_lock)
        {
            _recent.Enqueue(line);
            if (_recent.Count > 200) _recent.Dequeue();
            ToFile(line);
        }
        Written?.Invoke(level, message);
    }

    private void Open()
    {
        var path = _path!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > Log.MaxFileBytes)
                File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            _length = stream.Length;
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            _reopenAt = Environment.TickCount64 + ReopenPauseMs;
            Log.ToStderr($"[log] cannot open log file {path}: {e.Message}");
        }
    }

    private void ToFile(string line)
    {
        if (_file is null)
        {
            if (_path is null || Environment.TickCount64 < _reopenAt) return;
            Open();
            if (_file is null) return;
        }
        try
        {
            _file.WriteLine(line);
            _length += line.Length + 1;
            if (_length <= Log.MaxFileBytes) return;
            // A long run (or a flood of lines) rotates now, not at the next start.
            DropFile();
            _reopenAt = 0;
            File.Move(_path!, _path + ".old", overwrite: true);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: the line is lost, the game goes on, and the file is tried again later.
            DropFile();
            _reopenAt = Environment.TickCount64 + ReopenPauseMs;
            Log.ToStderr($"[log] cannot write log file {_path}: {e.Message}");
        }
    }

    private void DropFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Disposing flushes what the failed write left, and fails the same way; the handle is closed all the same.
        }
    }
}
