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
        if (panel is not null)
        {
            panel.Rect = data.PanelSize == default
                ? panel.Rect with { X = data.PanelPos.X, Y = data.PanelPos.Y }
                : new RectF(data.PanelPos.X, data.PanelPos.Y, data.PanelSize.X, data.PanelSize.Y);
            // The text keeps its side margins inside a panel that changed size.
            if (data.PanelSize != default && text is not null) text.Rect = text.Rect with { Width = data.PanelSize.X - 2 * text.Rect.X };
        }
        if (text is not null) text.Value = data.Txt;
    }
}
