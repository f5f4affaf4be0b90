/*
 * Tests the process-wide Log with a real file in a temporary directory: write failures stay
 * silent, and a file past its limit is rotated. Log is static, so the constructor changes its
 * console setting and Dispose restores it.
 */
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-log-").FullName;
    private readonly bool _toConsole = Log.ToConsole;

    public LogTests() => Log.ToConsole = false;

    public void Dispose()
    {
        // The file is closed first, because an open file can keep the directory from being
        // deleted.
        Log.CloseFile();
        Log.ToConsole = _toConsole;
        Directory.Delete(_dir, recursive: true);
    }

    private string LogPath => Path.Combine(_dir, "wallwarden.log");

    [Fact]
    public void A_log_file_on_a_full_disk_loses_its_lines_but_never_throws()
    {
        // /dev/full is a Linux device: every write to it fails as a full disk does.
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(LogPath, "/dev/full");
        Log.OpenFile(LogPath);

        for (var i = 0; i < 100; i++) Log.Error($"line {i}");

        Assert.Equal("line 99", Log.Recent()[^1][^7..]);
    }

    [Fact]
    public void A_log_that_grows_past_its_limit_is_rotated_while_the_game_runs()
    {
        Log.OpenFile(LogPath);
        var line = new string('x', 100);
        for (var i = 0; i < 3 * Log.MaxFileBytes / 100; i++) Log.Info(line);

        Assert.True(new FileInfo(LogPath).Length <= Log.MaxFileBytes);
        var old = new FileInfo(LogPath + ".old").Length;
        // The old file may overshoot by one line: 100 characters plus its prefix.
        Assert.InRange(old, Log.MaxFileBytes, Log.MaxFileBytes + 200);
    }
}
