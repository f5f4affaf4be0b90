/*
 * Tests which button receives a press, a release or a click, and when the interface as a whole
 * claims the pointer. The tests place buttons over or beside each other, drive the pointer through
 * the inherited helpers and count the callbacks. The last two replace the inherited host with one
 * of their own, because they look at state and error handling that belong to a host.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class ButtonTests : UiTest
{
    private static readonly RectF s_rect = new(100, 100, 80, 20);

    [Fact]
    public void A_click_fires_once()
    {
        var clicks = 0;
        var b = Ui.Button(Canvas, s_rect, "Go", () => clicks++);
        Click(b);
        // Further frames would reveal a callback that repeats after the click is over.
        Host.Steps(5);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_never_clicks_and_still_shields_what_is_below()
    {
        var below = 0;
        var locked = 0;
        Ui.Button(Canvas, s_rect, "Below", () => below++);
        // Made later on the same rectangle, so it lies over the first button and has to absorb the
        // click even when locked.
        var top = Ui.Button(Canvas, s_rect, "Locked", () => locked++);
        top.Interactable = false;
        Click(top);
        Assert.Equal((0, 0), (below, locked));
        Assert.True(Engine.Input.Input.PointerOverUi);
    }

    [Theory]
    [InlineData("later sibling", "top")]
    [InlineData("child over parent", "top")]
    [InlineData("higher canvas made first", "top")]
    [InlineData("hidden top", "bottom")]
    [InlineData("top not a raycast target", "bottom")]
    public void The_topmost_element_under_the_pointer_takes_the_click(string arrangement, string expected)
    {
        var log = new List<string>();
        Button bottom, top;
        switch (arrangement)
        {
            case "child over parent":
                bottom = Ui.Button(Canvas, s_rect, "bottom", () => log.Add("bottom"));
                // A child's rectangle is relative to its parent, so starting at (0, 0) covers the
                // parent exactly.
                top = Ui.Button(bottom, new RectF(0, 0, s_rect.Width, s_rect.Height), "top", () => log.Add("top"));
                break;
            case "higher canvas made first":
                // The canvas with the higher order is made first, so creation order alone would
                // pick the wrong button.
                var high = Ui.Canvas("High", 10);
                top = Ui.Button(high, s_rect, "top", () => log.Add("top"));
                var low = Ui.Canvas("Low", 5);
                bottom = Ui.Button(low, s_rect, "bottom", () => log.Add("bottom"));
                break;
            default:
                bottom = Ui.Button(Canvas, s_rect, "bottom", () => log.Add("bottom"));
                top = Ui.Button(Canvas, s_rect, "top", () => log.Add("top"));
                break;
        }
        if (arrangement == "hidden top") top.GameObject.SetActive(false);
        if (arrangement == "top not a raycast target") top.RaycastTarget = false;
        // Both buttons share one rectangle, so aiming at the bottom one also points at the top
        // one; the log shows which of them took the click.
        Click(bottom);
        Assert.Equal([expected], log);
    }

    [Fact]
    public void Pressing_one_button_and_releasing_on_another_clicks_neither()
    {
        var log = new List<string>();
        var a = Ui.Button(Canvas, s_rect, "a", () => log.Add("a"));
        // Moved down by 40 with a height of 20, which leaves a gap of 20 between the two buttons.
        var b = Ui.Button(Canvas, s_rect.Offset(0, 40), "b", () => log.Add("b"));
        Press(a.ScreenRect.Center);
        Assert.True(a.IsPressed);
        MoveTo(b.ScreenRect.Center);
        Assert.False(a.IsPressed);
        // The button that was pressed keeps the pointer until release, so the one now beneath it
        // does not even show as hovered.
        Assert.False(b.IsHovered);
        Release(b.ScreenRect.Center);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(300f, 300f, false)]
    public void The_pointer_is_over_the_interface_only_above_an_element_that_takes_it(float x, float y, bool expected)
    {
        Ui.Panel(Canvas, new RectF(0, 0, 100, 100));
        // An image does not take the pointer by default, unlike a panel: (300, 300) lies inside
        // it, yet the expected result is false.
        Ui.Image(Canvas, new RectF(200, 200, 200, 150), null);
        MoveTo(new Vector2(x, y));
        Assert.Equal(expected, Engine.Input.Input.PointerOverUi);
    }

    [Fact]
    public void Every_canvas_of_a_host_shares_one_event_system_and_a_new_host_gets_its_own()
    {
        var first = EventSystem.Current;
        Ui.Canvas("Second");
        Assert.NotNull(first);
        Assert.Same(first, EventSystem.Current);
        // The old host goes first, so that the canvas and button made below belong to the new one,
        // with its own event system.
        Host.Dispose();
        using var next = new Engine.Hosting.GameHost(new Engine.Hosting.HostOptions { StrictErrors = true, LogToFile = false });
        var clicks = 0;
        var b = Ui.Button(Ui.Canvas(), s_rect, "Go", () => clicks++);
        Assert.NotSame(first, EventSystem.Current);
        Ui.Click(b);
        next.Steps(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_game_goes_on_when_errors_are_not_strict()
    {
        Host.Dispose();
        // StrictErrors is left unset here, so the exception is counted in the world's ErrorCount
        // instead of ending the step.
        using var lenient = new Engine.Hosting.GameHost(new Engine.Hosting.HostOptions { LogToFile = false });
        var canvas = Ui.Canvas();
        var bad = Ui.Button(canvas, s_rect, "Bad", () => throw new InvalidOperationException("boom"));
        var clicks = 0;
        var good = Ui.Button(canvas, s_rect.Offset(0, 40), "Good", () => clicks++);
        Ui.Click(bad);
        // The failing click gets its own frames, so the second click proves that input still works
        // after the error.
        lenient.Steps(2);
        Ui.Click(good);
        lenient.Steps(2);
        Assert.Equal((1, 1), (lenient.World.ErrorCount, clicks));
    }
}
