/*
 * Builds the contents of one row on a panel the upgrade screen supplies, and wires them to the
 * component that runs the row. Each builder draws the picture, adds the component to the row's own
 * object, sets its type and hands it the labels and button it will drive. Number labels start
 * empty; for troops and heroes the component's init fills them through UpgradeLabels. Click
 * handlers are not attached here: the troop and hero components subscribe in their Start, so the
 * button fields must be set before that runs.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>The rows of the upgrade screen: a picture on the left, the values, and the buy button on the right.</summary>
internal static class UpgradeRows
{
    /// <summary>
    /// Rectangles are relative to the row, so every row shares them.
    /// </summary>
    private static readonly RectF s_picture = new(6, 10, Portraits.Size, Portraits.Size);
    private static readonly RectF s_buy = new(118, 16, 68, 24);

    public static UpdateButton Building(Panel row, BtnType type, string gives)
    {
        Ui.Image(row, s_picture, Picture(type), preserveAspect: true);
        var b = row.GameObject.AddComponent<UpdateButton>();
        b.type = type;
        Ui.Text(row, new RectF(44, 21, 34, 10), "LEVEL", 1, Palette.Ash);
        b.levelTxt = Ui.Text(row, new RectF(78, 21, 36, 10), "", 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
        // Runs from x 44 to 118, exactly where the buy button begins; a wider text would reach
        // under it.
        Ui.Text(row, new RectF(44, 36, 74, 10), gives, 1, Palette.Ash);
        (b.btn, b.costTxt) = BuyButton(row, s_buy, UpgradePrices.PaidInGems(type) ? Icons.GemSmall : Icons.CoinSmall, "Upgrade " + type);
        return b;
    }

    public static UpdateCharacterButton Troop(Panel row, CharacterType type)
    {
        Ui.Image(row, s_picture, Portraits.Troop(type));
        var b = row.GameObject.AddComponent<UpdateCharacterButton>();
        b.characterType = type;
        // The group starts at 0,0 with the row's size, so its children use row coordinates while
        // CheckUnlock can hide them together.
        var values = Ui.Group(row, new RectF(0, 0, row.Rect.Width, row.Rect.Height), "Values");
        b.updateObject = values.GameObject;
        (b.health, b.addHealth, b.damage, b.addDamage) = Stats(values);
        (b.buyBtn, b.cost) = BuyButton(values, s_buy, Icons.CoinSmall, "Upgrade " + type);
        b.levelTxt = Level(values);
        // Parented to the row, not to the values, because the values are switched off while the
        // troop is locked. It takes the buy button's place, and CheckUnlock shows one or the
        // other.
        b.unlockTxt = Ui.Text(row, s_buy, "LOCKED", 1, Palette.Ash, TextAlign.MiddleCenter);
        b.unlockTxt.GameObject.SetActive(false);
        return b;
    }

    public static UpgradeHeroBtn Hero(Panel row, HeroTypes type)
    {
        Ui.Image(row, s_picture, Portraits.Hero(type));
        var b = row.GameObject.AddComponent<UpgradeHeroBtn>();
        b.characterType = type;
        var values = Ui.Group(row, new RectF(0, 0, row.Rect.Width, row.Rect.Height), "Values");
        b.updateObject = values.GameObject;
        (b.health, b.addHealth, b.damage, b.addDamage) = Stats(values);
        (b.updatebtn, b.cost) = BuyButton(values, s_buy, Icons.CoinSmall, "Upgrade " + type);
        b.levelTxt = Level(values);
        // Also outside the values, so it stays visible when they are hidden. It spans x 44 to 186,
        // covering the stats and ending level with the buy button's right edge.
        b.unlockbtn = Ui.Button(row, new RectF(44, 18, 142, 24), "GET IT IN THE SHOP", style: UiSkin.Current.ButtonAccent);
        b.unlockbtn.GameObject.Name = "Shop " + type;
        return b;
    }

    // Under the buy button (the guide's arrow comes down on it from above): the level the troop or hero has now.
    private static Text Level(UIGroup values) => Ui.Text(values, new RectF(s_buy.X, s_buy.Bottom + 2, s_buy.Width, 10), "", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);

    private static (Text Health, Text AddHealth, Text Damage, Text AddDamage) Stats(UIGroup values)
    {
        // Values take x 59 to 89 and growth 89 to 117, one pixel short of the buy button at 118.
        Ui.Image(values, new RectF(44, 19, 12, 12), Icons.HeartSmall);
        var health = Ui.Text(values, new RectF(59, 21, 30, 10), "", 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
        var addHealth = Ui.Text(values, new RectF(89, 21, 28, 10), "", 1, Palette.Leaf, TextAlign.TopLeft, TextEffect.Shadow);
        Ui.Image(values, new RectF(42, 32, 16, 16), Icons.Sword);
        var damage = Ui.Text(values, new RectF(59, 36, 30, 10), "", 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
        var addDamage = Ui.Text(values, new RectF(89, 36, 28, 10), "", 1, Palette.Leaf, TextAlign.TopLeft, TextEffect.Shadow);
        // All four are Text, so a changed order would still compile but put numbers under the
        // wrong icon; callers unpack in this order.
        return (health, addHealth, damage, addDamage);
    }

    /// <summary>A button with the currency on the left and the price as its label, greyed with it.</summary>
    private static (Button Button, Text Price) BuyButton(Component parent, RectF rect, Sprite currency, string name)
    {
        var button = Ui.Button(parent, rect, "");
        button.GameObject.Name = name;
        Ui.Image(button, new RectF(6, 5, 12, 12), currency);
        var price = Ui.Text(button, new RectF(21, -1, rect.Width - 24, rect.Height), "", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        button.Label = price;
        return (button, price);
    }

    /// <summary>
    /// Types without an arm of their own, Army among them, get the wave flag.
    /// </summary>
    private static Sprite Picture(BtnType type) => type switch
    {
        BtnType.wall => Portraits.Wall(),
        BtnType.archer => Icons.Bow,
        BtnType.bank => Icons.Bank,
        _ => Icons.WaveFlag,
    };
}
