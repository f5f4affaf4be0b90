using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The map's army panel: a row per troop type with its picture, level and the remove and add
/// buttons, the card of the chosen troops beside it, the army count, the price and the invade
/// button. It starts closed; <see cref="TroopManager.ActivePanel"/> opens it for a colony.
/// </summary>
public static class ArmyPanel
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The panel, centred on the 640x360 canvas.</summary>
    public static readonly RectF PanelRect = new(100, 38, 440, 284);

    /// <summary>Top of the first troop row, the step between rows and a row's height.</summary>
    private const float RowTop = 44f;
    private const float RowStep = 38f;
    private const float RowHeight = 34f;

    /// <summary>The troop column and the army column beside it.</summary>
    private const float TroopsX = 10f;
    private const float TroopsWidth = 250f;
    private const float ArmyX = 268f;
    private const float ArmyWidth = 162f;

    /// <summary>Top of the bottom band with the count, the price and the invade button.</summary>
    private const float BottomY = 240f;

    private static readonly string[] s_names = ["SWORDSMAN", "ARCHER", "SPEARMAN", "WITCH", "GIANT"];

    /// <summary>Builds the closed panel on <paramref name="canvas"/> and returns its manager.</summary>
    public static TroopManager Build(Canvas canvas)
    {
        var root = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Army Panel");
        // The veil takes every tap, so the map behind the open panel does not react.
        Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
        root.GameObject.AddComponent<PanelLock>();
        var panel = Ui.Panel(root, PanelRect);
        // The manager lives on the canvas, which stays active, so it is awake while the panel is closed.
        var manager = canvas.GameObject.AddComponent<TroopManager>();
        manager.panel = root.GameObject;

        Ui.Image(panel, new RectF(10, 8, 16, 16), Icons.WaveFlag);
        manager.colonyTxt = Ui.Text(panel, new RectF(30, 9, 300, 14), "INVADE COLONY", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        var close = Ui.Button(panel, new RectF(PanelRect.Width - 32, 6, 24, 24), "", manager.ClosePanel);
        close.GameObject.Name = "Close Army";
        Ui.Image(close, new RectF(4, 3, 16, 16), Icons.Close);

        Ui.Text(panel, new RectF(TroopsX, 30, TroopsWidth, 10), "TROOPS, FIVE AT A TIME", 1, Palette.Cream, TextAlign.TopCenter);
        Ui.Text(panel, new RectF(ArmyX, 30, ArmyWidth, 10), "YOUR ARMY", 1, Palette.Cream, TextAlign.TopCenter);

        foreach (var t in Enum.GetValues<CharacterType>()) BuildRow(panel, t);

        var cards = Ui.Group(panel, new RectF(0, 0, PanelRect.Width, PanelRect.Height), "Cards");
        var model = BuildCard(cards.Transform);
        model.build = BuildCard;
        model.place = CardRect;
        model.GameObject.Name = "Card Model";
        model.GameObject.SetActive(false);
        manager.troopCard = model;

        BuildBottom(panel, manager);
        root.GameObject.SetActive(false);
        return manager;
    }

    private static void BuildRow(Panel panel, CharacterType t)
    {
        var i = (int)t;
        var y = RowTop + i * RowStep;
        var row = Ui.Panel(panel, new RectF(TroopsX, y, TroopsWidth, RowHeight), UiSkin.Current.Inset);
        row.GameObject.Name = t + " Row";
        var add = row.GameObject.AddComponent<TroopAddButton>();
        add.characterType = t;
        // One art pixel per canvas pixel: the portrait stays crisp.
        add.image = Ui.Image(row, new RectF(2, 1, Portraits.Size, Portraits.Size), Portraits.Troop(t));
        Ui.Text(row, new RectF(40, 6, 110, 10), s_names[i], 1, Palette.Gold, TextAlign.TopLeft, TextEffect.Shadow);
        add.levelTxt = Ui.Text(row, new RectF(40, 19, 110, 10), "", 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
        add.removeButton = Ui.Button(row, new RectF(TroopsWidth - 92, 6, 42, 22), "-5");
        add.removeButton.GameObject.Name = t + " Remove";
        add.addButton = Ui.Button(row, new RectF(TroopsWidth - 46, 6, 42, 22), "+5", style: UiSkin.Current.ButtonAccent);
        add.addButton.GameObject.Name = t + " Add";

        // The empty place a card fills once the type joins the army.
        var slot = Ui.Panel(panel, new RectF(ArmyX, y, ArmyWidth, RowHeight), UiSkin.Current.Inset);
        slot.GameObject.Name = t + " Slot";
        Ui.Text(slot, new RectF(0, 0, ArmyWidth, RowHeight), "-", 1, Palette.Stone, TextAlign.MiddleCenter);
    }

    private static RectF CardRect(CharacterType t) => new(ArmyX, RowTop + (int)t * RowStep, ArmyWidth, RowHeight);

    private static TroopCard BuildCard(Transform parent)
    {
        var frame = Ui.Add<Panel>(parent.GameObject.GetComponent<UIElement>()!, CardRect(CharacterType.Sword), "Troop Card");
        var card = frame.GameObject.AddComponent<TroopCard>();
        card.image = Ui.Image(frame, new RectF(2, 1, Portraits.Size, Portraits.Size), null);
        Ui.Text(frame, new RectF(38, 0, 10, RowHeight), "X", 1, Palette.Ash, TextAlign.MiddleLeft);
        card.countTxt = Ui.Text(frame, new RectF(48, 0, 40, RowHeight), "0", 2, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Image(frame, new RectF(92, 9, 16, 16), Icons.Coin);
        card.costTxt = Ui.Text(frame, new RectF(111, 0, 48, RowHeight), "0", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        return card;
    }

    private static void BuildBottom(Panel panel, TroopManager manager)
    {
        Ui.Text(panel, new RectF(14, BottomY + 2, 60, 10), "ARMY", 1, Palette.Ash, TextAlign.TopLeft);
        manager.countTxt = Ui.Text(panel, new RectF(14, BottomY + 14, 90, 14), "0/0", 2, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
        Ui.Text(panel, new RectF(118, BottomY + 2, 60, 10), "PRICE", 1, Palette.Ash, TextAlign.TopLeft);
        Ui.Image(panel, new RectF(118, BottomY + 13, 16, 16), Icons.Coin);
        manager.costTxt = Ui.Text(panel, new RectF(138, BottomY + 14, 100, 14), "0", 2, Palette.Gold, TextAlign.TopLeft, TextEffect.Shadow);

        var invade = Ui.Button(panel, new RectF(PanelRect.Width - 150, BottomY, 140, 32), "", manager.Invade, UiSkin.Current.ButtonAccent);
        invade.GameObject.Name = "Invade Button";
        Ui.Image(invade, new RectF(14, 7, 16, 16), Icons.Sword);
        invade.Label = Ui.Text(invade, new RectF(30, 0, 104, 30), "INVADE!", 2, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
    }
}
