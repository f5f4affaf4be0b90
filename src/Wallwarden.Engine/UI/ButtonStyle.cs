using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// How a button looks in each state. Sprites are nine-sliced when they have a border; a null
/// sprite draws nothing for that state (a list row with no background until hovered).
/// </summary>
public sealed record ButtonStyle(Sprite? Normal, Sprite? Hover, Sprite? Pressed, Sprite? Disabled)
{
    /// <summary>Label colour while the button can be used.</summary>
    public Color TextColor { get; init; } = UiPalette.Cream;

    /// <summary>Label colour while it cannot.</summary>
    public Color DisabledTextColor { get; init; } = UiPalette.Ash;

    /// <summary>Pixels the label moves down while pressed, matching the face of the pressed sprite.</summary>
    public int PressedOffset { get; init; } = 1;
}
