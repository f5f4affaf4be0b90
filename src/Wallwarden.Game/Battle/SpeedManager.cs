/*
 * Flips the game speed between 1 and 2 on each button click and copies it to Time.TimeScale and
 * the label; the value sits in a static per-world slot, so Start can reapply it when another
 * instance begins.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Battle;

/// <summary>The speed button: toggles the game between normal and double speed, kept across scenes.</summary>
public sealed class SpeedManager : Component
{
    private static readonly WorldLocal<int> s_speed = new(static () => 1);

    public static int speed { get => s_speed.Value; set => s_speed.Value = value; }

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
        // Any value other than 1 returns to 1, including one set from outside.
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
