using System.Globalization;

namespace Wallwarden.Engine.Diagnostics;

/// <summary>
/// The developer log: plain lines to stderr and to the log file in the data folder. Never
/// shown to players.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static StreamWriter? s_file;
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

    /// <summary>Opens (appends to) the log file; the previous run's file is kept as .old.</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length > 512 * 1024)
                    File.Move(path, path + ".old", overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"[log] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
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
            if (ToConsole && level >= MinimumConsoleLevel) Console.Error.WriteLine(line);
            s_file?.WriteLine(line);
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
