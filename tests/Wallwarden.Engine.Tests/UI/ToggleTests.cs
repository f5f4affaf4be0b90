/*
 * Checks which changes to a toggle reach its callback, and that a toggle switched off for input
 * ignores a click.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class ToggleTests : UiTest
{
    [Fact]
    public void Clicks_and_setting_notify_but_setting_without_notify_does_not()
    {
        var reported = new List<bool>();
        var t = Ui.Toggle(Canvas, new RectF(50, 50, 100, 14), "Music", false, reported.Add);
        // The click reports true; the quiet reset turns the next set into a change, which reports
        // again, while the repeated set changes nothing and stays silent.
        Click(t.Label!);
        t.SetIsOnWithoutNotify(false);
        t.IsOn = true;
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        Assert.Equal([true, true], reported);
        Assert.False(t.IsOn);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_stays_as_it_is()
    {
        var t = Ui.Toggle(Canvas, new RectF(50, 50, 100, 14), "Music", true);
        t.Interactable = false;
        Click(t);
        Assert.True(t.IsOn);
    }
}
