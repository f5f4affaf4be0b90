using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Presses a button when its key goes down, exactly as a click would (a disabled button
/// ignores it). Sits on the button's object, so a hidden button takes no keys either.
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
        // Nothing is bought behind the pause menu.
        if (Engine.Timing.Time.TimeScale == 0f) return;
        button.Click();
    }
}
