/*
 * Tests typing, pasting, and the ways an edit in a text field can end. Input is queued through
 * Feed or sent with Tap, and takes effect as the host steps. The tests compare the field's text
 * with what its change and end-of-edit callbacks reported.
 */
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Tests.UI;

public sealed class InputFieldTests : UiTest
{
    private static readonly RectF s_rect = new(100, 100, 120, 18);

    // Steps, one frame each: "t:abc" types, "k:Key" taps a key, "^V" pastes with Ctrl+V.
    [Theory]
    [InlineData("", 0, "t:abc k:Backspace", "ab")]
    [InlineData("", 4, "t:abcdef", "abcd")]
    [InlineData("ab", 5, "^V", "abhel")]
    [InlineData("abc", 0, "k:Home k:Delete k:End t:!", "bc!")]
    [InlineData("abc", 0, "k:Left k:Left t:X k:Right k:Right k:Right t:Y", "aXbcY")]
    [InlineData("", 0, "t:a\tb\u00e9c", "abc")]
    public void Typing_edits_at_the_caret_within_the_limit(string start, int limit, string steps, string expected)
    {
        Application.ClipboardText = "hel\nlo world";
        var changes = new List<string>();
        // A limit of 0 means no limit. With 5, the paste into "ab" has room for just three
        // characters, "hel".
        var f = Ui.InputField(Canvas, s_rect, start, "Name", limit);
        f.OnValueChanged += changes.Add;
        Click(f);
        Assert.True(f.IsFocused);
        // Steps are split at spaces, so typed text cannot contain one. The tab and the accented
        // letter in the last case are dropped by the field.
        foreach (var step in steps.Split(' '))
        {
            if (step == "^V") Tap(Key.V, ctrl: true);
            else if (step.StartsWith("t:")) Feed.Type(step[2..]);
            else Feed.KeyTap(Enum.Parse<Key>(step[2..]));
            Host.Step();
        }
        Assert.Equal(expected, f.Text);
        Assert.Equal(expected, changes[^1]);
    }

    [Fact]
    public void Enter_ends_the_edit_and_escape_puts_the_old_text_back()
    {
        var ended = new List<string>();
        var f = Ui.InputField(Canvas, s_rect, "Old", onEndEdit: ended.Add);
        Click(f);
        Feed.Type("er");
        Host.Step();
        // Ctrl+C is expected to copy the whole text, with the two letters just typed.
        Tap(Key.C, ctrl: true);
        Tap(Key.Enter);
        Assert.Equal(["Older"], ended);
        Assert.Equal("Older", Application.ClipboardText);
        Assert.False(f.IsFocused);
        // Capture outlasts focus until the next frame, so the keyboard still counts as taken in
        // the frame where Enter ended the edit.
        Assert.True(EventSystem.Current!.KeyboardCaptured);
        Host.Step();
        Assert.False(EventSystem.Current.KeyboardCaptured);

        Click(f);
        Feed.Type("!!");
        Tap(Key.Escape);
        Assert.Equal("Older", f.Text);
        // Escape restores the text from the start of this second edit and does not report an end,
        // so the list keeps its one entry.
        Assert.Equal(["Older"], ended);
    }

    [Fact]
    public void A_click_elsewhere_ends_the_edit_and_keeps_the_text()
    {
        var ended = new List<string>();
        var f = Ui.InputField(Canvas, s_rect, "", onEndEdit: ended.Add);
        Click(f);
        Feed.Type("Warden");
        Host.Step();
        // This point is well outside the field, which spans x 100 to 220 and y 100 to 118.
        Feed.PointerClick(new System.Numerics.Vector2(400, 300));
        Host.Steps(2);
        Assert.False(f.IsFocused);
        Assert.Equal(["Warden"], ended);
    }
}
