/*
 * Checks how PreferenceStore saves, loads and recovers, using real files in a temporary folder for
 * each test. Constructing a store loads the file, so tests write with one store and read back with
 * a new one. A damaged file is moved aside and the ".bak" copy is loaded in its place; without a
 * readable backup the store starts empty. Log messages are collected through the static
 * Log.Written event, because what the user is told, and how often, is part of what is checked.
 * Retry timing runs on a manual clock, and one test saves from a second thread.
 */
using System.Text;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Tests.Support;

namespace Wallwarden.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-prefs-").FullName;
    private readonly List<(LogLevel Level, string Message)> _log = [];

    /// <summary>
    /// The event is static, so Dispose has to unsubscribe, or this list would go on collecting
    /// messages from later tests.
    /// </summary>
    public PreferenceStoreTests() => Log.Written += OnLog;

    public void Dispose()
    {
        Log.Written -= OnLog;
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(LogLevel level, string message)
    {
        // Messages may come from another thread, as in the test that saves from one, and List is
        // not made for concurrent adds.
        lock (_log) _log.Add((level, message));
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Makes one write per call, however many values are given. A second call on the same path
    /// therefore turns the first call's file into the backup.
    /// </summary>
    private static PreferenceStore Saved(string path, params (string Key, int Value)[] values)
    {
        var store = new PreferenceStore(path);
        foreach (var (k, v) in values) store.SetInt(k, v);
        store.Save();
        return store;
    }

    [Fact]
    public void Changes_are_written_once_at_the_frame_end_and_read_back()
    {
        using (var host = new GameHost(new HostOptions { DataDir = _dir, LogToFile = false, StrictErrors = true }))
        {
            host.RegisterScene(0, "empty", static () => { });
            host.Start(0);
            Prefs.SetInt("gold", 5);
            Prefs.SetString("name", "Ada");
            Prefs.SetFloat("volume", 0.25f);
            host.Step();
            // Nothing has changed since the first step wrote all three values, so this frame must
            // not write again.
            host.Step();
            Assert.Equal(1, Prefs.Store.WriteCount);
        }
        // The host is disposed by now, so these values can come only from the file.
        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(5, again.GetInt("gold"));
        Assert.Equal("Ada", again.GetString("name"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Fact]
    public void Each_write_replaces_the_file_and_keeps_the_previous_copy_as_bak()
    {
        var store = Saved(PrefsPath, ("gold", 1));
        Assert.False(File.Exists(PrefsPath + ".bak"));
        store.SetInt("gold", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("gold"));
        // The backup is a complete preference file, so a store can open it directly.
        Assert.Equal(1, new PreferenceStore(PrefsPath + ".bak").GetInt("gold"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Covers cut-off, empty, wrongly shaped and wrongly encoded content. Rows with false have no
    /// backup to fall back on.
    /// </summary>
    [Theory]
    [InlineData("{ \"gold\": 3", true)]
    [InlineData("", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("\u00ff\u00fe garbage", true)]
    [InlineData("{ \"gold\": 3", false)]
    [InlineData("not json at all", false)]
    // A byte that is not UTF-8 in a key name, in a text value; an escape that is no character; a key twice.
    [InlineData("{ \"g\u00ffld\": 3 }", true)]
    [InlineData("{ \"save\": \"A\u00ffa\" }", true)]
    [InlineData("{ \"save\": \"\\ud800\" }", true)]
    [InlineData("{ \"save\": \"A\u00ffa\" }", false)]
    [InlineData("{ \"gold\": 3, \"gold\": 4 }", true)]
    public void A_damaged_file_is_moved_aside_untouched_and_the_last_good_copy_loads(string damaged, bool hasBackup)
    {
        var bytes = Encoding.Latin1.GetBytes(damaged);
        if (hasBackup)
        {
            // Two saves are needed to get a backup: it holds 9 while the file holds 10, so reading
            // 9 proves where the value came from.
            var store = Saved(PrefsPath, ("gold", 9));
            store.SetInt("gold", 10);
            store.Save();
        }
        File.WriteAllBytes(PrefsPath, bytes);

        var loaded = new PreferenceStore(PrefsPath);

        Assert.Equal(hasBackup ? 9 : 0, loaded.GetInt("gold"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        // The user's damaged data is kept byte for byte, in case something can still be rescued
        // from it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Loading from the backup must not use it up.
        Assert.Equal(hasBackup, File.Exists(PrefsPath + ".bak"));
        // One problem gives one line, which tells both where the damaged file went and what was
        // loaded instead.
        var line = Assert.Single(_log, static l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"kept it as {aside}", line.Message);
        Assert.Contains(hasBackup ? "loaded the previous good copy" : "the preferences start empty", line.Message);
        Assert.Equal("", loaded.GetString("save"));
        // Loading again gives the same value. With no backup, loading alone does not create a
        // file.
        if (hasBackup) Assert.Equal(9, new PreferenceStore(PrefsPath).GetInt("gold"));
        else Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_file_far_larger_than_any_the_game_writes_is_damage()
    {
        var store = Saved(PrefsPath, ("gold", 9));
        store.SetInt("gold", 10);
        store.Save();
        // This is well-formed JSON, 14 bytes over the limit because of the text around the
        // letters, so size alone makes it count as damage.
        var huge = Encoding.UTF8.GetBytes("{ \"save\": \"" + new string('A', (int)PreferenceStore.MaxFileBytes) + "\" }");
        File.WriteAllBytes(PrefsPath, huge);

        var loaded = new PreferenceStore(PrefsPath);

        Assert.Equal(9, loaded.GetInt("gold"));
        // The oversized file is moved aside whole, not cut down to the limit.
        Assert.Equal(huge.Length, new FileInfo(Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"))).Length);
        Assert.Contains(_log, static l => l.Level == LogLevel.Error && l.Message.Contains("more than the 4,194,304 it may", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreadable_previous_copy_is_kept_aside_too_so_no_later_write_replaces_it(bool fileDamaged)
    {
        // Without a main file the store turns to this backup, which is unreadable too.
        File.WriteAllText(PrefsPath + ".bak", "damaged backup");
        if (fileDamaged) File.WriteAllText(PrefsPath, "damaged file");

        var store = new PreferenceStore(PrefsPath);
        store.SetInt("gold", 1);
        store.Save();
        // The second save matters: it turns the first save's file into the new ".bak", which would
        // overwrite the damaged one had it stayed there.
        store.SetInt("gold", 2);
        store.Save();

        Assert.Contains("damaged backup", Directory.GetFiles(_dir, "prefs.json.bak.damaged-*").Select(File.ReadAllText));
        Assert.Equal(fileDamaged, Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).Contains("damaged file"));
        // Both files may be damaged, yet a single line reports it.
        var line = Assert.Single(_log, static l => l.Level != LogLevel.Info);
        Assert.Contains("prefs.json.bak could not be read", line.Message);
        Assert.Contains("the preferences start empty", line.Message);
    }

    [Fact]
    public void A_write_that_keeps_failing_is_logged_once_retried_after_growing_pauses_and_written_when_it_can()
    {
        // A manual clock lets 40 seconds of frames pass without waiting.
        var time = new ManualTime();
        var store = new PreferenceStore(PrefsPath, time);
        store.SetInt("gold", 1);
        // A good file has to exist first, so the test can show that failed writes leave it alone.
        store.Save();
        // A folder where the temporary file goes makes every write fail, even for root.
        var block = Directory.CreateDirectory(PrefsPath + ".tmp").FullName;
        store.SetInt("gold", 2);

        var tries = new List<int>();
        for (var second = 0; second < 40; second++)
        {
            for (var frame = 0; frame < 60; frame++)
            {
                var before = store.FailedWrites;
                store.SaveWhenDue();
                // Notes the second of each failed attempt; frames inside a pause do not try and so
                // add nothing.
                if (store.FailedWrites > before) tries.Add(second);
                time.Advance(TimeSpan.FromSeconds(1 / 60.0));
            }
        }

        // The pause doubles after each failure: 1, 2, 4, 8 and 16 seconds lead from 0 to 1, 3, 7,
        // 15 and 31.
        Assert.Equal([0, 1, 3, 7, 15, 31], tries);
        Assert.NotNull(store.WriteError);
        // The change stays pending in memory while the file still holds the last good value.
        Assert.True(store.IsDirty);
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("gold"));
        // Six attempts failed, but just the first is logged, so a full disk does not flood the
        // log.
        Assert.Single(_log, static l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not write preferences", StringComparison.Ordinal));

        Directory.Delete(block);
        // The longest possible pause has then passed, so the next call is due however far the
        // pause had grown.
        time.Advance(PreferenceStore.MaxRetryPause);
        store.SaveWhenDue();

        Assert.Null(store.WriteError);
        // Success resets the count, so a later failure starts over; the message below still names
        // the six attempts.
        Assert.Equal(0, store.FailedWrites);
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("gold"));
        Assert.Contains(_log, static l => l.Level == LogLevel.Info && l.Message.Contains("again, after 6 failed attempts", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_from_another_thread_never_interleaves_with_the_main_threads_changes()
    {
        var store = new PreferenceStore(PrefsPath);
        // One token ends both loops, so saving and changing overlap for the whole time.
        using var stop = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        // An exception that escapes a thread ends the process, so it is caught there and checked
        // on the test's thread.
        Exception? crashSide = null;
        var saves = 0;
        var crash = new Thread(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // TrySave waits up to the given time for the store and returns false if it
                    // cannot have it; false here would mean the two threads block each other.
                    Assert.True(store.TrySave(TimeSpan.FromSeconds(5)));
                    saves++;
                }
            }
            catch (Exception e)
            {
                crashSide = e;
            }
        });
        crash.Start();
        var n = 0;
        while (!stop.IsCancellationRequested)
        {
            store.SetInt("k" + (n % 500), n);
            // Deleting makes the set of keys shrink as well as grow during saves. For n = 14 this
            // removes k7.
            if (n % 7 == 0) store.DeleteKey("k" + (n % 500 / 2));
            n++;
        }
        // Join comes before the checks so that saves and crashSide are final and visible to this
        // thread.
        crash.Join();
        // Picks up changes made after the other thread's last save, so file and memory can be
        // compared.
        store.Save();

        Assert.Null(crashSide);
        // Guards against a run in which hardly any saves took place and nothing was really tested.
        Assert.True(saves > 10);
        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(store.Keys.Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_file_with_a_previous_copy_beside_it_loads_that_copy()
    {
        var store = Saved(PrefsPath, ("gold", 4));
        store.SetInt("gold", 5);
        store.Save();
        // Leaves only the backup, which holds 4, as after a crash between two renames.
        File.Delete(PrefsPath);
        Assert.Equal(4, new PreferenceStore(PrefsPath).GetInt("gold"));
    }

    [Fact]
    public void Damage_twice_in_a_row_keeps_both_damaged_copies()
    {
        Saved(PrefsPath, ("gold", 1));
        // This store loads gold = 1 and saves 2, so the file holds 2 and the backup 1.
        Saved(PrefsPath, ("gold", 2));
        File.WriteAllText(PrefsPath, "first damage");
        // Built for its side effect: loading moves the damaged file aside and frees the path for
        // the next one.
        _ = new PreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second damage");
        var loaded = new PreferenceStore(PrefsPath);

        // The backup served both loads and still holds its value.
        Assert.Equal(1, loaded.GetInt("gold"));
        // Both loads may fall within the same second, so the copies need distinct names. Sorting
        // by content keeps the check independent of those names.
        var kept = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first damage", "second damage"], kept);
    }
}
