using System.Globalization;
using System.Text.Json;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Platform;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Values the build fixes but an operator may override: built-in defaults, then
/// <c>settings.json</c> in the data folder, then environment variables. A value that fails
/// its check is refused with a log line and the earlier value stays. Values are never
/// logged: some of them (the save key) are secrets.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>The build's save key. Changing it makes every stored record unreadable.</summary>
    internal const string DefaultSaveKey = "1kn4erl91h05cib7cbuny7g4k004rqvi";

    private static readonly WorldLocal<GameSettings?> s_current = new();

    // One row per setting. To add one: a property with its default, and a row here.
    private static readonly Setting[] s_settings =
    [
        new("saveKey", "WALLWARDEN_SAVE_KEY", "32 lowercase letters or digits",
            static (s, v) =>
            {
                if (!IsSaveKey(v)) return false;
                s.SaveKey = v;
                return true;
            }),
        new("ratePageUrl", "WALLWARDEN_RATE_PAGE_URL", "an absolute http or https address",
            static (s, v) =>
            {
                if (!IsWebAddress(v)) return false;
                s.RatePageUrl = v;
                return true;
            }),
        new("channelPageUrl", "WALLWARDEN_CHANNEL_PAGE_URL", "an absolute http or https address",
            static (s, v) =>
            {
                if (!IsWebAddress(v)) return false;
                s.ChannelPageUrl = v;
                return true;
            }),
        new("adSeconds", "WALLWARDEN_AD_SECONDS", "a whole number of seconds from 1 to 60",
            static (s, v) =>
            {
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 60) return false;
                s.AdSeconds = n;
                return true;
            }),
        new("worldTimeUrl", "WALLWARDEN_WORLD_TIME_URL", "an absolute http or https address",
            static (s, v) =>
            {
                if (!IsWebAddress(v)) return false;
                s.WorldTimeUrl = v;
                return true;
            }),
    ];

    /// <summary>How long a rewarded house ad plays, in seconds of real time, before it pays.</summary>
    public int AdSeconds { get; private set; } = 5;

    /// <summary>The game's store listing, opened by the rate reward.</summary>
    public string RatePageUrl { get; private set; } = "https://wallwarden.example/store";

    /// <summary>The maker's video channel, opened by the subscribe reward.</summary>
    public string ChannelPageUrl { get; private set; } = "https://wallwarden.example/videos";

    /// <summary>Base address of the world-time service the bank trusts; empty: the bank counts on the local clock.</summary>
    public string WorldTimeUrl { get; private set; } = "";

    /// <summary>Cipher key of the local and cloud save: 32 lowercase ASCII letters or digits.</summary>
    public string SaveKey { get; private set; } = DefaultSaveKey;

    /// <summary>The settings of the current world, read once on first use (from its <see cref="Application.DataPath"/> and the environment).</summary>
    public static GameSettings Current
    {
        get => s_current.Value ??= Load(Application.DataPath, Environment.GetEnvironmentVariable);
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Builds the settings from the defaults, the data folder's settings file (if any) and the environment.</summary>
    public static GameSettings Load(string dataPath, Func<string, string?> environment)
    {
        var settings = new GameSettings();
        if (!string.IsNullOrEmpty(dataPath)) settings.ReadFile(Path.Combine(dataPath, FileName));
        foreach (var s in s_settings)
        {
            var value = environment(s.Environment);
            if (value is not null) settings.Set(s, value, s.Environment);
        }
        return settings;
    }

    private void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings file {path} is not a JSON object; using the built-in settings.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var s = Array.Find(s_settings, x => x.Name == p.Name);
                if (s is null) Log.Warn($"Settings file {path}: unknown setting '{p.Name}' ignored.");
                else if (p.Value.ValueKind != JsonValueKind.String) Log.Error($"Settings file {path}: '{p.Name}' must be a text value; keeping the default.");
                else Set(s, p.Value.GetString()!, path);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} could not be read ({e.Message}); using the built-in settings.");
        }
    }

    private void Set(Setting s, string value, string source)
    {
        if (s.TryApply(this, value)) Log.Info($"Setting '{s.Name}' taken from {source}.");
        else Log.Error($"Setting '{s.Name}' from {source} refused: it must be {s.Rule}. Keeping the previous value.");
    }

    /// <summary>An absolute http or https address.</summary>
    internal static bool IsWebAddress(string v)
        => Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private static bool IsSaveKey(string v)
    {
        if (v.Length != 32) return false;
        foreach (var c in v)
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private sealed record Setting(string Name, string Environment, string Rule, Func<GameSettings, string, bool> TryApply);
}
