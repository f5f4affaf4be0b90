using System.Text.Json;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Storage;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Local notifications kept in the preference store, so a schedule made as the game closes is
/// still there at the next start. The store is read on every call: each run (and each test
/// host) brings its own.
/// </summary>
public sealed class StoredNotifications(Action<LocalNotification> show) : ILocalNotifications
{
    /// <summary>Preference key of the schedule.</summary>
    public const string PrefsKey = "notifications";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public IReadOnlyList<LocalNotification> Pending => Read().Pending;

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        var book = Read();
        book.Channels.RemoveAll(c => c.Id == id);
        book.Channels.Add(new Channel(id, name, description, importance));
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
        if (!Prefs.HasKey(PrefsKey)) return;
        var book = Read();
        var due = book.Pending.FindAll(n => n.FireAtMinutes <= nowMinutes);
        if (due.Count == 0) return;
        book.Pending.RemoveAll(n => n.FireAtMinutes <= nowMinutes);
        Write(book);
        foreach (var n in due) show(n);
    }

    private static Book Read()
    {
        var text = Prefs.GetString(PrefsKey);
        if (text.Length == 0) return new Book();
        try
        {
            return JsonSerializer.Deserialize<Book>(text, s_json) ?? new Book();
        }
        catch (JsonException e)
        {
            Log.Error($"Stored notifications could not be read ({e.Message}); starting an empty schedule.");
            return new Book();
        }
    }

    private static void Write(Book book) => Prefs.SetString(PrefsKey, JsonSerializer.Serialize(book, s_json));

    private sealed record Channel(string Id, string Name, string Description, int Importance);

    private sealed class Book
    {
        public List<Channel> Channels { get; set; } = [];

        public List<LocalNotification> Pending { get; set; } = [];
    }
}
