using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The colony upgrade panel: the colony now and after the upgrade side by side (picture, level,
/// coins a minute), and the upgrade button with its price. It starts closed;
/// <see cref="ColonyManager.ActivePanel"/> opens it for a colony.
/// </summary>
public static class ColonyPanel
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The panel, centred on the 640x360 canvas.</summary>
    public static readonly RectF PanelRect = new(150, 52, 340, 258);

    /// <summary>Price of the first upgrade of colony 1 before the colony number and level count, and the step per both.</summary>
    public const int InitCost = 100;
    public const int AddCost = 50;

    private const float CardTop = 38;
    private const float CardWidth = 132;
    private const float CardHeight = 146;

    /// <summary>The window of land behind a colony picture, and the row its ground is on.</summary>
    private const int VignetteHeight = 78;
    private const int VignetteFoot = 70;

    /// <summary>Builds the closed panel on <paramref name="canvas"/> and returns its manager.</summary>
    public static ColonyManager Build(Canvas canvas)
    {
        var root = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Colony Panel");
        // The veil takes every tap, so the map behind the open panel does not react.
        Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
        root.GameObject.AddComponent<PanelLock>();
        var panel = Ui.Panel(root, PanelRect);
        // The manager lives on the canvas, which stays active, so it is awake while the panel is closed.
        var manager = canvas.GameObject.AddComponent<ColonyManager>();
        manager.panel = root.GameObject;
        manager.initCost = InitCost;
        manager.addCost = AddCost;
        manager.sprites = MapArt.Colonies();

        Ui.Image(panel, new RectF(12, 9, 16, 16), Icons.WaveFlag);
        manager.nameTxt = Ui.Text(panel, new RectF(32, 9, 200, 16), "COLONY", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        var close = Ui.Button(panel, new RectF(PanelRect.Width - 30, 6, 22, 22), "", manager.ClosePanel);
        close.GameObject.Name = "Close Colony";
        Ui.Image(close, new RectF(4, 3, 14, 14), Icons.Close);

        var now = Card(panel, 14, "NOW", out manager.curColanyImage, out manager.curLevelTxt, out manager.curCoinMineTxt);
        now.GameObject.Name = "Now";
        var next = Card(panel, PanelRect.Width - 14 - CardWidth, "NEXT", out manager.NextColanyImage, out manager.nextLevelTxt, out manager.nextCoinMineTxt);
        next.GameObject.Name = "Next";
        Ui.Text(panel, new RectF(14 + CardWidth, CardTop + 48, PanelRect.Width - 28 - 2 * CardWidth, 20), ">", 3, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Shadow);
        // The top bar's coins a minute are the bank's payment, twice the colonies' mines: say which is which.
        var note = Ui.Text(panel, new RectF(14, CardTop + CardHeight + 5, PanelRect.Width - 28, 10), "THE BANK PAYS TWICE WHAT YOUR COLONIES MINE", 1, Palette.Ash, TextAlign.TopCenter);
        note.GameObject.Name = "Bank Note";

        var buy = Ui.Button(panel, new RectF((PanelRect.Width - 200) / 2, PanelRect.Height - 52, 200, 34), "", style: UiSkin.Current.ButtonAccent);
        buy.GameObject.Name = "Upgrade Colony";
        Ui.Text(buy, new RectF(12, 0, 90, 32), "UPGRADE", 2, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        manager.priceIcon = Ui.Image(buy, new RectF(110, 8, 16, 16), Icons.Coin);
        manager.CostTxt = Ui.Text(buy, new RectF(128, 0, 64, 32), "0", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        manager.button = buy;

        root.GameObject.SetActive(false);
        return manager;
    }

    private static Panel Card(Panel panel, float x, string title, out Image? image, out Text? level, out Text? mine)
    {
        var card = Ui.Panel(panel, new RectF(x, CardTop, CardWidth, CardHeight), UiSkin.Current.Inset);
        Ui.Text(card, new RectF(0, 6, CardWidth, 10), title, 1, Palette.Ash, TextAlign.TopCenter);
        // The colony stands on its own patch of land, seen through a window in the card.
        var window = new RectF(10, 16, CardWidth - 20, VignetteHeight);
        Ui.Image(card, new RectF(window.X - 1, window.Y - 1, window.Width + 2, window.Height + 2), null, Palette.Ink);
        Ui.Image(card, window, null, Palette.Ice);
        Ui.Image(card, window, MapArt.Vignette((int)window.Width, VignetteHeight, VignetteFoot));
        image = Ui.Image(card, new RectF((CardWidth - MapArt.PictureWidth) / 2, window.Y + VignetteFoot - MapArt.PictureFoot, MapArt.PictureWidth, MapArt.PictureHeight), MapArt.Colony(1));
        Ui.Text(card, new RectF(12, 100, 50, 14), "LEVEL", 1, Palette.Ash, TextAlign.MiddleLeft);
        level = Ui.Text(card, new RectF(64, 100, 56, 14), "1", 2, Palette.Cream, TextAlign.MiddleRight, TextEffect.Shadow);
        Ui.Image(card, new RectF(10, 120, 16, 16), Icons.CoinsPerMinute);
        Ui.Text(card, new RectF(29, 121, 50, 14), "MINES", 1, Palette.Ash, TextAlign.MiddleLeft);
        mine = Ui.Text(card, new RectF(64, 121, 56, 14), "1", 2, Palette.Gold, TextAlign.MiddleRight, TextEffect.Shadow);
        return card;
    }
}
