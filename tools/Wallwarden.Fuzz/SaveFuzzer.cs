using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.State;

namespace Wallwarden.Fuzz;

/// <summary>
/// Feeds damaged saves through the game's real load path: each input becomes a data folder
/// (prefs.json and maybe prefs.json.bak) on which a real host starts with the state store,
/// runs a frame (so the store writes what it keeps), saves as the wallet does at quit, and
/// starts again. Input <c>i</c> of seed <c>s</c> is always the same input, so a finding can be replayed alone.
/// </summary>
public sealed class SaveFuzzer
{
    /// <summary>An input that takes longer than this counts as a hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    private static readonly FuzzKind[] s_kinds = Enum.GetValues<FuzzKind>();

    private readonly string _dir;
    private readonly int _seed;
    private readonly string _textA;
    private readonly string _textB;
    private readonly byte[] _fileA;
    private readonly byte[] _fileB;
    private readonly List<(LogLevel Level, string Message)> _log = [];

    /// <param name="dir">A folder the fuzzer may fill and empty (a memory-backed one keeps it fast).</param>
    public SaveFuzzer(string dir, int seed)
    {
        _dir = dir;
        _seed = seed;
        Directory.CreateDirectory(dir);
        (_textA, _textB) = (Helper.Serialize(Records.Progressed(1)), Helper.Serialize(Records.Progressed(2)));
        _fileA = RealFile(_textA, _textB);
        _fileB = RealFile(_textB, _textB);
    }

    /// <summary>Ends the process on a true hang (the command sets one; a test's bounded slice needs none).</summary>
    public Watchdog? Watchdog { get; init; }

