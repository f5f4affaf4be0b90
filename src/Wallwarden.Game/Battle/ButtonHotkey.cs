using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Presses a button when its key goes down, exactly as a click would (a disabled button
/// ignores it, and so does one a screen lies over). Sits on the button's object, so a hidden
/// button takes no keys either.
/// </summary>
public sealed class ButtonHotkey : Component
{
    public Key key;
    public Button? button;

    protected override void Update()
    {
        if (button is null || !Input.GetKeyDown(key)) return;
        // Typing a name into a field must not buy troops.
        if (EventSystem.Current?.KeyboardCaptured == true) return;
        // Nothing is bought behind the pause menu or the result; the guide's own pause, which leaves the button in reach, takes the key.
        if (!Reachable(button)) return;
        button.Click();
    }

    private static bool Reachable(Button b)
    {
        for (var e = EventSystem.Current?.Raycast(b.ScreenRect.Center); e is not null; e = e.ParentElement)
            if (e == b) return true;
        return false;
    }
}
