using System.Diagnostics;
using Xunit.Abstractions;

namespace Wallwarden.Tests.Window;

/// <summary>Runs the built game in a real window and checks the frame it wrote.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wallwarden-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_game_opens_a_window_draws_and_quits_cleanly()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: CI must provide a display for the window test.");
        var shot = Path.Combine(_dir, "frame.png");

        var (code, log) = RunGame("--frames", "120", "--screenshot", shot, "--data-dir", _dir);
        // A busy shared X server now and then refuses the window's own connection after the game's probe got one, and
        // the windowing library then crashes in its start-up; that is the display, not the game, so it gets one more go.
        if (code != 0 && log.Contains("X11: Failed to open display", StringComparison.Ordinal))
            (code, log) = RunGame("--frames", "120", "--screenshot", shot, "--data-dir", _dir);

        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + log);
        var (width, height, pixels) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((640, 360), (width, height));
        Assert.True(pixels.Distinct().Skip(1).Any(), $"the frame is one flat colour (#{pixels[0].R:x2}{pixels[0].G:x2}{pixels[0].B:x2}): the scene drew nothing");
        Assert.Contains("first frame after", log);
        var file = File.ReadAllText(Path.Combine(_dir, "wallwarden.log"));
        Assert.Contains("Shut down.", file);
        // raylib's start-up lines are kept aside until the first frame is shown, then written, not lost.
        Assert.Contains("raylib: Initializing raylib", file);
    }

    [WindowFact]
    public void The_window_cannot_be_made_smaller_than_the_canvas()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: CI must provide a display for the window test.");
        if (!OperatingSystem.IsLinux()) return;
        using var p = Start("--frames", "600", "--data-dir", _dir);
        (int, int)? min = null;
        // A guard against a window that never opens, not a speed check.
        for (var i = 0; i < 200 && min is null && !p.HasExited; i++)
        {
            Thread.Sleep(100);
            min = X11Hints.MinimumSize();
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        Assert.Equal((640, 360), min);
    }

    private Process Start(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Wallwarden.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private (int Code, string Log) RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Wallwarden.dll");
        Assert.True(File.Exists(game), $"the built game is missing: {game}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung window, not a speed check: 120 frames take about two seconds.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit after --frames 120");
        }
        var log = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        output.WriteLine(log);
        return (p.ExitCode, log);
    }
}
