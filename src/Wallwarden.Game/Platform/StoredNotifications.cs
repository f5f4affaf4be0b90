using System.Runtime.CompilerServices;
using System.Text.Json;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Storage;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Local notifications kept in a file of the data folder, so a schedule made as the game closes
/// is still there at the next start. Every write goes through <see cref="AtomicFile"/> (the
/// previous copy kept as ".bak"). A file that cannot be read is moved aside with a time stamp
/// and the schedule starts empty. Without a data folder (a run kept in memory) the schedule
/// lives as long as that run's preferences.
/// </summary>
public sealed class StoredNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    /// <summary>Distinct reminders shown at one delivery; what else came due is told in one log line.</summary>
    public const int MaxShownAtOnce = 3;

    /// <summary>The largest schedule file read: the game keeps a few entries, so a larger file is damage.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
    };

    private readonly Action<LocalNotification> _show;
    private readonly Func<string> _folder;
    private readonly ConditionalWeakTable<PreferenceStore, Book> _inMemory = new();

    // The last file read, so the once-a-second look at the schedule parses nothing while it is unchanged.
    private string? _readPath;
    private DateTime _readStamp;
    private long _readLength;
    private Book? _read;

    // Shown this run while their removal could not be saved: a reread of the file must not show them again.
    private readonly HashSet<LocalNotification> _shownUnsaved = [];

    /// <summary>A schedule in the game's data folder (<see cref="Application.DataPath"/>, read on every call).</summary>
    public StoredNotifications(Action<LocalNotification> show) : this(static () => Application.DataPath, show)
    {
    }

    /// <param name="folder">The folder of the schedule file; "" keeps the schedule in memory.</param>
    /// <param name="show">Hands a due notification to the desktop.</param>
    public StoredNotifications(Func<string> folder, Action<LocalNotification> show)
    {
        _folder = folder;
        _show = show;
    }

    public IReadOnlyList<LocalNotification> Pending => [.. Read().Pending];

    /// <summary>
    /// Builds the serializer's picture of the schedule file on throwaway data, touching no file, so
    /// the first real read or write is quick (start-up runs this on a worker thread).
    /// </summary>
    public static void Warm()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Book { Channels = [new Channel("id", "name", "", 1)] }, s_json);
        _ = JsonSerializer.Deserialize<Book>(bytes, s_json);
    }

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        var book = Read();
        var channel = new Channel(id, name, description, importance);
        if (book.Channels.Contains(channel)) return;
        book.Channels.RemoveAll(c => c.Id == id);
        book.Channels.Add(channel);
        Write(book);
    }

    public void CancelAll()
    {
        var book = Read();
        if (book.Pending.Count == 0) return;
        book.Pending.Clear();
        Write(book);
    }

    public void Schedule(LocalNotification notification)
    {
        var book = Read();
        if (!book.Channels.Exists(c => c.Id == notification.Channel))
        {
            Log.Error($"Notification '{notification.Title}' refused: channel '{notification.Channel}' is not registered.");
            return;
        }
        book.Pending.Add(notification);
        book.Pending.Sort(static (a, b) => a.FireAtMinutes.CompareTo(b.FireAtMinutes));
        Write(book);
    }

    public void DeliverDue(double nowMinutes)
    {
        var book = Read();
        if (book.Pending.Count == 0 || book.Pending[0].FireAtMinutes > nowMinutes) return;
        var due = book.Pending.FindAll(n => n.FireAtMinutes <= nowMinutes);
        book.Pending.RemoveAll(n => n.FireAtMinutes <= nowMinutes);
        // Dropped from the schedule before it is shown: a crash while showing never shows it twice.
        if (!Write(book)) _shownUnsaved.UnionWith(due);
        // A pile of reminders (a schedule that grew while no game ran) is shown as a few, not one by one.
        var seen = new HashSet<(string, string, string)>();
        foreach (var n in due)
            if (seen.Add((n.Channel, n.Title, n.Text)) && seen.Count <= MaxShownAtOnce) _show(n);
        if (due.Count > Math.Min(seen.Count, MaxShownAtOnce))
            Log.Info($"{due.Count} reminders were due at once; {Math.Min(seen.Count, MaxShownAtOnce)} shown, the others were repeats or past the first {MaxShownAtOnce}.");
    }

    private string? FilePath => _folder() is { Length: > 0 } dir ? Path.Combine(dir, FileName) : null;

    private Book Read()
    {
        if (FilePath is not { } path) return _inMemory.GetValue(Prefs.Store, static _ => new Book());
        var book = ReadFile(path);
        if (_shownUnsaved.Count > 0) book.Pending.RemoveAll(_shownUnsaved.Contains);
        return book;
    }

    private Book ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return Remember(path, info, new Book());
        if (_read is not null && _readPath == path && info.LastWriteTimeUtc == _readStamp && info.Length == _readLength) return _read;
        try
        {
            var book = JsonSerializer.Deserialize<Book>(AtomicFile.Read(path, MaxFileBytes), s_json) ?? throw new JsonException("the file holds null");
            return Remember(path, info, book.Cleaned());
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            MoveAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored notifications {path} could not be read ({e.Message}); nothing is delivered from them this time.");
            return new Book();
        }
        return Remember(path, new FileInfo(path), new Book());
    }

    private Book Remember(string path, FileInfo info, Book book)
    {
        _readPath = path;
        _readStamp = info.Exists ? info.LastWriteTimeUtc : default;
        _readLength = info.Exists ? info.Length : -1;
        _read = book;
        return book;
    }

    /// <summary>False when the file could not be replaced; the next read then goes back to the file.</summary>
    private bool Write(Book book)
    {
        if (FilePath is not { } path) return true;
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(book, s_json));
            Remember(path, new FileInfo(path), book);
            // The book written was read without them, so the file no longer holds them.
            _shownUnsaved.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored notifications could not be written to {path}: {e.Message}");
            // The cached book was changed in place and now differs from the file.
            _read = null;
            return false;
        }
    }

    private static void MoveAside(string path, string why)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path, Clock.Current.UtcNow);
            Log.Error($"Stored notifications {path} could not be read ({why}); kept it as {aside} and started an empty schedule.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored notifications {path} could not be read ({why}) nor moved aside ({e.Message}); starting an empty schedule.");
        }
    }

    private sealed record Channel(string Id, string Name, string Description, int Importance);

    private sealed class Book
    {
        public List<Channel> Channels { get; set; } = [];

        public List<LocalNotification> Pending { get; set; } = [];

        /// <summary>Drops entries a hand-edited or half-written file may hold that no code could use.</summary>
        public Book Cleaned()
        {
            Channels = (Channels ?? []).FindAll(static c => c is { Id: not null });
            Pending = (Pending ?? []).FindAll(static n => n is { Channel: not null, Title: not null, Text: not null } && double.IsFinite(n.FireAtMinutes));
            Pending.Sort(static (a, b) => a.FireAtMinutes.CompareTo(b.FireAtMinutes));
            return this;
        }
    }
}
