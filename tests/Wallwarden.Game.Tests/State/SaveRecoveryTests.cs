using Wallwarden.Engine.Storage;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

public sealed class SaveRecoveryTests : IDisposable
{
    private const string DamagedKey = "save.damaged.20240506-070809";

    private readonly StoreHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Encoded(int coin) => Helper.Serialize(new SaveData { coin = coin });

    [Theory]
    [InlineData("garbage that is not base64", true, 999)]
    [InlineData("garbage that is not base64", false, 455)]
    [InlineData("VGhpcyBpcyBub3QgYSByZWNvcmQ=", true, 999)]
    [InlineData("", false, 455)]
    public void A_damaged_record_is_kept_aside_and_the_last_good_copy_or_a_new_record_is_loaded(string damaged, bool hasLastGood, int coin)
    {
        Prefs.SetString(SaveSerial.PrefsKey, damaged);
        if (hasLastGood) Prefs.SetString(SaveSerial.LastGoodKey, Encoded(999));

        var store = _host.Start();
        store.LoadGame();

        Assert.Equal(coin, store.GetCoin());
        Assert.Equal(damaged, Prefs.GetString(SaveSerial.PrefsKey));
        Assert.Equal(damaged, Prefs.GetString(DamagedKey));
        Assert.Single(Prefs.Store.Keys, static k => k.StartsWith(SaveSerial.DamagedKeyPrefix, StringComparison.Ordinal));
        Assert.Contains(_host.LogLines, static l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains($"kept under '{DamagedKey}'", StringComparison.Ordinal));
        Assert.Contains(_host.LogLines, l => l.Contains(hasLastGood ? "Loaded the last good record" : "starting with a new record", StringComparison.Ordinal));
        Assert.DoesNotContain(_host.LogLines, static l => l.Contains(Helper.key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_damaged_record_is_replaced_only_by_the_next_real_save()
    {
        Prefs.SetString(SaveSerial.PrefsKey, "damaged");
        Prefs.SetString(SaveSerial.LastGoodKey, Encoded(999));
        var store = _host.Start();
        _host.Host.Steps(3);
        Assert.Equal("damaged", Prefs.GetString(SaveSerial.PrefsKey));

        store.AddWallLevel();

        var saved = Helper.Deserialize<SaveData>(Prefs.GetString(SaveSerial.PrefsKey));
        Assert.Equal((999, 2), (saved.coin, saved.wallLevel));
        Assert.Equal("damaged", Prefs.GetString(DamagedKey));
    }

    [Fact]
    public void A_record_that_decodes_at_load_becomes_the_last_good_copy()
    {
        var good = Encoded(321);
        Prefs.SetString(SaveSerial.PrefsKey, good);

        var store = _host.Start();

        Assert.Equal(321, store.GetCoin());
        Assert.Equal(good, Prefs.GetString(SaveSerial.LastGoodKey));
    }
}
