using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// The map's army panel: a row per troop type with its remove and add buttons, the card of
/// the chosen troops beside it, the army count, the price and the invade button. It starts closed;
/// <see cref="TroopManager.ActivePanel"/> opens it for a colony.
/// </summary>
public static class ArmyPanel
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The panel, centred on the 640x360 canvas.</summary>
    public static readonly RectF PanelRect = new(110, 44, 420, 272);

    /// <summary>Top of the first troop row and the step between rows.</summary>
    private const float RowTop = 34f;
    private const float RowStep = 36f;

    private static readonly string[] s_names = ["SWORD", "ARCHER", "SPEAR", "WITCH", "GIANT"];

    /// <summary>Builds the closed panel on <paramref name="canvas"/> and returns its manager.</summary>
    public static TroopManager Build(Canvas canvas)
    {
        var root = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Army Panel");
        // The veil takes every tap, so the map behind the open panel does not react.
        Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
        var panel = Ui.Panel(root, PanelRect);
        // The manager lives on the canvas, which stays active, so it is awake while the panel is closed.
        var manager = canvas.GameObject.AddComponent<TroopManager>();
        manager.panel = root.GameObject;

        Ui.Image(panel, new RectF(12, 9, 14, 14), Icons.Sword);
        Ui.Text(panel, new RectF(30, 9, 200, 14), "RAISE AN ARMY", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        var close = Ui.Button(panel, new RectF(390, 6, 22, 22), "", manager.ClosePanel);
        close.GameObject.Name = "Close Army";
        Ui.Image(close, new RectF(4, 3, 14, 14), Icons.Close);

        foreach (var t in Enum.GetValues<CharacterType>()) BuildRow(panel, t);

        var cards = Ui.Group(panel, new RectF(0, 0, PanelRect.Width, PanelRect.Height), "Cards");
        var model = BuildCard(cards.Transform);
        model.build = BuildCard;
        model.place = CardRect;
        model.GameObject.Name = "Card Model";
        model.GameObject.SetActive(false);
        manager.troopCard = model;

        var bottom = RowTop + 5 * RowStep + 4;
        Ui.Text(panel, new RectF(14, bottom, 50, 24), "ARMY", 1, Palette.Ash, TextAlign.MiddleLeft);
        manager.countTxt = Ui.Text(panel, new RectF(50, bottom, 70, 24), "0/0", 2, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Text(panel, new RectF(124, bottom, 50, 24), "PRICE", 1, Palette.Ash, TextAlign.MiddleLeft);
        Ui.Image(panel, new RectF(166, bottom + 4, 16, 16), Icons.Coin);
        manager.costTxt = Ui.Text(panel, new RectF(186, bottom, 80, 24), "0", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        var invade = Ui.Button(panel, new RectF(290, bottom, 118, 26), "INVADE!", manager.Invade, UiSkin.Current.ButtonAccent);
        invade.GameObject.Name = "Invade Button";

        root.GameObject.SetActive(false);
        return manager;
    }

    private static void BuildRow(Panel panel, CharacterType t)
    {
        var i = (int)t;
        var row = Ui.Panel(panel, new RectF(10, RowTop + i * RowStep, 220, 32), UiSkin.Current.Inset);
        row.GameObject.Name = t + " Row";
        var add = row.GameObject.AddComponent<TroopAddButton>();
        add.characterType = t;
        add.image = Ui.Image(row, new RectF(4, 2, 28, 28), Portraits.Troop(t), preserveAspect: true);
        Ui.Text(row, new RectF(38, 0, 90, 32), s_names[i], 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        add.removeButton = Ui.Button(row, new RectF(140, 5, 34, 22), "-5");
        add.removeButton.GameObject.Name = t + " Remove";
        add.addButton = Ui.Button(row, new RectF(180, 5, 34, 22), "+5", style: UiSkin.Current.ButtonAccent);
        add.addButton.GameObject.Name = t + " Add";
    }

    private static RectF CardRect(CharacterType t) => new(238, RowTop + (int)t * RowStep, 172, 32);

    private static TroopCard BuildCard(Transform parent)
    {
        var frame = Ui.Add<Panel>(parent.GameObject.GetComponent<UIElement>()!, CardRect(CharacterType.Sword), "Troop Card");
        var card = frame.GameObject.AddComponent<TroopCard>();
        card.image = Ui.Image(frame, new RectF(4, 2, 28, 28), null, preserveAspect: true);
        Ui.Text(frame, new RectF(36, 0, 12, 32), "X", 1, Palette.Ash, TextAlign.MiddleLeft);
        card.countTxt = Ui.Text(frame, new RectF(48, 0, 40, 32), "0", 2, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Image(frame, new RectF(96, 8, 16, 16), Icons.Coin);
        card.costTxt = Ui.Text(frame, new RectF(116, 0, 52, 32), "0", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        return card;
    }
}
