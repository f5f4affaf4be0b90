/*
 * Checks how StoredNotifications keeps its schedule in a file between runs of the game. Each test
 * gets its own temporary folder, and a new run is simply another instance over that folder, so
 * what it finds must have come from disk. Tests register the channel, schedule, then compare
 * Pending, the notifications handed to the show callback and the logged lines. Some tests write
 * the file themselves, or block the path of the temporary file, to see what a bad file or a failed
 * write leaves behind. The constructor replaces the process-wide clock and listens to the log, and
 * Dispose undoes both.
 */
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Tests.State;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>The schedule file in the data folder: what a new run finds, what it shows, and what a damaged file does.</summary>
public sealed class StoredNotificationsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder, shown list and log
    /// start empty and no case sees another's file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-notes-").FullName;
    private readonly IClock _previousClock = Clock.Current;
    private readonly List<LocalNotification> _shown = [];
    private readonly List<(LogLevel Level, string Message)> _log = [];

    /// <summary>
    /// The base notification that tests vary with "with" expressions. Comparisons are by value, so
    /// a copy read back from disk equals this one. The half minute in 1000.5 lets a test stand just
    /// before it (1000) and after it (1500).
    /// </summary>
    private static readonly LocalNotification s_full = new("bank", "Bank Full", "Collect Your Money", true, 1000.5);

    public StoredNotificationsTests()
    {
        Clock.Current = new FixedClock(0, StoreHost.UtcNow);
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Log.Written is static, so a handler left on it would keep collecting the lines of later
        // tests.
        Log.Written -= OnLog;
        Clock.Current = _previousClock;
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(LogLevel level, string message) => _log.Add((level, message));

    private string FilePath => Path.Combine(_dir, StoredNotifications.FileName);

    /// <summary>A fresh instance, as the next run of the game makes.</summary>
    private StoredNotifications NextRun() => new(() => _dir, _shown.Add);

    /// <summary>
    /// Has to come before Schedule unless the file already holds the channel, because a
    /// notification on an unknown channel is refused. The values match the channel in the
    /// hand-written files below, where 4 is the importance.
    /// </summary>
    private static void RegisterBank(StoredNotifications n) => n.RegisterChannel("bank", "Default Channel", "Generic Notification", 4);

    [Fact]
    public void A_schedule_outlives_the_run_and_a_due_notification_is_shown_once()
    {
        var first = NextRun();
        RegisterBank(first);
        // The later one goes in first, so the order expected below (1000.5, then 2000) shows that
        // Pending is sorted by due time and not by order of scheduling.
        first.Schedule(s_full with { FireAtMinutes = 2000 });
        first.Schedule(s_full);
        // A write goes through a ".tmp" file next to the real one, and a finished write must not
        // leave it behind.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var second = NextRun();
        Assert.Equal([s_full, s_full with { FireAtMinutes = 2000 }], second.Pending);
        // 1000 is short of 1000.5, so nothing is shown. At 1500 the first one is due, and the call
        // at 1600 must not show it again.
        second.DeliverDue(1000);
        Assert.Empty(_shown);
        second.DeliverDue(1500);
        second.DeliverDue(1600);
        Assert.Equal([s_full], _shown);

        // A third run proves that the delivery was saved to the file and not just remembered by
        // the second instance.
        Assert.Equal([s_full with { FireAtMinutes = 2000 }], NextRun().Pending);
    }

    [Fact]
    public void Cancel_all_empties_the_schedule_for_the_next_run_too()
    {
        var first = NextRun();
        RegisterBank(first);
        first.Schedule(s_full);
        first.CancelAll();
        Assert.Empty(first.Pending);

        var second = NextRun();
        Assert.Empty(second.Pending);
        // The latest possible time makes anything still scheduled due, so an empty list means that
        // nothing survived the cancel.
        second.DeliverDue(double.MaxValue);
        Assert.Empty(_shown);
    }

    [Fact]
    public void A_notification_on_an_unregistered_channel_is_refused()
    {
        var n = NextRun();
        n.Schedule(s_full);
        Assert.Empty(n.Pending);
        Assert.Contains(_log, static l => l.Level == LogLevel.Error && l.Message.Contains("channel 'bank' is not registered", StringComparison.Ordinal));
    }

    /// <summary>
    /// Four kinds of damage: JSON that breaks off, valid JSON of the wrong shape, bytes that are no
    /// JSON, and a literal null, which parses without error but yields no schedule.
    /// </summary>
    [Theory]
    [InlineData("{ \"pending\": [ { \"title\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("null")]
    public void A_damaged_schedule_file_is_moved_aside_and_the_schedule_starts_empty(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var n = NextRun();

        Assert.Empty(n.Pending);
        // The name ends in a part that varies, hence the wildcard. Assert.Single also returns the
        // path, which the log line must mention so that a reader can find the old content.
        var aside = Assert.Single(Directory.GetFiles(_dir, StoredNotifications.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message.Contains(aside, StringComparison.Ordinal));

        // The same instance must still be able to save after the damaged file was moved away.
        RegisterBank(n);
        n.Schedule(s_full);
        Assert.Equal([s_full], NextRun().Pending);
    }

    [Fact]
    public void Entries_no_one_could_show_are_dropped_and_the_rest_kept()
    {
        // Of the pending entries, the null and the one with a null title are dropped, and the null
        // channel is skipped. The one complete entry equals s_full.
        File.WriteAllText(FilePath, """
            { "channels": [ { "id": "bank", "name": "Default Channel", "description": "Generic Notification", "importance": 4 }, null ],
              "pending": [ null, { "channel": "bank", "title": null, "text": "x", "fireAtMinutes": 5 },
                           { "channel": "bank", "title": "Bank Full", "text": "Collect Your Money", "showTimestamp": true, "fireAtMinutes": 1000.5 } ] }
            """);
        var n = NextRun();
        Assert.Equal([s_full], n.Pending);
        // No RegisterBank here: the schedule is accepted because the channel was read from the
        // file.
        n.Schedule(s_full with { FireAtMinutes = 1 });
        Assert.Equal(2, n.Pending.Count);
    }

    /// <summary>A folder where the temporary file goes makes every write fail, even for root.</summary>
    private string BlockWrites() => Directory.CreateDirectory(FilePath + ".tmp").FullName;

    [Fact]
    public void After_a_failed_write_the_schedule_reads_as_the_file_holds_it()
    {
        var n = NextRun();
        RegisterBank(n);
        n.Schedule(s_full);
        var block = BlockWrites();

        // The cancel cannot be saved, so it must not appear to have worked: memory goes back to
        // what the file still holds, and both this run and the next report the notification.
        n.CancelAll();
        Assert.Contains(_log, static l => l.Level == LogLevel.Error && l.Message.StartsWith("Stored notifications could not be written", StringComparison.Ordinal));
        Assert.Equal([s_full], n.Pending);
        Assert.Equal([s_full], NextRun().Pending);

        // With the folder gone the temporary file can be written again, and the same call now
        // takes effect in memory and on disk.
        Directory.Delete(block);
        n.CancelAll();
        Assert.Empty(n.Pending);
        Assert.Empty(NextRun().Pending);
    }

    [Fact]
    public void A_due_notification_whose_removal_cannot_be_saved_is_shown_once_this_run_and_dropped_at_the_next_write()
    {
        var n = NextRun();
        RegisterBank(n);
        n.Schedule(s_full);
        var block = BlockWrites();

        // Unlike a failed cancel, a failed save after delivery does not bring the notification
        // back. Otherwise the call at 2001 would show it a second time.
        n.DeliverDue(2000);
        n.DeliverDue(2001);
        Assert.Equal([s_full], _shown);
        Assert.Empty(n.Pending);

        Directory.Delete(block);
        var later = s_full with { FireAtMinutes = 5000 };
        // This write saves the whole schedule as memory has it, so the delivered notification
        // disappears from the file along the way.
        n.Schedule(later);
        Assert.Equal([later], NextRun().Pending);
    }

    [Fact]
    public void A_pile_of_due_reminders_is_shown_as_a_few_with_one_log_line()
    {
        var n = NextRun();
        RegisterBank(n);
        // 5000 copies of one reminder are due at minutes 0 to 4999, and ten different ones at 10
        // to 19, which makes 5010. In order of time the first three that differ are Bank Full at
        // 0, Other 0 at 10 and Other 1 at 11; the copies in between count as repeats.
        var pending = Enumerable.Range(0, 5000).Select(static i => s_full with { FireAtMinutes = i })
            .Concat(Enumerable.Range(0, 10).Select(static i => s_full with { Title = $"Other {i}", FireAtMinutes = 10 + i }));
        File.WriteAllText(FilePath, System.Text.Json.JsonSerializer.Serialize(new
        {
            channels = new[] { new { id = "bank", name = "Default Channel", description = "Generic Notification", importance = 4 } },
            pending,
        }));
        _log.Clear();

        NextRun().DeliverDue(1_000_000);

        Assert.Equal([s_full with { FireAtMinutes = 0 }, s_full with { Title = "Other 0", FireAtMinutes = 10 }, s_full with { Title = "Other 1", FireAtMinutes = 11 }], _shown);
        Assert.Equal("5010 reminders were due at once; 3 shown, the others were repeats or past the first 3.", Assert.Single(_log).Message);
        // The reminders that were not shown are used up as well, so they do not come back in the
        // next run.
        Assert.Empty(NextRun().Pending);
    }

    [Fact]
    public void Without_a_data_folder_the_schedule_is_kept_in_memory()
    {
        // An empty folder path means there is nowhere to write, yet scheduling and delivery go on
        // working from memory.
        var n = new StoredNotifications(static () => "", _shown.Add);
        RegisterBank(n);
        n.Schedule(s_full);
        Assert.Equal([s_full], n.Pending);
        n.DeliverDue(2000);
        Assert.Equal([s_full], _shown);
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
