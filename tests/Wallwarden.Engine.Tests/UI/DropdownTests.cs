/*
 * Tests opening, choosing and dismissing a dropdown list. Each test starts from the closed
 * three-option dropdown made in the constructor, with "Normal" (index 1) selected, and checks its
 * value along with the changes collected in _reported.
 */
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class DropdownTests : UiTest
{
    private readonly List<int> _reported = [];
    private readonly Dropdown _dropdown;

    public DropdownTests() => _dropdown = Ui.Dropdown(Canvas, new RectF(100, 100, 120, 18), ["Easy", "Normal", "Hard"], 1, _reported.Add);

    [Fact]
    public void Choosing_a_row_sets_the_value_and_closes_the_list()
    {
        Click(_dropdown);
        Assert.True(_dropdown.IsOpen);
        Click(_dropdown.Row(2)!);
        Assert.False(_dropdown.IsOpen);
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal([2], _reported);
    }

    [Fact]
    public void The_open_list_lies_over_other_canvases_and_takes_their_clicks()
    {
        var clicks = 0;
        var overlay = Ui.Canvas("Overlay", 100);
        Click(_dropdown);
        // The list must be open before its row is fetched; the row's screen rectangle then places
        // a rival button exactly beneath it, on a canvas of order 100.
        var row = _dropdown.Row(0)!;
        Ui.Button(overlay, row.ScreenRect, "Under", () => clicks++);
        Click(row);
        Assert.Equal((0, 0), (clicks, _dropdown.Value));
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("escape")]
    public void A_click_outside_or_escape_closes_without_a_change_and_goes_no_further(string how)
    {
        var clicks = 0;
        var b = Ui.Button(Canvas, new RectF(400, 300, 60, 20), "Elsewhere", () => clicks++);
        Click(_dropdown);
        if (how == "outside") Click(b);
        else Tap(Key.Escape);
        Assert.False(_dropdown.IsOpen);
        // The click that closes the list is used up by it, so the button elsewhere counts 0 and
        // the value stays 1.
        Assert.Equal((0, 1), (clicks, _dropdown.Value));
        Assert.Empty(_reported);
    }

    [Fact]
    public void The_value_is_clamped_to_the_options_and_set_without_notify_stays_quiet()
    {
        // With three options 9 becomes 2 and is reported; -4 then becomes 0 silently, which leaves
        // a single report.
        _dropdown.Value = 9;
        _dropdown.SetValueWithoutNotify(-4);
        Assert.Equal([2], _reported);
        Assert.Equal(0, _dropdown.Value);
    }
}
