using System.Globalization;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.State;

// A record that will not decode is never overwritten by the load: its text is copied to a
// time-stamped preference key (inside the store's atomic, backed-up file, so it needs no file
// code of its own), the game continues from the newest copy that does decode (the previous
// preferences file's record, then the last record that decoded at a start, else a new one),
// and "save" itself is replaced only by the player's next real save.
public sealed partial class SaveSerial
{
    /// <summary>The integrity check of the text under "save" (see <see cref="Helper.IntegrityCheck"/>).</summary>
    public const string CheckKey = "save.check";

    /// <summary>The stored text that last decoded at a start.</summary>
    public const string LastGoodKey = "save.lastgood";

    /// <summary>The integrity check of the last good text.</summary>
    public const string LastGoodCheckKey = "save.lastgood.check";

    /// <summary>Prefix of the keys that keep undecodable records, followed by a UTC time stamp.</summary>
    public const string DamagedKeyPrefix = "save.damaged.";

    /// <summary>Damaged records kept under their own keys; older ones are dropped when a new one is kept.</summary>
    public const int KeptDamagedRecords = 3;

    /// <summary>The longest save text read: a record of the game's is a few thousand characters, so a longer one is damage.</summary>
    public const int MaxSaveTextLength = 64 * 1024;

    private static void Store(string key, string checkKey, string text)
    {
        Prefs.SetString(key, text);
        Prefs.SetString(checkKey, Helper.IntegrityCheck(text));
    }

    // Refreshed at load, not at each save: the copy is text proven to decode, and the save on
    // every upgrade stays a single write.
    private static void KeepLastGood(string text)
    {
        if (Prefs.GetString(LastGoodKey) != text || !Prefs.HasKey(LastGoodCheckKey)) Store(LastGoodKey, LastGoodCheckKey, text);
    }

    // A missing record beside signs of an earlier one is damage (a key name hit by a flipped bit), not a first start.
    private static bool HadRecord()
        => Prefs.HasKey(LastGoodKey) || Prefs.HasKey(CheckKey) || Prefs.Store.PreviousCopy()?.HasKey(PrefsKey) == true;

    /// <summary>
    /// Reads the record under <paramref name="key"/> of a store; null when it is good, else why not.
    /// <paramref name="text"/> is what the entry holds (its raw JSON when it is not a text), null when it is missing.
    /// </summary>
    private static string? TryReadStored(PreferenceStore store, string key, string checkKey, out SaveData? record, out string? text)
    {
        record = null;
        text = store.GetRawText(key);
        if (text is null) return "the entry is missing";
        if (!text.StartsWith('"')) return $"the entry is not a text but {Clip(text)}";
        text = store.GetString(key);
        if (text.Length > MaxSaveTextLength)
            return string.Format(CultureInfo.InvariantCulture, "the text is {0:N0} characters long, more than the {1:N0} a record can be", text.Length, MaxSaveTextLength);
        // A record without a check (an older file, one written by another tool) still loads as before.
        if (store.HasKey(checkKey) && store.GetString(checkKey) != Helper.IntegrityCheck(text)) return $"the text does not match its integrity check under '{checkKey}'";
        var missing = new List<string>();
        try
        {
            record = Helper.DeserializeSave(text, missing);
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        if (missing.Count > 0)
        {
            // The written rule stands (defaults fill in), but the next save would overwrite the only full copy of what was there.
            Log.Warn($"The record under '{key}' lacks {string.Join(", ", missing)}; those take the values of a new record. Its text is kept under '{KeepDamaged(text)}'.");
        }
        var fixes = SaveDataRange.Fix(record, Clock.Current.NowMinutes);
        if (fixes.Count > 0) Log.Warn($"The record under '{key}' held values the game never writes, brought into range: {string.Join(", ", fixes)}.");
        return null;
    }

    private static SaveData Recover(string? damaged, string why)
    {
        var kept = damaged is null ? "" : $" Its text is kept under '{KeepDamaged(damaged)}' and stays in '{PrefsKey}' until the next save.";
        Log.Error($"The saved record under '{PrefsKey}' cannot be read: {why}.{kept}");
        if (Prefs.Store.PreviousCopy() is { } previous)
        {
            var previousWhy = TryReadStored(previous, PrefsKey, CheckKey, out var record, out _);
            if (previousWhy is null)
            {
                Log.Warn($"Loaded the record of the previous preferences file ({Prefs.Store.FilePath}{AtomicFile.BackupSuffix}).");
                return record!;
            }
            Log.Warn($"The record of the previous preferences file cannot be read either: {previousWhy}.");
        }
        if (Prefs.HasKey(LastGoodKey))
        {
            var lastGoodWhy = TryReadStored(Prefs.Store, LastGoodKey, LastGoodCheckKey, out var record, out _);
            if (lastGoodWhy is null)
            {
                Log.Warn($"Loaded the last good record from '{LastGoodKey}'.");
                return record!;
            }
            Log.Error($"The last good record under '{LastGoodKey}' cannot be read either: {lastGoodWhy}.");
        }
        Log.Warn("No readable earlier record: starting with a new record.");
        return new SaveData();
    }

    /// <summary>
    /// Copies the text to a damaged-record key, unless an earlier start already kept the same text;
    /// a text too long for a key is kept by a copy of the whole preferences file instead.
    /// </summary>
    private static string KeepDamaged(string damaged)
    {
        if (damaged.Length > MaxSaveTextLength) return Prefs.Store.KeepCopyAside() is { } file ? $"a copy of the preferences file, {file}" : "nothing: it could not be copied";
        var keys = DamagedKeys();
        foreach (var (k, _, _) in keys)
            if (Prefs.GetString(k) == damaged) return k;
        var stamp = Clock.Current.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // A second copy in the same second numbers on past every copy of that second, so the newest always sorts first.
        var n = 0;
        foreach (var (_, s, m) in keys)
            if (s == stamp) n = Math.Max(n, m);
        var key = n == 0 ? DamagedKeyPrefix + stamp : $"{DamagedKeyPrefix}{stamp}-{n + 1}";
        Prefs.SetString(key, damaged);
        // Newest first: the new key, then what was there; all past the few kept go.
        for (var i = KeptDamagedRecords - 1; i < keys.Count; i++) Prefs.DeleteKey(keys[i].Key);
        return key;
    }

    /// <summary>The damaged-record keys, newest first (by stamp, then by the number after it).</summary>
    private static List<(string Key, string Stamp, int N)> DamagedKeys()
    {
        var keys = new List<(string Key, string Stamp, int N)>();
        foreach (var k in Prefs.Store.Keys)
        {
            if (!k.StartsWith(DamagedKeyPrefix, StringComparison.Ordinal)) continue;
            var rest = k[DamagedKeyPrefix.Length..];
            var dash = rest.Length > 9 ? rest.IndexOf('-', 9) : -1;
            var n = dash > 0 && int.TryParse(rest.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var x) ? x : 1;
            keys.Add((k, dash > 0 ? rest[..dash] : rest, n));
        }
        keys.Sort(static (a, b) => a.Stamp == b.Stamp ? b.N.CompareTo(a.N) : string.CompareOrdinal(b.Stamp, a.Stamp));
        return keys;
    }

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
