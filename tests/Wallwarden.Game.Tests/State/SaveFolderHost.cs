using System.Text;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

/// <summary>
/// A data folder whose prefs.json (and .bak) a test writes entry by entry, as raw JSON, and a
/// real host that starts on it with a state store, a fixed clock and the log captured.
/// </summary>
internal sealed class SaveFolderHost : IDisposable
{
    private readonly IClock _previousClock = Clock.Current;

    public SaveFolderHost()
    {
        Clock.Current = new FixedClock(StoreHost.Now, StoreHost.UtcNow);
        Log.Written += OnLog;
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("wallwarden-saves-").FullName;

    public string PrefsPath => Path.Combine(Dir, "prefs.json");

    public GameHost? Host { get; private set; }

    public List<(LogLevel Level, string Message)> LogLines { get; } = [];

    /// <summary>The JSON of a text value.</summary>
    public static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>A record's save text with the entries the game keeps beside it.</summary>
    public static (string, string)[] Record(string key, string checkKey, string text) => [(key, Json(text)), (checkKey, Json(Helper.IntegrityCheck(text)))];

    public static byte[] File(params (string Key, string Raw)[] entries)
        => Encoding.UTF8.GetBytes("{" + string.Join(",", entries.Select(static e => $"\n  {Json(e.Key)}: {e.Raw}")) + "\n}");

    public void Write(string name, byte[] bytes) => System.IO.File.WriteAllBytes(Path.Combine(Dir, name), bytes);

    /// <summary>Starts a run on the folder (ending the one before, as a quit does).</summary>
    public SaveSerial Start()
    {
        Host?.Dispose();
        LogLines.Clear();
        Host = new GameHost(new HostOptions { DataDir = Dir, StrictErrors = true, LogToFile = false });
        Host.RegisterScene(0, "A", static () => new GameObject("Save").AddComponent<SaveSerial>());
        Host.Start(0);
        Host.Step();
        return SaveSerial.Instance ?? throw new InvalidOperationException("No store is live.");
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host?.Dispose();
        Clock.Current = _previousClock;
        Directory.Delete(Dir, recursive: true);
    }

    private void OnLog(LogLevel level, string message) => LogLines.Add((level, message));
}
