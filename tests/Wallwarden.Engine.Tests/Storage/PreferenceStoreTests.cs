using System.Text;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;

namespace Wallwarden.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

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
            host.Step();
            Assert.Equal(1, Prefs.Store.WriteCount);
        }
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
        Assert.Equal(1, new PreferenceStore(PrefsPath + ".bak").GetInt("gold"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Theory]
    [InlineData("{ \"gold\": 3", true)]
    [InlineData("", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("\u00ff\u00fe garbage", true)]
    [InlineData("{ \"gold\": 3", false)]
    [InlineData("not json at all", false)]
    public void A_damaged_file_is_moved_aside_untouched_and_the_last_good_copy_loads(string damaged, bool hasBackup)
    {
        var bytes = Encoding.Latin1.GetBytes(damaged);
        if (hasBackup)
        {
            var store = Saved(PrefsPath, ("gold", 9));
            store.SetInt("gold", 10);
            store.Save();
        }
        File.WriteAllBytes(PrefsPath, bytes);

        var loaded = new PreferenceStore(PrefsPath);

        Assert.Equal(hasBackup ? 9 : 0, loaded.GetInt("gold"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(hasBackup, File.Exists(PrefsPath + ".bak"));
        if (hasBackup) Assert.Equal(9, new PreferenceStore(PrefsPath).GetInt("gold"));
        else Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_missing_file_with_a_previous_copy_beside_it_loads_that_copy()
    {
        var store = Saved(PrefsPath, ("gold", 4));
        store.SetInt("gold", 5);
        store.Save();
        File.Delete(PrefsPath);
        Assert.Equal(4, new PreferenceStore(PrefsPath).GetInt("gold"));
    }

    [Fact]
    public void Damage_twice_in_a_row_keeps_both_damaged_copies()
    {
        Saved(PrefsPath, ("gold", 1));
        Saved(PrefsPath, ("gold", 2));
        File.WriteAllText(PrefsPath, "first damage");
        _ = new PreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second damage");
        var loaded = new PreferenceStore(PrefsPath);

        Assert.Equal(1, loaded.GetInt("gold"));
        var kept = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first damage", "second damage"], kept);
    }
}
