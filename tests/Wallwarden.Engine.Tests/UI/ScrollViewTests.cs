/*
 * Tests scrolling by wheel and by drag, and how the view shares the pointer with buttons inside
 * and beneath it. The constructor makes the view as the first element on the canvas, and one test
 * relies on that order.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class ScrollViewTests : UiTest
{
    // A 100-pixel view onto 300 pixels of content: it scrolls 0 to 200.
    private readonly ScrollView _view;

    public ScrollViewTests() => _view = Ui.ScrollView(Canvas, new RectF(100, 50, 120, 100), 300);

    [Theory]
    [InlineData(-3f, 60f)]
    [InlineData(-20f, 200f)]
    [InlineData(5f, 0f)]
    public void The_wheel_scrolls_in_steps_within_the_content(float steps, float expected)
    {
        // The pointer has to be over the view for the wheel to reach it. One step is 20 pixels, so
        // -3 gives 60, while -20 would give 400 and stops at 200.
        Feed.PointerMove(new Vector2(150, 100));
        Feed.Scroll(steps);
        Host.Step();
        Assert.Equal(expected, _view.ScrollOffset.Y);
        Assert.Equal(expected / 200f, _view.NormalizedPosition.Y);
    }

    [Theory]
    [InlineData(-80f, 80f)]
    [InlineData(-500f, 200f)]
    [InlineData(60f, 0f)]
    public void Dragging_moves_the_content_with_the_pointer_within_its_ends(float dy, float expected)
    {
        Press(new Vector2(150, 140));
        // Dragging up by 80 raises the offset by 80, since the content follows the pointer; the
        // halfway stop checks that moves add up.
        MoveTo(new Vector2(150, 140 + dy / 2));
        MoveTo(new Vector2(150, 140 + dy));
        Release(new Vector2(150, 140 + dy));
        Assert.Equal(expected, _view.ScrollOffset.Y);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking()
    {
        var clicks = 0;
        // Row y 40 in the content is y 90 on screen, inside the view, so the press does land on
        // the button.
        var b = Ui.Button(_view.Content, new RectF(0, 40, 100, 20), "Row", () => clicks++);
        var at = b.ScreenRect.Center;
        Press(at);
        MoveTo(at - new Vector2(0, 30));
        Release(at - new Vector2(0, 30));
        Assert.Equal((0, 30f), (clicks, _view.ScrollOffset.Y));
    }

    [Fact]
    public void Content_outside_the_view_cannot_be_clicked()
    {
        var clicks = 0;
        Ui.Button(_view.Content, new RectF(0, 120, 100, 20), "Hidden row", () => clicks++);
        var under = 0;
        // The row would sit at y 170-190, below the view; a button there in the canvas takes the click.
        var below = Ui.Button(Canvas, new RectF(100, 170, 100, 20), "Below", () => under++);
        // Child 0 is the scroll view. Moving it to the front puts its hidden row above the other
        // button, so only clipping can let the click through.
        Canvas.Transform.GetChild(0).SetAsLastSibling();
        Click(below);
        Assert.Equal((0, 1), (clicks, under));
    }
}
