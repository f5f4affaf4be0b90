using System.Globalization;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.State;

// A record that will not decode is never overwritten by the load: its text is copied to a
// time-stamped preference key (inside the store's atomic, backed-up file, so it needs no file
// code of its own), the game continues from the last copy that did decode (or a new record),
// and "save" itself is replaced only by the player's next real save.
public sealed partial class SaveSerial
{
    /// <summary>The stored text that last decoded at a start.</summary>
    public const string LastGoodKey = "save.lastgood";

    /// <summary>Prefix of the keys that keep undecodable records, followed by a UTC time stamp.</summary>
    public const string DamagedKeyPrefix = "save.damaged.";

    // Refreshed at load, not at each save: the copy is text proven to decode, and the save on
    // every upgrade stays a single write.
    private static void KeepLastGood(string text)
    {
        if (Prefs.GetString(LastGoodKey) != text) Prefs.SetString(LastGoodKey, text);
    }

    private static SaveData Recover(string damaged, InvalidDataException why)
    {
        var keptAs = KeepDamaged(damaged);
        Log.Error($"The saved record under '{PrefsKey}' cannot be read: {why.Message}. Its text is kept under '{keptAs}' and stays in '{PrefsKey}' until the next save.");
        var lastGood = Prefs.GetString(LastGoodKey);
        if (lastGood.Length > 0 && lastGood != damaged)
        {
            try
            {
                var record = Helper.Deserialize<SaveData>(lastGood);
                Log.Warn($"Loaded the last good record from '{LastGoodKey}'.");
                return record;
            }
            catch (InvalidDataException e)
            {
                Log.Error($"The last good record under '{LastGoodKey}' cannot be read either: {e.Message}.");
            }
        }
        Log.Warn("No readable earlier record: starting with a new record.");
        return new SaveData();
    }

    /// <summary>Copies the text to a damaged-record key, unless an earlier start already kept the same text.</summary>
    private static string KeepDamaged(string damaged)
    {
        foreach (var k in Prefs.Store.Keys)
            if (k.StartsWith(DamagedKeyPrefix, StringComparison.Ordinal) && Prefs.GetString(k) == damaged) return k;
        var stamp = DamagedKeyPrefix + Clock.Current.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var key = stamp;
        for (var n = 2; Prefs.HasKey(key); n++) key = $"{stamp}-{n}";
        Prefs.SetString(key, damaged);
        return key;
    }
}
