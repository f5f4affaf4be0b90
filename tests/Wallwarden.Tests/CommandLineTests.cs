/*
 * Checks CommandLine.TryParse from both sides: accepted lines must produce exactly the expected
 * GameOptions, and refused lines an error that contains a given fragment. Each case is written as
 * one line of text, which Split turns into the argument array.
 */
namespace Wallwarden.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("", false, null, null, null, null, 0)]
    [InlineData("--headless --frames 10", true, 10, null, null, null, 0)]
    [InlineData("--frames=5 --scene=2", false, 5, null, null, null, 2)]
    [InlineData("--seed -3 --scene 1", false, null, null, null, -3, 1)]
    [InlineData("--screenshot out/a.PNG --data-dir /tmp/w", false, null, "out/a.PNG", "/tmp/w", null, 0)]
    public void Valid(string line, bool headless, int? frames, string? screenshot, string? dataDir, int? seed, int scene)
    {
        Assert.True(CommandLine.TryParse(Split(line), out var o, out var error), error);
        // The whole object is compared, so options a line does not mention must keep the defaults
        // set here, such as scene 0. This relies on GameOptions comparing by value.
        Assert.Equal(new GameOptions { Headless = headless, Frames = frames, ScreenshotPath = screenshot, DataDir = dataDir, Seed = seed, Scene = scene }, o);
    }

    /// <summary>
    /// Each row names only the telling part of the message, so the wording around it may change
    /// freely.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames abc", "'abc'")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames 2.5", "'2.5'")]
    [InlineData("--scene -1", "at least 0")]
    [InlineData("--seed 99999999999", "'99999999999'")]
    [InlineData("--screenshot shot.bmp", "must end in .png")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--frames 1 --frames 2", "more than once")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("level3", "Unexpected argument 'level3'")]
    [InlineData("--panel tavern", "upgrades, shop, skills, settings or bank")]
    public void Malformed(string line, string expectedInError)
    {
        Assert.False(CommandLine.TryParse(Split(line), out _, out var error));
        Assert.Contains(expectedInError, error);
    }

    [Fact]
    public void Developer_views()
    {
        Assert.True(CommandLine.TryParse(Split("--skirmish --panel shop"), out var o, out var error), error);
        Assert.Equal((true, "shop"), (o.Skirmish, o.Panel));
    }

    /// <summary>
    /// Dropping empty entries makes the empty line an empty array, not one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
