using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Battle;

/// <summary>The speed button: toggles the game between normal and double speed, kept across scenes.</summary>
public sealed class SpeedManager : Component
{
    public static int speed = 1;

    public Text? text;
    public Button? button;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += ChangeSpeed;
        Apply();
        return null;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= ChangeSpeed;
    }

    public void ChangeSpeed()
    {
        speed = speed == 1 ? 2 : 1;
        Apply();
    }

    public static int GetSpeed() => speed;

    private void Apply()
    {
        Time.TimeScale = speed;
        if (text is not null) text.Value = $"X{speed}";
    }
}
