using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Progression;

/// <summary>The player level badge under the wallet: the level and the experience bar toward the next.</summary>
public static class LevelBadge
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The level badge: just under the wallet, as wide as it.</summary>
    public static readonly RectF BadgeRect = new(82, 52, 204, 16);

    /// <summary>Builds the badge with its level manager on <paramref name="canvas"/>.</summary>
    public static LevelManager Build(Canvas canvas)
    {
        var badge = Ui.Image(canvas, BadgeRect, UiSkin.Current.Inset);
        badge.GameObject.Name = "Player Level";
        var level = badge.GameObject.AddComponent<LevelManager>();
        Ui.Image(badge, new RectF(3, 2, 12, 12), Icons.ExperienceSmall);
        level.levelTxt = Ui.Text(badge, new RectF(19, 0, 64, 16), "", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        level.slider = Ui.ProgressBar(badge, new RectF(84, 4, BadgeRect.Width - 92, 8), 0, Palette.Lime);
        return level;
    }
}
