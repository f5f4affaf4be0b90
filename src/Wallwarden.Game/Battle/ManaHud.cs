using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The battle HUD's mana bar along the bottom of the screen: the pool and its level button
/// on the left, the five troop buttons (keys 1–5) on the right; M buys a mana level.
/// </summary>
public static class ManaHud
{
    // ---- Scene values ----

    /// <summary>Mana per second at mana level 1: a sword every 4 s, about seven in the first 30 s.</summary>
    public const float Initspeed = 5f;

    /// <summary>Storage at mana level 1: five swords banked, but not yet a giant.</summary>
    public const int InitmaxMP = 100;

    /// <summary>Highest mana level; at 5 the pool refills 13 MP/s and stores 300 MP.</summary>
    public const int maxLevel = 5;

    /// <summary>Price of mana level 2 (each further level costs 40 MP more): the guide's first upgrade waits for exactly this much.</summary>
    public const int InitMPcost = 40;

    /// <summary>The troop buttons left to right (keys 1–5): MP price and cooldown in seconds.</summary>
    public static readonly (CharacterType Type, int Price, float Cooldown)[] Troops =
    [
        (CharacterType.Sword, 20, 3f),   // the cheap front line; mana, not the cooldown, sets the pace
        (CharacterType.Archer, 35, 5f),  // shoots from behind the swords
        (CharacterType.Spear, 50, 7f),   // hits three times as hard as a sword
        (CharacterType.Witch, 70, 9f),   // ranged and heavy; spamming it needs a mana level
        (CharacterType.Gaint, 140, 14f), // costs more than the base storage: needs mana level 2
    ];

    // ---- Layout (canvas pixels) ----

    /// <summary>Height of the bar; the battlefield view keeps clear of it.</summary>
    public const int BarHeight = 64;

    private const int TroopWidth = 76;
    private const int TroopGap = 6;
    private const int TroopsLeft = 223;

    private static readonly Key[] s_troopKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5];

    /// <summary>Builds the bar on <paramref name="hud"/> and returns the battle's mana pool.</summary>
    public static MPManager Build(Canvas hud)
    {
        // Inside a build nothing wakes before every field below is set.
        World.Current.BeginBuild();
        try
        {
            var panel = Ui.Panel(hud, new RectF(0, Canvas.Height - BarHeight, Canvas.Width, BarHeight));
            panel.GameObject.Name = "Mana Bar";
            var mp = BuildPool(panel);
            for (var i = 0; i < Troops.Length; i++) BuildTroop(panel, i);
            return mp;
        }
        finally
        {
            World.Current.EndBuild();
        }
    }

    private static MPManager BuildPool(Panel panel)
    {
        var mp = new GameObject("MP Manager").AddComponent<MPManager>();
        mp.Initspeed = Initspeed;
        mp.InitmaxMP = InitmaxMP;
        mp.maxLevel = maxLevel;
        mp.InitMPcost = InitMPcost;

        Ui.Image(panel, new RectF(8, 8, 16, 16), Icons.Mana);
        var bar = Ui.ProgressBar(panel, new RectF(28, 10, 178, 12), 0, Palette.Sky);
        bar.GameObject.Name = "MP Bar";
        mp.MPBar = bar;
        mp.MPtext = Ui.Text(panel, new RectF(28, 10, 178, 12), "", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Outline);

        var button = Ui.Button(panel, new RectF(8, 28, 198, 29), "");
        button.GameObject.Name = "Mana Level";
        KeyCap(button, "M");
        mp.levelText = Ui.Text(button, new RectF(16, 0, 96, 29), "", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        button.Label = mp.levelText;
        Ui.Image(button, new RectF(122, 8, 12, 12), Icons.ManaSmall);
        mp.MPCostText = Ui.Text(button, new RectF(137, 0, 56, 29), "", 1, Palette.Frost, TextAlign.MiddleLeft, TextEffect.Shadow);
        mp.MPBtn = button;
        Hotkey(button, Key.M);
        return mp;
    }

    private static void BuildTroop(Panel panel, int i)
    {
        var (type, price, cooldown) = Troops[i];
        var (button, cost, veil) = TroopSlot(panel, new RectF(TroopsLeft + i * (TroopWidth + TroopGap), 5, TroopWidth, 54), type);
        button.GameObject.Name = $"{type} Button";

        var spawn = button.GameObject.AddComponent<CharacterSpwnBtn>();
        spawn.button = button;
        spawn.costText = cost;
        spawn.waitImage = veil;
        spawn.characterType = type;
        spawn.Price = price;
        spawn.waitTimeInit = cooldown;
    }

    /// <summary>
    /// A troop's slot in a bottom bar: its key drawn in the corner (and answering), its icon, a
    /// label under it and the cooldown veil over both.
    /// </summary>
    internal static (Button Button, Text Label, Image Veil) TroopSlot(Component parent, RectF rect, CharacterType type)
    {
        var button = Ui.Button(parent, rect, "");
        KeyCap(button, ((int)type + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Ui.Image(button, new RectF(22, 4, 32, 32), Icon(type), preserveAspect: true);
        var label = Ui.Text(button, new RectF(2, 37, rect.Width - 4, 12), "", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
        button.Label = label;
        // Last child, so the cooldown sweep veils the icon and the label.
        var veil = Ui.Image(button, new RectF(3, 3, rect.Width - 6, rect.Height - 8), null, Palette.Ink.WithAlpha(0.7f));
        veil.GameObject.Name = "Cooldown";
        veil.FillMethod = FillMethod.Radial360;
        veil.FillAmount = 0;
        Hotkey(button, s_troopKeys[(int)type]);
        return (button, label, veil);
    }

    private static void KeyCap(Button button, string key)
        => Ui.Text(button, new RectF(5, 4, 10, 8), key, 1, Palette.Gold, TextAlign.TopLeft, TextEffect.Shadow);

    private static void Hotkey(Button button, Key key)
    {
        var h = button.GameObject.AddComponent<ButtonHotkey>();
        h.key = key;
        h.button = button;
    }

    private static Sprite Icon(CharacterType type) => type switch
    {
        CharacterType.Sword => Icons.Sword,
        CharacterType.Archer => Icons.Bow,
        CharacterType.Spear => Icons.Spear,
        CharacterType.Witch => Icons.Staff,
        _ => Icons.Fist,
    };
}
