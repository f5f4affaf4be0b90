/*
 * Tests sliders by dragging across the known knob travel and by setting values directly, comparing
 * the value with the reported changes. The last test shows that a progress bar, also placed on
 * s_rect, leaves the pointer to what lies beneath.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class SliderTests : UiTest
{
    // 107 wide with a 7-pixel knob: the knob centre travels 100 pixels, from x 103.5 to 203.5.
    private static readonly RectF s_rect = new(100, 100, 107, 12);

    [Theory]
    [InlineData(153.5f, false, true, 5f)]
    [InlineData(400f, false, true, 10f)]
    [InlineData(-50f, false, true, 0f)]
    [InlineData(127.5f, true, true, 2f)]
    [InlineData(127.5f, false, true, 2.4f)]
    [InlineData(400f, false, false, 7f)]
    public void Dragging_the_handle_follows_the_pointer_within_the_range(float dragToX, bool wholeNumbers, bool interactable, float expected)
    {
        var reported = new List<float>();
        var s = Ui.Slider(Canvas, s_rect, 0, 10, 7, reported.Add, wholeNumbers);
        s.Interactable = interactable;
        // The press alone moves the value from 7 to 5, as 153.5 is halfway along the travel.
        // Dragging to 127.5 then gives 24 / 100 * 10 = 2.4, or 2 in whole numbers.
        Press(new Vector2(153.5f, 106));
        // y 140 is below the slider, so the drag must go on after the pointer leaves it.
        MoveTo(new Vector2(dragToX, 140));
        Release(new Vector2(dragToX, 140));
        Assert.Equal(expected, s.Value, 3);
        if (interactable) Assert.Equal(expected, reported[^1], 3);
        else Assert.Empty(reported);
    }

    [Fact]
    public void Setting_the_value_or_the_range_clamps_it_and_reports_each_change_once()
    {
        var reported = new List<float>();
        var s = Ui.Slider(Canvas, s_rect, 0, 10, 5, reported.Add);
        s.Value = 25;
        s.Value = 25;
        s.MaxValue = 4;
        s.SetValueWithoutNotify(-3);
        // 25 is cut to 10 and reported once, the repeat changes nothing, the new maximum cuts 10
        // to 4, and the last call is silent.
        Assert.Equal([10f, 4f], reported);
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void A_progress_bar_ignores_the_pointer_and_lets_it_fall_through()
    {
        var clicks = 0;
        Ui.Button(Canvas, s_rect, "Under", () => clicks++);
        var bar = Ui.ProgressBar(Canvas, s_rect, 0.5f);
        // 30 pixels right of centre would change the value from 0.5 if the bar reacted.
        Press(s_rect.Center + new Vector2(30, 0));
        MoveTo(s_rect.Center + new Vector2(40, 0));
        Release(s_rect.Center + new Vector2(40, 0));
        Assert.Equal(0.5f, bar.Value);
        Assert.Equal(1, clicks);
    }
}