    /// <summary>Runs inputs <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> − 1.</summary>
    public FuzzFigures Run(int first, int count, TextWriter? progress = null)
    {
        var figures = new FuzzFigures();
        var quiet = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var i = first; i < first + count; i++)
            {
                One(i, figures);
                if (progress is not null && (i - first + 1) % 10_000 == 0)
                    progress.WriteLine($"  {i - first + 1:N0} inputs, {clock.Elapsed.TotalSeconds:0} s");
            }
        }
        finally
        {
            Log.Written -= OnLog;
            Log.ToConsole = quiet;
        }
        figures.Elapsed = clock.Elapsed;
        return figures;
    }

    /// <summary>The input of index <paramref name="i"/>: its kind and the files it writes (null: no such file).</summary>
    public (FuzzKind Kind, byte[]? Prefs, byte[]? Backup, string? Original) Make(int i)
    {
        // Not HashCode.Combine: its seed changes with every process, and an input must replay alike.
        var rng = new Random(unchecked((_seed * 1_000_003) ^ (i * 7919 + 17)));
        var kind = s_kinds[i % s_kinds.Length];
        var withBackup = rng.Next(2) == 0;
        switch (kind)
        {
            case FuzzKind.SaveFlip or FuzzKind.SaveFlipNoCheck:
                return (kind, SaveFile(FlipChar(_textA, rng), kind == FuzzKind.SaveFlip), withBackup ? _fileB : null, _textA);
            case FuzzKind.SaveTruncate or FuzzKind.SaveTruncateNoCheck:
                return (kind, SaveFile(_textA[..rng.Next(_textA.Length)], kind == FuzzKind.SaveTruncate), withBackup ? _fileB : null, _textA);
            case FuzzKind.FileFlip:
                {
                    var bytes = (byte[])_fileA.Clone();
                    bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                    return (kind, bytes, withBackup ? _fileB : null, _textA);
                }
            case FuzzKind.FileTruncate:
                return (kind, _fileA[..rng.Next(_fileA.Length)], withBackup ? _fileB : null, _textA);
            case FuzzKind.Splice or FuzzKind.SpliceNoCheck:
                {
                    // Half at a cipher-block boundary (64 Base64 characters are three blocks), where only one block comes out garbled.
                    int cutA, cutB;
                    if (rng.Next(2) == 0) cutA = cutB = 64 * rng.Next(1, Math.Min(_textA.Length, _textB.Length) / 64);
                    else (cutA, cutB) = (rng.Next(_textA.Length), rng.Next(_textB.Length));
                    return (kind, SaveFile(_textA[..cutA] + _textB[cutB..], kind == FuzzKind.Splice), withBackup ? _fileB : null, _textA);
                }
            default:
                {
                    var text = Helper.EncryptString(Helper.key, RandomXml.Document(rng));
                    return (kind, SaveFile(text, rng.Next(2) == 0), null, null);
                }
        }
    }

    private void One(int i, FuzzFigures f)
    {
        var (kind, prefs, backup, original) = Make(i);
        f.Count(kind);
        Clear();
        if (prefs is not null) File.WriteAllBytes(Path.Combine(_dir, "prefs.json"), prefs);
        if (backup is not null) File.WriteAllBytes(Path.Combine(_dir, "prefs.json.bak"), backup);
        var clock = Stopwatch.StartNew();
        Watchdog?.Begin(i);
        try
        {
            var record = Start(saveAtQuit: true, out var noticed);
            if (record is null)
            {
                f.NoStore.Add(i);
                return;
            }
            if (!Records.InRange(record)) f.OutOfRange.Add(i);
            var first = Helper.Serialize(record);
            // Any record but the one stored (the backup's included) is fine only with a warning or error in the log.
            if (original is not null && first != original && !noticed)
            {
                (kind is FuzzKind.SaveFlipNoCheck or FuzzKind.SaveTruncateNoCheck or FuzzKind.SpliceNoCheck ? f.SilentWithoutCheck : f.SilentWithCheck).Add(i);
                // A splice can leave exactly the other record's text: a good record, which no decoder can tell from the stored one.
                if (first == _textB) f.SilentAsOtherGoodRecord.Add(i);
            }
            var again = Start(saveAtQuit: false, out var noticedAgain);
            if (again is null || Helper.Serialize(again) != first || noticedAgain) f.RoundTrip.Add(i);
        }
        catch (Exception e)
        {
            f.Crashes.Add($"#{i} {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Watchdog?.End();
            var took = clock.Elapsed;
            if (took > f.Slowest) f.Slowest = took;
            if (took > HangLimit) f.Hangs.Add(i);
        }
    }

    /// <summary>Starts a host on the folder and returns the record it loaded (null: no store); <paramref name="noticed"/> tells whether it logged a warning or an error.</summary>
    private SaveData? Start(bool saveAtQuit, out bool noticed)
    {
        _log.Clear();
        SaveData? record;
        using (var host = new GameHost(new HostOptions { DataDir = _dir, StrictErrors = true, LogToFile = false }))
        {
            host.RegisterScene(0, "Save", static () => new GameObject("Save").AddComponent<SaveSerial>());
            host.World.LoadSceneNow(0);
            host.Step();
            var store = SaveSerial.Instance;
            record = store?.saveData;
            // The wallet saves the record as the game closes.
            if (saveAtQuit && store?.saveData is not null) store.SaveGame();
        }
        noticed = _log.Exists(static l => l.Level != LogLevel.Info);
        return record;
    }

    private void OnLog(LogLevel level, string message) => _log.Add((level, message));

    private void Clear()
    {
        foreach (var f in Directory.EnumerateFiles(_dir)) File.Delete(f);
        foreach (var d in Directory.EnumerateDirectories(_dir)) Directory.Delete(d, recursive: true);
    }

    // A bit of one character, kept inside ASCII so the file stays the JSON it was.
    private static string FlipChar(string text, Random rng)
    {
        var chars = text.ToCharArray();
        var at = rng.Next(chars.Length);
        chars[at] = (char)(chars[at] ^ (1 << rng.Next(7)));
        return new string(chars);
    }

    /// <summary>A prefs.json as the game writes it, holding the save text (with or without its check) and the last good record B.</summary>
    private byte[] SaveFile(string saveText, bool withCheck)
    {
        var store = new Dictionary<string, string> { [SaveSerial.PrefsKey] = saveText, [SaveSerial.LastGoodKey] = _textB, [SaveSerial.LastGoodCheckKey] = Helper.IntegrityCheck(_textB) };
        if (withCheck) store[SaveSerial.CheckKey] = Helper.IntegrityCheck(_textA);
        return Json(store);
    }

    /// <summary>The file the game itself writes: made through the real preference store.</summary>
    private byte[] RealFile(string save, string lastGood)
    {
        Clear();
        var path = Path.Combine(_dir, "prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("Tutorial", 10);
        store.SetInt("music", 1);
        store.SetInt("sound", 0);
        store.SetString(SaveSerial.PrefsKey, save);
        store.SetString(SaveSerial.CheckKey, Helper.IntegrityCheck(save));
        store.SetString(SaveSerial.LastGoodKey, lastGood);
        store.SetString(SaveSerial.LastGoodCheckKey, Helper.IntegrityCheck(lastGood));
        store.Save();
        var bytes = File.ReadAllBytes(path);
        Clear();
        return bytes;
    }

    private static byte[] Json(Dictionary<string, string> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in entries.OrderBy(static e => e.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}

/// <summary>What a fuzz run found, input indexes by finding.</summary>
// Read back from a worker's JSON into the lists as they stand.
[System.Text.Json.Serialization.JsonObjectCreationHandling(System.Text.Json.Serialization.JsonObjectCreationHandling.Populate)]
public sealed class FuzzFigures
{
    public Dictionary<FuzzKind, int> ByKind { get; } = [];

    /// <summary>"#input what was thrown".</summary>
    public List<string> Crashes { get; } = [];

    public List<int> Hangs { get; } = [];

    public List<int> NoStore { get; } = [];

    /// <summary>Damaged inputs that carried the integrity check and loaded as a different record without a warning or error.</summary>
    public List<int> SilentWithCheck { get; } = [];

    /// <summary>The same for inputs without the check (older files).</summary>
    public List<int> SilentWithoutCheck { get; } = [];

    /// <summary>Of the silent ones, those whose text had become exactly the other good record's.</summary>
    public List<int> SilentAsOtherGoodRecord { get; } = [];

    public List<int> OutOfRange { get; } = [];

    /// <summary>Inputs whose record, saved at quit, did not load back the same and without complaint at the next start.</summary>
    public List<int> RoundTrip { get; } = [];

    public TimeSpan Slowest { get; set; }

    public TimeSpan Elapsed { get; set; }

    public int Inputs => ByKind.Values.Sum();

    /// <summary>Nothing that counts against the game: no crash, hang, missing store, silent change under a check, value out of range or broken round trip.</summary>
    public bool Clean => Crashes.Count == 0 && Hangs.Count == 0 && NoStore.Count == 0 && SilentWithCheck.Count == 0 && OutOfRange.Count == 0 && RoundTrip.Count == 0;

    internal void Count(FuzzKind kind) => ByKind[kind] = ByKind.GetValueOrDefault(kind) + 1;

    /// <summary>Adds another run's findings (a worker's slice); the time is the longest of them.</summary>
    public void Add(FuzzFigures other)
    {
        foreach (var (k, n) in other.ByKind) ByKind[k] = ByKind.GetValueOrDefault(k) + n;
        Crashes.AddRange(other.Crashes);
        Hangs.AddRange(other.Hangs);
        NoStore.AddRange(other.NoStore);
        SilentWithCheck.AddRange(other.SilentWithCheck);
        SilentWithoutCheck.AddRange(other.SilentWithoutCheck);
        SilentAsOtherGoodRecord.AddRange(other.SilentAsOtherGoodRecord);
        OutOfRange.AddRange(other.OutOfRange);
        RoundTrip.AddRange(other.RoundTrip);
        if (other.Slowest > Slowest) Slowest = other.Slowest;
        if (other.Elapsed > Elapsed) Elapsed = other.Elapsed;
    }

    public override string ToString()
    {
        var b = new StringBuilder();
        b.AppendLine($"inputs: {Inputs:N0} ({string.Join(", ", ByKind.OrderBy(static k => k.Key).Select(static k => $"{k.Key} {k.Value:N0}"))})");
        b.AppendLine($"crashes: {Crashes.Count}{Sample(Crashes)}");
        b.AppendLine($"hangs (over {SaveFuzzer.HangLimit.TotalSeconds:0} s): {Hangs.Count}{Sample(Hangs)}; slowest input {Slowest.TotalMilliseconds:0.#} ms");
        b.AppendLine($"runs with no store: {NoStore.Count}{Sample(NoStore)}");
        b.AppendLine($"damaged inputs loaded as a different record without a log line: {SilentWithCheck.Count}{Sample(SilentWithCheck)} with the integrity check; {SilentWithoutCheck.Count}{Sample(SilentWithoutCheck)} without it (older files), {SilentAsOtherGoodRecord.Count} of which hold exactly the other good record's text");
        b.AppendLine($"records with values out of range after load: {OutOfRange.Count}{Sample(OutOfRange)}");
        b.AppendLine($"records not loading back the same and cleanly after the save at quit: {RoundTrip.Count}{Sample(RoundTrip)}");
        b.Append($"time: {Elapsed.TotalSeconds:0.0} s ({Inputs / Math.Max(Elapsed.TotalSeconds, 1e-9):N0} inputs a second)");
        return b.ToString();
    }

    private static string Sample<T>(IEnumerable<T> items)
    {
        var first = items.Take(5).ToList();
        return first.Count == 0 ? "" : $" (first: {string.Join("; ", first)})";
    }
}
