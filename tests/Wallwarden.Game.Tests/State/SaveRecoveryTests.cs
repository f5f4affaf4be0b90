/*
 * Checks what a start does when the stored save record is damaged: which copy is loaded, what is
 * kept aside and what is logged. The first class plants entries straight into Prefs before
 * starting a StoreHost; the second writes the bytes of prefs.json and its backup, then starts a
 * real host on that folder. Coin amounts tell the copies apart: 999 marks the last good record,
 * 777 the one in the backup file, and 455 is what a new record holds. The damage must be planted
 * before Start, because the start itself loads the record.
 */
using System.Text;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// The tests name the whole key in advance, so its ending has to come out the same on every
    /// run.
    /// </summary>
    private const string DamagedKey = "save.damaged.20240506-070809";

    private readonly StoreHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Planted without an integrity check entry beside it, and such a record still loads.
    /// </summary>
    private static string Encoded(int coin) => Helper.Serialize(new SaveData { coin = coin });

    /// <summary>
    /// With a last good copy its 999 coins are expected; without one, the 455 of a new record.
    /// </summary>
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
        // Start has already loaded once. This second load meets the same damaged text again, and
        // the single-key assertion below requires that it leaves no further copy.
        store.LoadGame();

        Assert.Equal(coin, store.GetCoin());
        // Loading must leave the main entry as it was, even though another record is now in use.
        Assert.Equal(damaged, Prefs.GetString(SaveSerial.PrefsKey));
        Assert.Equal(damaged, Prefs.GetString(DamagedKey));
        Assert.Single(Prefs.Store.Keys, static k => k.StartsWith(SaveSerial.DamagedKeyPrefix, StringComparison.Ordinal));
        Assert.Contains(_host.LogLines, static l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains($"kept under '{DamagedKey}'", StringComparison.Ordinal));
        Assert.Contains(_host.LogLines, l => l.Contains(hasLastGood ? "Loaded the last good record" : "starting with a new record", StringComparison.Ordinal));
        // The cipher key must not reach the log through an error text.
        Assert.DoesNotContain(_host.LogLines, static l => l.Contains(Helper.key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_damaged_record_is_replaced_only_by_the_next_real_save()
    {
        Prefs.SetString(SaveSerial.PrefsKey, "damaged");
        Prefs.SetString(SaveSerial.LastGoodKey, Encoded(999));
        var store = _host.Start();
        // Running frames alone must not write the fallback record over the damaged one.
        _host.Host.Steps(3);
        Assert.Equal("damaged", Prefs.GetString(SaveSerial.PrefsKey));

        // This operation saves by itself, unlike AddCoin, so it is the first thing to replace the
        // damaged entry.
        store.AddWallLevel();

        var saved = Helper.Deserialize<SaveData>(Prefs.GetString(SaveSerial.PrefsKey));
        // 999 shows that the save grew from the last good record, and wall level 2 is the default
        // 1 plus the step just taken.
        Assert.Equal((999, 2), (saved.coin, saved.wallLevel));
        Assert.Equal("damaged", Prefs.GetString(DamagedKey));
    }

    [Fact]
    public void A_record_that_decodes_at_load_becomes_the_last_good_copy()
    {
        var good = Encoded(321);
        Prefs.SetString(SaveSerial.PrefsKey, good);

        // No LoadGame or save is called here, so the copy under LastGoodKey must come from the
        // start alone.
        var store = _host.Start();

        Assert.Equal(321, store.GetCoin());
        Assert.Equal(good, Prefs.GetString(SaveSerial.LastGoodKey));
    }
}

/// <summary>Damaged records in a real data folder: which copy loads, what is kept aside, and what the log says.</summary>
public sealed class SaveDamageTests : IDisposable
{
    private readonly SaveFolderHost _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Both times are set by hand because Damage is a static property, read outside the instance
    /// that fixes the clock. With times taken from the running clock, two calls with the same coins
    /// could give different texts, and the expected kept text would not match the planted one.
    /// </summary>
    private static string Encoded(int coin) => Helper.Serialize(new SaveData { coin = coin, lastTime = 1, AdlastTime = 1 });

    /// <summary>
    /// Encrypts hand-written XML the way a real record is, which allows contents that ToXml would
    /// not produce.
    /// </summary>
    private static string EncodedXml(string xml) => Helper.EncryptString(Helper.key, xml);

    /// <summary>
    /// Adds the matching check entry, so the text passes its integrity check and a test reaches
    /// whatever is wrong further in.
    /// </summary>
    private static (string, string)[] Save(string text) => SaveFolderHost.Record(SaveSerial.PrefsKey, SaveSerial.CheckKey, text);

    private static (string, string)[] LastGood(int coin) => SaveFolderHost.Record(SaveSerial.LastGoodKey, SaveSerial.LastGoodCheckKey, Encoded(coin));

    private static string Xml(string inner) => $"<SaveData>{inner}</SaveData>";

    /// <summary>Entries of prefs.json, of prefs.json.bak (null: none), the coins that load, a piece of the error line, and the raw text kept aside (null: no key).</summary>
    public static TheoryData<string, (string, string)[], (string, string)[]?, int, string, string?> Damage => new()
    {
        {
            "a text that fails its check",
            [(SaveSerial.PrefsKey, SaveFolderHost.Json(Encoded(321))), (SaveSerial.CheckKey, SaveFolderHost.Json(Helper.IntegrityCheck(Encoded(322)))), .. LastGood(999)],
            null, 999, "does not match its integrity check", Encoded(321)
        },
        {
            "the previous file's record comes before the last good one",
            [(SaveSerial.PrefsKey, SaveFolderHost.Json("garbage")), .. LastGood(999)],
            Save(Encoded(777)), 777, "not Base64", "garbage"
        },
        {
            "a key name hit by a flipped bit is not a first start",
            [("rave", SaveFolderHost.Json(Encoded(321))), .. LastGood(999)],
            null, 999, "the entry is missing, though the preferences hold an earlier record", null
        },
        { "a number", [(SaveSerial.PrefsKey, "12345"), .. LastGood(999)], null, 999, "not a text but 12345", "12345" },
        { "an object", [(SaveSerial.PrefsKey, "{\"a\":[1,2]}"), .. LastGood(999)], null, 999, "not a text but {", "{\"a\":[1,2]}" },
        { "null", [(SaveSerial.PrefsKey, "null"), .. LastGood(999)], null, 999, "not a text but null", "null" },
        {
            "an array shorter than its table",
            [.. Save(EncodedXml(Xml($"<coin>5</coin><points>{string.Concat(Enumerable.Repeat("<int>0</int>", 199))}</points>"))), .. LastGood(999)],
            null, 999, "'points' holds 199 entries, not 200", null
        },
        {
            "a text far longer than any record",
            [(SaveSerial.PrefsKey, SaveFolderHost.Json(new string('A', SaveSerial.MaxSaveTextLength + 1))), .. LastGood(999)],
            null, 999, "more than the 65,536 a record can be", null
        },
    };

    /// <summary>
    /// The first row pairs the text for 321 coins with the check of the text for 322, so it fails
    /// although it would decode. The row with a backup file shows the order of preference: its 777
    /// wins over the 999 of the last good copy. Where the entry is not a JSON string, its raw JSON
    /// is what must be kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_kept_aside_and_the_newest_good_copy_loads(string what, (string, string)[] prefs, (string, string)[]? bak, int coin, string why, string? keptRaw)
    {
        _folder.Write("prefs.json", SaveFolderHost.File(prefs));
        if (bak is not null) _folder.Write("prefs.json.bak", SaveFolderHost.File(bak));

        var store = _folder.Start();

        Assert.True(coin == store.GetCoin(), what);
        // One damaged start gives exactly one error line, whichever copy is loaded afterwards.
        var error = Assert.Single(_folder.LogLines, static l => l.Level == LogLevel.Error);
        Assert.Contains(why, error.Message);
        var kept = Prefs.Store.Keys.Where(static k => k.StartsWith(SaveSerial.DamagedKeyPrefix, StringComparison.Ordinal)).Select(static k => Prefs.Store.GetString(k)).ToList();
        // A null keptRaw means that no key may exist. The row with 199 points is the exception: a
        // copy may be kept there, but the table does not spell out its text.
        if (keptRaw is not null) Assert.Equal([keptRaw], kept);
        else Assert.True(kept.Count == 0 || why.Contains("199"), what);
        Assert.DoesNotContain(kept, static k => k.Length > SaveSerial.MaxSaveTextLength);
    }

    [Fact]
    public void A_text_too_long_for_a_key_is_kept_by_a_copy_of_the_whole_file()
    {
        // One character over the limit, the shortest text that is too long for a key.
        var bytes = SaveFolderHost.File([(SaveSerial.PrefsKey, SaveFolderHost.Json(new string('A', SaveSerial.MaxSaveTextLength + 1))), .. LastGood(999)]);
        _folder.Write("prefs.json", bytes);

        _folder.Start();

        // The copy must match the file byte for byte, so the last good entry is in it as well.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Dir, "prefs.json.damaged-*"))));
    }

    [Fact]
    public void A_key_name_hit_by_a_flipped_bit_keeps_the_real_record_readable_at_every_later_start()
    {
        _folder.Write("prefs.json", SaveFolderHost.File([("rave", SaveFolderHost.Json(Encoded(321))), .. LastGood(999)]));

        _folder.Start();
        // The second run reads the folder as the first one left it, so anything the first run
        // overwrote would show here.
        var second = _folder.Start();

        Assert.Equal(999, second.GetCoin());
        Assert.Equal(Encoded(999), Prefs.GetString(SaveSerial.LastGoodKey));
        // The misnamed entry still holds the player's real record, so it must outlive both starts.
        Assert.Equal(Encoded(321), Prefs.GetString("rave"));
    }

    [Fact]
    public void A_byte_that_is_not_UTF8_inside_the_save_text_is_damage_of_the_file_and_the_backup_loads()
    {
        var text = Encoded(321);
        var bytes = SaveFolderHost.File(Save(text));
        // The search starts behind the 13 bytes that open the file and the value, so the match
        // falls inside the save text and not in the key name. 0xFF cannot occur in valid UTF-8,
        // which makes the whole file unreadable and not just this entry.
        bytes[Array.IndexOf(bytes, (byte)text[40], Encoding.UTF8.GetByteCount("{\n  \"save\": \""))] = 0xFF;
        _folder.Write("prefs.json", bytes);
        _folder.Write("prefs.json.bak", SaveFolderHost.File(Save(Encoded(777))));

        var store = _folder.Start();

        Assert.Equal(777, store.GetCoin());
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Dir, "prefs.json.damaged-*"))));
        Assert.Contains(_folder.LogLines, static l => l.Level == LogLevel.Error && l.Message.Contains("not valid UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_lacking_most_elements_loads_with_defaults_names_them_and_keeps_its_text_aside()
    {
        // Just two elements are present, and the text passes its check, so the record is
        // incomplete but not refused.
        var text = EncodedXml(Xml("<coin>50</coin><gem>3</gem>"));
        _folder.Write("prefs.json", SaveFolderHost.File(Save(text)));

        var store = _folder.Start();
        // This saves over the main entry, so the original text can then be found only under the
        // damaged key checked at the end.
        store.AddWallLevel();

        Assert.Equal((50, 3, 1), (store.GetCoin(), store.GetGem(), store.GetLevel()));
        // A warning and not an error, because the record itself is used.
        var line = Assert.Single(_folder.LogLines, static l => l.Level == LogLevel.Warning);
        // Names come in field order. Coin and gem would stand between BankLevel and Xp, and are
        // left out because they were read.
        Assert.Contains("lacks waveLevel, wallLevel, ArchersLevel, BankLevel, Xp, Exp,", line.Message);
        Assert.Contains(Prefs.Store.Keys, k => k.StartsWith(SaveSerial.DamagedKeyPrefix, StringComparison.Ordinal) && Prefs.GetString(k) == text);
    }

    [Fact]
    public void Values_the_game_never_writes_are_brought_into_range_with_a_log_line()
    {
        var all = new SaveData { coin = -5, gem = -1, waveLevel = 0, level = -3, Exp = float.NaN, lastTime = 1E+300, AdlastTime = double.NegativeInfinity };
        all.characters[2] = -4;
        // Serialized and given its check in the normal way, so the record decodes and nothing but
        // its values is out of range.
        _folder.Write("prefs.json", SaveFolderHost.File(Save(Helper.Serialize(all))));

        var d = _folder.Start().GetSaveData();

        // Coins and gems are raised to 0 but levels to 1, NaN experience becomes 0, and unusable
        // times become the current time.
        Assert.Equal((0, 0, 1, 1, 0f), (d.coin, d.gem, d.waveLevel, d.level, d.Exp));
        Assert.Equal((StoreHost.Now, StoreHost.Now, 1), (d.lastTime, d.AdlastTime, d.characters[2]));
        var line = Assert.Single(_folder.LogLines, static l => l.Level == LogLevel.Warning);
        // All changes share one line, in the order of the record's fields and not of the
        // initializer above.
        Assert.Contains("brought into range: waveLevel 0 → 1, coin -5 → 0, gem -1 → 0, Exp NaN → 0, level -3 → 1, characters[2] -4 → 1, lastTime 1E+300 → now, AdlastTime -Infinity → now", line.Message);
    }

    [Fact]
    public void Only_the_newest_few_damaged_records_are_kept()
    {
        // Two runs more than the limit: with three kept, runs 0 to 4 leave damage 4, 3 and 2.
        for (var i = 0; i < SaveSerial.KeptDamagedRecords + 2; i++)
        {
            // Writing the file replaces it whole, so the copies kept by the previous run are
            // carried over by hand. Kept reads them from the live preferences and therefore has to
            // run before the next Start.
            _folder.Write("prefs.json", SaveFolderHost.File([(SaveSerial.PrefsKey, SaveFolderHost.Json($"damage {i}")), .. Kept()]));
            _folder.Start();
        }

        // Kept sorts the keys in descending order, so newest first holds only if later keys sort
        // higher. Its values are raw JSON and need decoding.
        Assert.Equal(["damage 4", "damage 3", "damage 2"], Kept().Select(static k => System.Text.Json.JsonSerializer.Deserialize<string>(k.Item2)!));
    }

    // The damaged keys the last run kept, as entries to write back.
    private static (string, string)[] Kept()
        => SaveSerial.Instance is null ? [] : [.. Prefs.Store.Keys.Where(static k => k.StartsWith(SaveSerial.DamagedKeyPrefix, StringComparison.Ordinal)).OrderDescending(StringComparer.Ordinal).Select(static k => (k, Prefs.Store.GetRawText(k)!))];
}
