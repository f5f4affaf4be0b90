using System.Text.Json;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Storage;

/// <summary>
/// The key-value preference store, kept in one file. Changes are written at the end of the
/// frame that made them (or at once with <see cref="Save"/>) through <see cref="AtomicFile"/>:
/// the previous good copy stays beside the file as ".bak". A file that cannot be read is moved
/// aside with a time stamp, never overwritten, and the newest good copy is loaded. A write that
/// fails leaves the file as it was and the changes in memory; it is tried again after a pause
/// that grows while it keeps failing. Writes are locked, so a save from another thread (the
/// crash path) never interleaves with the main thread's.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The largest file read: ours stay far below it, so a larger one is damage and is kept aside.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The pause after the first failed write; it doubles with each failure up to <see cref="MaxRetryPause"/>.</summary>
    public static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(60);

    private static readonly JsonDocumentOptions s_read = new() { AllowDuplicateProperties = false };

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private bool _dirty;

    // The file the values came from, and the previous copy as it was found at load (recovery reads it).
    private string? _loadedFrom;
    private byte[]? _previousCopy;

    private string? _failure;
    private long _retryAt;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PreferenceStore() => _time = TimeProvider.System;

    /// <param name="path">The preferences file.</param>
    /// <param name="time">Time stamps of damaged copies and the pauses between failed writes (default: the system's).</param>
    public PreferenceStore(string path, TimeProvider? time = null)
    {
        _path = path;
        _time = time ?? TimeProvider.System;
        Load();
    }

    public string? FilePath => _path;

    public bool IsDirty => _dirty;

    /// <summary>How many times the file was written (tests and benchmarks read it).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Failed writes since the last one that succeeded; 0 while writes succeed.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Why the latest write failed; null once a write succeeds.</summary>
    public string? WriteError => _failure;

    /// <summary>Whether the latest write failed because the disk is full.</summary>
    public bool DiskFull { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The keys as they are now (a copy: the store may change while it is walked).</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            lock (_lock) return [.. _values.Keys];
        }
    }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    /// <summary>The entry exactly as its JSON reads (a number, an object, "null", a quoted text); null when there is no such key.</summary>
    public string? GetRawText(string key) => _values.TryGetValue(key, out var v) ? v.GetRawText() : null;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// The previous copy (".bak") as it was when this store was loaded, read-only and in memory;
    /// null when there was none or it could not be read.
    /// </summary>
    public PreferenceStore? PreviousCopy()
    {
        if (_previousCopy is null) return null;
        var copy = new PreferenceStore();
        return TryParse(_previousCopy, copy._values, out _) ? copy : null;
    }

    /// <summary>
    /// Keeps a copy of the file these preferences were read from, byte for byte and time-stamped,
    /// before a damaged value in it is overwritten; null when there is no such file or it cannot be copied.
    /// </summary>
    public string? KeepCopyAside()
    {
        if (_loadedFrom is null || !File.Exists(_loadedFrom)) return null;
        try
        {
            return AtomicFile.CopyAside(_loadedFrom, Stamp());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep a copy of {_loadedFrom}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes pending changes now, whatever pause a failed write asked for. A failure is logged when it is new and retried later.</summary>
    public void Save()
    {
        lock (_lock) WriteLocked();
    }

    /// <summary>
    /// The frame loop's save: writes pending changes unless a failed write asked for a pause
    /// that has not passed yet.
    /// </summary>
    public void SaveWhenDue()
    {
        if (!_dirty) return;
        if (FailedWrites > 0 && _time.GetTimestamp() < _retryAt) return;
        Save();
    }

    /// <summary>
    /// Writes pending changes from any thread, waiting at most <paramref name="wait"/> for a write
    /// under way on another; false when the changes could not be written.
    /// </summary>
    public bool TrySave(TimeSpan wait)
    {
        if (!_lock.TryEnter(wait)) return false;
        try
        {
            WriteLocked();
            return !_dirty;
        }
        finally
        {
            _lock.Exit();
        }
    }

    private void WriteLocked()
    {
        if (!_dirty) return;
        if (_path is null)
        {
            _dirty = false;
            return;
        }
        try
        {
            AtomicFile.Write(_path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return;
        }
        _dirty = false;
        WriteCount++;
        if (FailedWrites > 0) Log.Info($"Preferences written to {_path} again, after {FailedWrites} failed attempts.");
        FailedWrites = 0;
        _failure = null;
        DiskFull = false;
    }

    // Logged once per reason, not once per frame; the pause grows so a dead disk is not hammered.
    private void Failed(Exception e)
    {
        FailedWrites++;
        if (e.Message != _failure) Log.Error($"Could not write preferences to {_path} ({e.Message}); the changes are kept in memory and written when a later try succeeds.");
        _failure = e.Message;
        DiskFull = IsDiskFull(e);
        var pause = FirstRetryPause * Math.Pow(2, Math.Min(FailedWrites - 1, 16));
        if (pause > MaxRetryPause) pause = MaxRetryPause;
        _retryAt = _time.GetTimestamp() + (long)(pause.TotalSeconds * _time.TimestampFrequency);
    }

    // ENOSPC on Linux and macOS; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(Exception e)
        => e is IOException && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 0x70 or 0x27 : e.HResult == 28);

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(static p => p.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(k);
                v.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private DateTime Stamp() => _time.GetUtcNow().UtcDateTime;

    // Each outcome is one log line: what was damaged, where it is kept, and what was loaded instead.
    private void Load()
    {
        var path = _path!;
        var bak = path + AtomicFile.BackupSuffix;
        var error = TryRead(path);
        if (error is null && _loadedFrom is not null)
        {
            _previousCopy = ReadQuietly(bak);
            return;
        }
        if (error is null)
        {
            // No file: a first start, or a write failed (or the game stopped) after a damaged file was moved aside.
            if (!File.Exists(bak)) return;
            var bakError = TryRead(bak);
            if (bakError is null)
            {
                Log.Warn($"Preferences file {path} is missing; loaded the previous good copy from {bak}.");
                Restore();
                return;
            }
            Log.Error($"Preferences file {path} is missing and its previous copy {bak} could not be read ({bakError}); {KeptAs(bak)}; the preferences start empty.");
            return;
        }
        var damaged = $"Preferences file {path} could not be read ({error}); {KeptAs(path)}";
        _values.Clear();
        if (!File.Exists(bak))
        {
            Log.Error($"{damaged}; there is no previous copy, so the preferences start empty.");
            return;
        }
        var previousError = TryRead(bak);
        if (previousError is null)
        {
            Log.Error($"{damaged}; loaded the previous good copy from {bak}.");
            Restore();
            return;
        }
        _values.Clear();
        // Kept aside too, or the next write would replace the only other copy there was.
        Log.Error($"{damaged}; its previous copy {bak} could not be read either ({previousError}); {KeptAs(bak)}; the preferences start empty.");
    }

    // The good copy becomes the file at once, so a damaged file never stands where the game looks first.
    private void Restore()
    {
        _dirty = true;
        Save();
    }

    private string KeptAs(string path)
    {
        try
        {
            return $"kept it as {AtomicFile.MoveAside(path, Stamp())}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({e.Message})";
        }
    }

    /// <summary>Reads the file into the store; null when read (or when there is no file, with nothing loaded), else why not.</summary>
    private string? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var bytes = AtomicFile.Read(path, MaxFileBytes);
            if (!TryParse(bytes, _values, out var error)) return error;
            _loadedFrom = path;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return e.Message;
        }
    }

    private static byte[]? ReadQuietly(string path)
    {
        try
        {
            return File.Exists(path) ? AtomicFile.Read(path, MaxFileBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Parses a whole file into <paramref name="into"/>, or leaves it empty. Every text in it is
    /// decoded here, so a byte that is not UTF-8 (or a broken escape) counts as damage of the
    /// file, not as a failure of whoever reads that value later.
    /// </summary>
    private static bool TryParse(byte[] bytes, Dictionary<string, JsonElement> into, out string? error)
    {
        into.Clear();
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, s_read);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a key-value object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var name = p.Name;
                CheckTexts(p.Value);
                into[name] = p.Value.Clone();
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            into.Clear();
            error = e is InvalidOperationException ? $"a text in it is not valid UTF-8 ({e.Message})" : e.Message;
            return false;
        }
    }

    /// <exception cref="InvalidOperationException">A name or text does not decode.</exception>
    private static void CheckTexts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                _ = e.GetString();
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    _ = p.Name;
                    CheckTexts(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckTexts(item);
                break;
        }
    }
}

/// <summary>The game's preference store (the host sets the file; tests use a temp folder).</summary>
public static class Prefs
{
    public static PreferenceStore Store { get; internal set; } = new();

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
