using System.Globalization;

namespace Wallwarden.Engine.Diagnostics;

/// <summary>
/// The developer log: plain lines to stderr and to the log of the world current on the
/// writing thread (its file in the data folder). Never shown to players. Writing a line never
/// throws: a log file that cannot be written (a full disk) is left alone for a while and opened
/// again later, and a file that grows past <see cref="MaxFileBytes"/> is rotated to ".old"
/// while the game runs.
/// </summary>
public static class Log
{
    /// <summary>Past this size the file is moved to ".old" (the one before is dropped) and a new one begun.</summary>
    public const long MaxFileBytes = 512 * 1024;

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

    /// <summary>Opens (appends to) the current world's log file; a file already past <see cref="MaxFileBytes"/> is kept as .old first.</summary>
    public static void OpenFile(string path) => Core.World.Current.Journal.OpenFile(path);

    public static void CloseFile() => Core.World.Current.Journal.CloseFile();

    /// <summary>
    /// The world log that also takes lines written where no world is current (other threads:
    /// a crash, a signal); the executable's host sets it, null drops them after stderr.
    /// </summary>
    public static void TakeStrayLines(WorldLog? log) => Volatile.Write(ref s_stray, log);

    internal static void ToStderr(string line)
    {
        try
        {
#pragma warning disable RS0030 // The log itself: stderr is where every line can still go.
            Console.Error.WriteLine(line);
#pragma warning restore RS0030
        }
        catch (IOException)
        {
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN", _ => "INFO" };
#pragma warning disable RS0030 // The log itself: lines carry the wall-clock time.
        var line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {tag} {message}";
#pragma warning restore RS0030
        lock (s_lock)
        {
            if (ToConsole && level >= MinimumConsoleLevel) ToStderr(line);
        }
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
