using System.Numerics;

namespace Wallwarden.Game.Shell;

/// <summary>One step of the guide: where its arrow, panel and next button stand, and what it says.</summary>
public sealed class TutorialData
{
    public Vector2 AroowPos;

    /// <summary>Degrees; the arrow points down at 0 and turns counter-clockwise.</summary>
    public float ArrowRotation;

    public Vector2 PanelPos;
    public Vector2 ButtonPos;
    public string Txt = "";

    /// <summary>The panel's size for this step (a narrow step fits beside what it explains); zero leaves the size as it is.</summary>
    public Vector2 PanelSize;
}
