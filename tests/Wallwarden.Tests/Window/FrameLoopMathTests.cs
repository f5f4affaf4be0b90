/*
 * Pins the arithmetic that scales a 640x360 canvas into a window and turns uneven frame times into
 * fixed game steps. Each Letterbox row checks one window size, while each clock row feeds a whole
 * sequence to one FixedStepClock, because time left over from one frame counts towards the next.
 */
using System.Numerics;
using Wallwarden.Engine.Backends;

namespace Wallwarden.Tests.Window;

public sealed class FrameLoopMathTests
{
    /// <summary>
    /// At 1366x768 a scale of 3 would need 1920x1080, so 2 is used and the spare 86 by 48 pixels
    /// are halved into 43 and 24. A window below canvas size keeps scale 1 and gets negative
    /// offsets: (500 - 640) / 2 = -70.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2, 0, 0)]
    [InlineData(1920, 1080, 3, 0, 0)]
    [InlineData(1366, 768, 2, 43, 24)]
    [InlineData(1000, 700, 1, 180, 170)]
    [InlineData(2560, 1080, 3, 320, 0)]
    [InlineData(500, 300, 1, -70, -30)]
    public void Letterbox_uses_the_largest_whole_scale_centred(int w, int h, int scale, int offsetX, int offsetY)
    {
        var box = Letterbox.Fit(w, h, 640, 360);

        Assert.Equal((scale, offsetX, offsetY), (box.Scale, box.OffsetX, box.OffsetY));
        Assert.Equal(new Vector2(10, 20), box.WindowToCanvas(new Vector2(offsetX + 10 * scale, offsetY + 20 * scale)));
    }

    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 2560, 1440, 1920, 1080)]
    [InlineData(1920, 1080, 1366, 768, 640, 360)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 3840, 2160, 1920, 1080)]
    [InlineData(1920, 1080, 600, 400, 640, 360)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    public void A_window_size_that_would_fill_the_screen_shrinks_to_a_whole_canvas_multiple(int w, int h, int monitorW, int monitorH, int fitW, int fitH)
        => Assert.Equal((fitW, fitH), Letterbox.WindowFor(w, h, monitorW, monitorH, 640, 360));

    /// <summary>
    /// A second is worth 60 steps, so 5 run and 55 are dropped. Frames of 25 ms are worth 1.5 steps
    /// each, giving 1 and then 2.
    /// </summary>
    [Theory]
    [InlineData("16.6667 16.6667 16.6667", "1 1 1", 0)]
    [InlineData("8.3333 8.3333 8.3333 8.3333", "0 1 0 1", 0)]
    [InlineData("16.9 16.4 16.9 16.4 16.9 16.4", "1 1 1 1 1 1", 0)]
    [InlineData("25 25", "1 2", 0)]
    [InlineData("1000 16.6667", "5 1", 55)]
    [InlineData("100 8.3333", "5 0", 1)]
    [InlineData("-5 0 16.6667", "0 0 1", 0)]
    public void Clock_catches_up_a_few_steps_and_drops_the_rest(string elapsedMs, string expectedSteps, long expectedDropped)
    {
        var clock = new FixedStepClock(1.0 / 60.0, maxStepsPerFrame: 5);
        // Select is lazy: the clock advances only while string.Join enumerates below, so
        // DroppedSteps has to be read after that.
        var steps = elapsedMs.Split(' ').Select(ms => clock.Advance(double.Parse(ms, System.Globalization.CultureInfo.InvariantCulture) / 1000.0));

        Assert.Equal(expectedSteps, string.Join(' ', steps));
        Assert.Equal(expectedDropped, clock.DroppedSteps);
    }
}
