using System.Globalization;

namespace Wallwarden.Engine.Diagnostics;

/// <summary>
/// The developer log: plain lines to stderr and to the log of the world current on the
/// writing thread (its file in the data folder). Never shown to players.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static WorldLog? s_stray;

    /// <summary>Raised for every line of every world in the process, on the thread that wrote it; a test listens on its own world's log instead.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Also write to stderr (on by default; tests may turn it off to stay quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    /// <summary>The last lines of the current world (at most 200), oldest first.</summary>
    public static string[] Recent() => Core.World.Current.Journal.Recent();

    /// <summary>Opens (appends to) the current world's log file; the previous run's file is kept as .old.</summary>
    public static void OpenFile(string path) => Core.World.Current.Journal.OpenFile(path);

    public static void CloseFile() => Core.World.Current.Journal.CloseFile();

    /// <summary>
    /// The world log that also takes lines written where no world is current (other threads:
    /// a crash, a signal); the executable's host sets it, null drops them after stderr.
    /// </summary>
    public static void TakeStrayLines(WorldLog? log) => Volatile.Write(ref s_stray, log);

    internal static StreamWriter? OpenWriter(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > 512 * 1024)
                File.Move(path, path + ".old", overwrite: true);
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
#pragma warning disable RS0030 // The log itself: with no file, stderr is where the line can still go.
            Console.Error.WriteLine($"[log] cannot open log file {path}: {e.Message}");
#pragma warning restore RS0030
            return null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN", _ => "INFO" };
#pragma warning disable RS0030 // The log itself: lines carry the wall-clock time and go to stderr.
        var line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {tag} {message}";
        lock (s_lock)
        {
            if (ToConsole && level >= MinimumConsoleLevel) Console.Error.WriteLine(line);
        }
#pragma warning restore RS0030
        (Core.World.CurrentOrNull?.Journal ?? Volatile.Read(ref s_stray))?.Append(level, message, line);
        Written?.Invoke(level, message);
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
