namespace Wallwarden.Contracts;

/// <summary>
/// The rules both sides check: the client before it sends, the server before it stores.
/// Each check returns null when the value is fine, else the sentence to report.
/// </summary>
public static class Validation
{
    public const int DeviceIdMinLength = 8;
    public const int DeviceIdMaxLength = 64;
    public const int SecretMinLength = 32;
    public const int SecretMaxLength = 128;
    public const int SaveNameMaxLength = 32;
    public const int LeaderboardIdMaxLength = 64;

    /// <summary>The largest save text accepted, in bytes (the record is ASCII Base64, one byte a character).</summary>
    public const int MaxSaveBytes = 64 * 1024;

    /// <summary>Played time beyond a century is not a real install.</summary>
    public const double MaxPlayedSeconds = 100.0 * 365 * 24 * 3600;

    public const long MinScore = 0;
    public const long MaxScore = 1_000_000_000;

    public const int DefaultTopLimit = 10;
    public const int MaxTopLimit = 100;
    public const int DefaultAroundRange = 5;
    public const int MaxAroundRange = 25;

    /// <summary>Link codes: eight characters from an alphabet without look-alikes (no 0/O, 1/I/L).</summary>
    public const string LinkCodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int LinkCodeLength = 8;

    public static string? DeviceId(string? id) => Token(id, "device id", DeviceIdMinLength, DeviceIdMaxLength);

    /// <summary>A device secret: Base64Url text of at least 24 random bytes.</summary>
    public static string? Secret(string? secret) => Token(secret, "secret", SecretMinLength, SecretMaxLength);

    public static string? SaveName(string? name) => Token(name, "save name", 1, SaveNameMaxLength);

    public static string? LeaderboardId(string? id) => Token(id, "leaderboard id", 1, LeaderboardIdMaxLength, allowDot: true);

    public static string? SaveData(string? data)
    {
        if (data is null) return "save data is missing.";
        foreach (var c in data)
            if (c > 127) return "save data must be ASCII text.";
        return null;
    }

    /// <summary>True when the text is over the save limit (ASCII: one byte a character).</summary>
    public static bool SaveTooLarge(string data) => data.Length > MaxSaveBytes;

    public static string? PlayedSeconds(double seconds)
        => double.IsFinite(seconds) && seconds >= 0 && seconds <= MaxPlayedSeconds ? null : $"playedSeconds must be between 0 and {MaxPlayedSeconds:0}.";

    public static string? Score(long score)
        => score is >= MinScore and <= MaxScore ? null : $"score must be between {MinScore} and {MaxScore}.";

    public static string? TopLimit(int limit)
        => limit is >= 1 and <= MaxTopLimit ? null : $"limit must be between 1 and {MaxTopLimit}.";

    public static string? AroundRange(int range)
        => range is >= 0 and <= MaxAroundRange ? null : $"range must be between 0 and {MaxAroundRange}.";

    /// <summary>The code as typed, upper-cased with spaces and dashes dropped, or null when it cannot be one.</summary>
    public static string? NormaliseLinkCode(string? typed)
    {
        if (typed is null) return null;
        Span<char> buffer = stackalloc char[LinkCodeLength];
        var n = 0;
        foreach (var raw in typed)
        {
            if (raw is ' ' or '-') continue;
            var c = char.ToUpperInvariant(raw);
            if (n == LinkCodeLength || !LinkCodeAlphabet.Contains(c)) return null;
            buffer[n++] = c;
        }
        return n == LinkCodeLength ? new string(buffer) : null;
    }

    /// <summary>Names shown on the leaderboard: the stored one, else "Player_" + id.</summary>
    public static string DisplayName(string playerId, string? name) => string.IsNullOrEmpty(name) ? "Player_" + playerId : name;

    // Ids travel in paths and keys: letters, digits, '_' and '-' only (and '.' where allowed), so nothing can escape a path or a query.
    private static string? Token(string? value, string what, int min, int max, bool allowDot = false)
    {
        if (string.IsNullOrEmpty(value)) return $"{what} is missing.";
        if (value.Length < min || value.Length > max) return $"{what} must be {min} to {max} characters long.";
        foreach (var c in value)
        {
            var ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' || (allowDot && c == '.');
            if (!ok) return $"{what} may hold only letters, digits, '_' and '-'{(allowDot ? " and '.'" : "")}.";
        }
        return null;
    }
}
