using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Shell;

/// <summary>How one step of either tutorial lays out the guide: arrow, next button, panel and text.</summary>
internal static class TutorialGuide
{
    public static void Place(TutorialData data, Image? arrow, Sprite?[] arrowSprites, UIElement? panel, Button? button, Text? text)
    {
        if (arrow is not null)
        {
            arrow.Rect = arrow.Rect with { X = data.AroowPos.X, Y = data.AroowPos.Y };
            // The pixel arrow turns in quarter turns: its rotation picks one of four drawings.
            var quarter = (int)MathF.Round(data.ArrowRotation / 90f) & 3;
            if (quarter < arrowSprites.Length && arrowSprites[quarter] is { } s) arrow.Sprite = s;
        }
        if (button is not null) button.Rect = button.Rect with { X = data.ButtonPos.X, Y = data.ButtonPos.Y };
        if (panel is not null) panel.Rect = panel.Rect with { X = data.PanelPos.X, Y = data.PanelPos.Y };
        if (text is not null) text.Value = data.Txt;
    }
}
