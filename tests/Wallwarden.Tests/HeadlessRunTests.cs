using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wallwarden-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Runs_the_game_for_the_asked_frames_and_shuts_down()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output, _) = RunMain("--headless", "--frames", "30", "--seed", "7", "--data-dir", _dir, "--screenshot", shot);

        Assert.Equal(0, code);
        Assert.Contains("no screenshot is taken", output);
        Assert.False(File.Exists(shot));
        var log = File.ReadAllText(Path.Combine(_dir, "wallwarden.log"));
        Assert.Contains("seed 7,", log);
        Assert.Contains("Shut down. 30 frames;", log);
    }

    [Theory]
    [InlineData("--frames x --data-dir {dir}", 2, "Usage:")]
    [InlineData("--headless --scene 9 --frames 1 --data-dir {dir}", 2, "Scene 9 is not in the build")]
    [InlineData("--help", 0, "--data-dir DIR")]
    public void Exit_codes(string line, int expectedCode, string expectedText)
    {
        var (code, output, errors) = RunMain(line.Replace("{dir}", _dir).Split(' '));

        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedText, output + errors);
    }

    [Fact]
    public void Without_a_frame_limit_runs_until_the_game_quits()
    {
        var code = GameRunner.Run(new GameOptions { Headless = true, DataDir = _dir }, host =>
            host.RegisterScene(0, "Quits", () => new GameObject("quitter").AddComponent<QuitAtFrame20>()));

        Assert.Equal(0, code);
        Assert.Contains("Shut down. 20 frames;", File.ReadAllText(Path.Combine(_dir, "wallwarden.log")));
    }

    [Fact]
    public void A_crash_in_the_loop_still_runs_OnDestroy_and_saves()
    {
        var code = GameRunner.Run(new GameOptions { Headless = true, Frames = 100, DataDir = _dir }, host =>
        {
            host.RegisterScene(0, "Doomed", () => new GameObject("wallet").AddComponent<SaveOnDestroy>());
            FrameHooks.AddEarly(static () =>
            {
                if (Time.FrameCount == 10) throw new InvalidOperationException("boom at frame 10");
            });
        });

        Assert.Equal(1, code);
        Assert.Contains("\"saved\": 10", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        var log = File.ReadAllText(Path.Combine(_dir, "wallwarden.log"));
        Assert.Contains("The game crashed: System.InvalidOperationException: boom at frame 10", log);
        Assert.Contains("   at ", log);
    }

    private static (int Code, string Output, string Errors) RunMain(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            return (Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    private sealed class QuitAtFrame20 : Component
    {
        protected override void Update()
        {
            if (Time.FrameCount == 20) Application.Quit();
        }
    }

    private sealed class SaveOnDestroy : Component
    {
        protected override void OnDestroy() => Prefs.SetInt("saved", Time.FrameCount);
    }
}
