using System.Globalization;
using System.Text;
using System.Text.Json;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Storage;

/// <summary>
/// The key-value preference store, kept in one file. Changes are written at the end of the
/// frame that made them (or at once with <see cref="Save"/>): to a temporary file, flushed
/// to disk, then swapped in by rename with the previous good copy kept as ".bak". A file
/// that cannot be read is moved aside with a time stamp and never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string path)
    {
        _path = path;
        Load();
    }

    public string? FilePath => _path;

    public bool IsDirty => _dirty;

    /// <summary>How many times the file was written (tests and benchmarks read it).</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes pending changes now. A failed write is logged and retried at the next save.</summary>
    public void Save()
    {
        if (!_dirty) return;
        if (_path is null)
        {
            _dirty = false;
            return;
        }
        try
        {
            WriteAtomically(_path, Serialize());
            _dirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write preferences to {_path}: {e.Message}");
        }
    }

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

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(path)) File.Replace(tmp, path, path + ".bak", ignoreMetadataErrors: true);
        else File.Move(tmp, path);
    }

    private void Load()
    {
        var path = _path!;
        if (TryRead(path, out var error)) return;
        if (error is null)
        {
            // No file but a previous copy: a write failed (or the game stopped) after a damaged file was moved aside.
            if (TryRead(path + ".bak", out _))
            {
                Log.Warn($"Preferences file {path} is missing; loaded the previous good copy from {path}.bak.");
                _dirty = true;
                Save();
            }
            return;
        }
        if (error is not null)
        {
            var aside = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            // Two damaged loads in one second must not collide: the second record would be written over.
            for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}";
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Error($"Preferences file {path} could not be read ({error}); kept it as {aside}.");
            }
            catch (IOException e)
            {
                Log.Error($"Preferences file {path} could not be read ({error}) nor moved aside: {e.Message}");
            }
            _values.Clear();
            if (TryRead(path + ".bak", out var bakError))
            {
                Log.Warn($"Loaded the previous good preferences from {path}.bak.");
                _dirty = true;
                Save();
            }
            else
            {
                Log.Warn($"No readable previous copy ({bakError ?? "none"}); starting with empty preferences.");
            }
        }
    }

    /// <summary>True when read; error null when the file does not exist.</summary>
    private bool TryRead(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a key-value object";
                return false;
            }
            _values.Clear();
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>The current world's preference store (its host sets the file; tests use a temp folder).</summary>
public static class Prefs
{
    public static PreferenceStore Store => Core.World.Current.Prefs;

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
