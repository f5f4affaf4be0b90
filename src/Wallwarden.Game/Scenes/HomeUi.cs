using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>The home scene's interface: wallet, sound switches, title and the not-enough message.</summary>
public static class HomeUi
{
    /// <summary>Builds the home interface; returns its canvas and the menu group shown between battles.</summary>
    /// <param name="openCoinShop">Opens the scene's shop at its coin tab, for the not-enough message.</param>
    public static (Canvas Canvas, UIGroup Menu) Build(Action? openCoinShop = null)
    {
        var canvas = Ui.Canvas("Home UI");
        WalletUi.BuildWallet(canvas, new System.Numerics.Vector2(WalletRect.X, WalletRect.Y));
        WalletUi.BuildSwitches(canvas);
        var menu = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Menu");
        BuildTitle(menu);
        WalletUi.BuildNotEnough(openCoinShop);
        return (canvas, menu);
    }

    /// <summary>The wallet sits right of the wall, whose crown and archers reach the top of the view.</summary>
    public static readonly RectF WalletRect = new(82, 6, WalletUi.WalletWidth, WalletUi.WalletHeight);

    private static void BuildTitle(UIGroup canvas)
    {
        var logo = Logo.Title;
        Ui.Image(canvas, new RectF((Canvas.Width - logo.Width) / 2f, 78, logo.Width, logo.Height), logo);
        Ui.Text(canvas, new RectF(0, 118, Canvas.Width, 10), "HOLD THE WALL  •  BREAK THE WAVES", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Outline);
    }
}
