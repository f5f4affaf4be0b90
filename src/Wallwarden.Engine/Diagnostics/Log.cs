using System.Globalization;

namespace Wallwarden.Engine.Diagnostics;

/// <summary>
/// The developer log: plain lines to stderr and to the log file in the data folder. Never
/// shown to players. Writing a line never throws: a log file that cannot be written (a full
/// disk) is left alone for a while and opened again later, and a file that grows past
/// <see cref="MaxFileBytes"/> is rotated to ".old" while the game runs.
/// </summary>
public static class Log
{
    /// <summary>Past this size the file is moved to ".old" (the one before is dropped) and a new one begun.</summary>
    public const long MaxFileBytes = 512 * 1024;

    /// <summary>How long a log file that failed a write is left alone before it is opened again.</summary>
    private const long ReopenPauseMs = 10_000;

    private static readonly Lock s_lock = new();
    private static StreamWriter? s_file;
    private static string? s_path;
    private static long s_length;
    private static long s_reopenAt;
    private static readonly Queue<string> s_recent = new();

    /// <summary>Raised for every line, on the thread that wrote it (tests listen here).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Also write to stderr (on by default; tests may turn it off to stay quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    /// <summary>The last lines written (at most 200), oldest first.</summary>
    public static string[] Recent()
    {
        lock (s_lock) return [.. s_recent];
    }

    /// <summary>Opens (appends to) the log file; a file already past <see cref="MaxFileBytes"/> is kept as .old first.</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            DropFile();
            s_path = path;
            s_reopenAt = 0;
            Open();
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            DropFile();
            s_path = null;
        }
    }

    private static void Open()
    {
        var path = s_path!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
                File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            s_length = stream.Length;
            s_file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_file = null;
            s_reopenAt = Environment.TickCount64 + ReopenPauseMs;
            ToStderr($"[log] cannot open log file {path}: {e.Message}");
        }
    }

    private static void ToFile(string line)
    {
        if (s_file is null)
        {
            if (s_path is null || Environment.TickCount64 < s_reopenAt) return;
            Open();
            if (s_file is null) return;
        }
        try
        {
            s_file.WriteLine(line);
            s_length += line.Length + 1;
            if (s_length <= MaxFileBytes) return;
            // A long run (or a flood of lines) rotates now, not at the next start.
            DropFile();
            s_reopenAt = 0;
            File.Move(s_path!, s_path + ".old", overwrite: true);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: the line is lost, the game goes on, and the file is tried again later.
            DropFile();
            s_reopenAt = Environment.TickCount64 + ReopenPauseMs;
            ToStderr($"[log] cannot write log file {s_path}: {e.Message}");
        }
    }

    private static void DropFile()
    {
        var file = s_file;
        s_file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Disposing flushes what the failed write left, and fails the same way; the handle is closed all the same.
        }
    }

    private static void ToStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN", _ => "INFO" };
        var line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {tag} {message}";
        lock (s_lock)
        {
            s_recent.Enqueue(line);
            if (s_recent.Count > 200) s_recent.Dequeue();
            if (ToConsole && level >= MinimumConsoleLevel) ToStderr(line);
            ToFile(line);
        }
        Written?.Invoke(level, message);
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
