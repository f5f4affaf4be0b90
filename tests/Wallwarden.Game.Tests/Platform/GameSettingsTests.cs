/*
 * Checks how GameSettings.Load picks the save key from an environment value, a settings file and
 * the built-in default, and what it logs on the way. Each case writes its file into a fresh
 * temporary directory and passes a lookup function in place of the real environment. The TestHost
 * collects the log, from which the tests read errors and warnings.
 */
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Tests.Platform;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The two keys differ from each other so that the result tells which source won; both are 32
    /// characters of lower-case letters and digits.
    /// </summary>
    private const string FileKey = "0123456789abcdefghijklmnopqrstuv";
    private const string EnvKey = "zyxwvutsrqponmlkjihgfedcba987654";

    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-settings-").FullName;
    private readonly TestHost _test = new();

    public void Dispose()
    {
        _test.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private IReadOnlyList<(LogLevel Level, string Message)> Logged => _test.Log;

    /// <summary>
    /// A refused source logs an error and the next one is tried: a short environment value falls
    /// back to the file, an upper-case file key to the default. A trailing comma is accepted. The
    /// last row shows that a bad file is reported even when the environment supplies the key.
    /// </summary>
    [Theory]
    [InlineData(null, null, GameSettings.DefaultSaveKey, false)]
    [InlineData("{ \"saveKey\": \"" + FileKey + "\" }", null, FileKey, false)]
    [InlineData("{ \"saveKey\": \"" + FileKey + "\", }", EnvKey, EnvKey, false)]
    [InlineData("{ \"saveKey\": \"" + FileKey + "\" }", "TOO-SHORT", FileKey, true)]
    [InlineData("{ \"saveKey\": \"0123456789ABCDEFGHIJKLMNOPQRSTUV\" }", null, GameSettings.DefaultSaveKey, true)]
    [InlineData("{ \"saveKey\": 12345 }", null, GameSettings.DefaultSaveKey, true)]
    [InlineData("{ not json", null, GameSettings.DefaultSaveKey, true)]
    [InlineData("[]", EnvKey, EnvKey, true)]
    public void The_save_key_comes_from_the_environment_then_the_file_then_the_build(string? file, string? env, string expected, bool refused)
    {
        // A null file means none is written, and a missing file is no error.
        if (file is not null) File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), file);

        var settings = GameSettings.Load(_dir, name => name == "WALLWARDEN_SAVE_KEY" ? env : null);

        Assert.Equal(expected, settings.SaveKey);
        Assert.Equal(refused, Logged.Any(static l => l.Level == LogLevel.Error));
        // No log message may contain a key, even when the load was refused.
        Assert.DoesNotContain(Logged, static l => l.Message.Contains(FileKey, StringComparison.Ordinal)
            || l.Message.Contains(EnvKey, StringComparison.Ordinal)
            || l.Message.Contains(GameSettings.DefaultSaveKey, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_setting_is_ignored_with_a_warning()
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), "{ \"saveKye\": \"" + FileKey + "\" }");

        var settings = GameSettings.Load(_dir, static _ => null);

        Assert.Equal(GameSettings.DefaultSaveKey, settings.SaveKey);
        // The warning has to quote the misspelled name, so that a player can find it in the file.
        Assert.Contains(Logged, static l => l.Level == LogLevel.Warning && l.Message.Contains("'saveKye'", StringComparison.Ordinal));
    }
}
