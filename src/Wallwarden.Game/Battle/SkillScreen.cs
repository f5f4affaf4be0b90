using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The skill screen: seven skills, the detail pane with the upgrade, and the skill points.
/// The screen starts closed.
/// </summary>
public sealed class SkillScreen
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The skill panel, centred on the 640x360 canvas.</summary>
    public static readonly RectF PanelRect = new(110, 50, 420, 260);

    /// <summary>Sort order of the skill screen's canvas: above the home interface, below the not-enough message.</summary>
    public const int SortOrder = 50;

    /// <summary>Top of the first skill row and the step between rows.</summary>
    private const float RowTop = 36f;
    private const float RowStep = 30f;

    // Rows in Skilltype order: the name on the row, then what the detail pane says about it.
    private static readonly (string Name, string About)[] s_skills =
    [
        ("SHARP STEEL", "TROOPS AND HEROES STRIKE HARDER."),
        ("QUICK STUDY", "EVERY ENEMY SLAIN GIVES MORE EXPERIENCE."),
        ("PLUNDER", "EVERY ENEMY SLAIN DROPS MORE COINS."),
        ("TRIBUTE", "COLONIES SEND MORE COINS TO THE BANK EACH MINUTE."),
        ("MANA FLOW", "MANA REFILLS FASTER IN BATTLE."),
        ("MANA WELL", "THE MANA POOL HOLDS MORE."),
        ("DRILL", "TROOPS ARE READY TO SEND AGAIN SOONER."),
    ];

    private static Sprite SkillIcon(Skilltype t) => t switch
    {
        Skilltype.DamageInc => Icons.Sword,
        Skilltype.ExPerKill => Icons.Experience,
        Skilltype.GoldPerKill => Icons.Coin,
        Skilltype.GoldPerColony => Icons.CoinsPerMinute,
        Skilltype.MPSpeed => Icons.Mana,
        Skilltype.MPStorage => Icons.ManaSmall,
        _ => Icons.Speed,
    };

    private readonly List<SkillBtn> _buttons = [];

    private SkillScreen(SkillManager skills, GameObject panel, Button close)
    {
        Skills = skills;
        Panel = panel;
        CloseButton = close;
    }

    public SkillManager Skills { get; }

    /// <summary>The screen's root: active while the skill screen is open.</summary>
    public GameObject Panel { get; }

    public Button CloseButton { get; }

    /// <summary>One per skill, in <see cref="Skilltype"/> order.</summary>
    public IReadOnlyList<SkillBtn> Buttons => _buttons;

    public bool IsOpen => Panel.ActiveSelf;

    public void Open()
    {
        Panel.SetActive(true);
        Skills.init();
    }

    public void Close() => Panel.SetActive(false);

    /// <summary>Builds the closed skill screen on a canvas of its own.</summary>
    public static SkillScreen Build()
    {
        var screenCanvas = Ui.Canvas("Skill Screen", SortOrder);
        var skills = screenCanvas.GameObject.AddComponent<SkillManager>();

        var root = Ui.Group(screenCanvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Skill Panel");
        // The veil takes every tap, so nothing behind the open screen reacts.
        Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
        var panel = Ui.Panel(root, PanelRect);

        Ui.Image(panel, new RectF(12, 9, 14, 14), Icons.Skill);
        Ui.Text(panel, new RectF(30, 9, 140, 14), "SKILLS", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Text(panel, new RectF(236, 9, 96, 14), "SKILL POINTS", 1, Palette.Cream, TextAlign.MiddleRight, TextEffect.Shadow);
        skills.xpAmountTxt = Ui.Text(panel, new RectF(338, 9, 44, 14), "", 2, Palette.Lime, TextAlign.MiddleLeft, TextEffect.Shadow);
        var close = Ui.Button(panel, new RectF(390, 6, 22, 22), "");
        close.GameObject.Name = "Close Skills";
        Ui.Image(close, new RectF(4, 3, 14, 14), Icons.Close);

        var screen = new SkillScreen(skills, root.GameObject, close);
        close.OnClick += screen.Close;
        for (var i = 0; i < s_skills.Length; i++) screen._buttons.Add(BuildRow(panel, (Skilltype)i, i));
        BuildDetails(panel, skills);
        skills.skillBtn = screen._buttons[0];
        root.GameObject.SetActive(false);
        return screen;
    }

    private static SkillBtn BuildRow(Panel panel, Skilltype type, int index)
    {
        var (name, about) = s_skills[index];
        var row = Ui.Button(panel, new RectF(10, RowTop + index * RowStep, 200, 28), "");
        row.GameObject.Name = name;
        var btn = row.GameObject.AddComponent<SkillBtn>();
        btn.btnType = type;
        btn.button = row;
        btn.details = name + "\n\n" + about;
        Ui.Image(row, new RectF(6, 5, 16, 16), SkillIcon(type), preserveAspect: true);
        Ui.Text(row, new RectF(28, 0, 110, 26), name, 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        btn.levelTxt = Ui.Text(row, new RectF(140, 0, 28, 26), "", 1, Palette.Gold, TextAlign.MiddleRight, TextEffect.Shadow);
        Ui.Text(row, new RectF(168, 0, 26, 26), "/" + SkillManager.MaxLevel, 1, Palette.Ash, TextAlign.MiddleLeft, TextEffect.Shadow);
        btn.glow = BuildGlow(row, 200, 28);
        btn.glow.SetActive(false);
        return btn;
    }

    // A two-pixel gold frame around the selected row.
    private static GameObject BuildGlow(Component row, float w, float h)
    {
        var glow = Ui.Group(row, new RectF(0, 0, w, h), "Glow");
        Ui.Image(glow, new RectF(0, 0, w, 2), null, Palette.Gold);
        Ui.Image(glow, new RectF(0, h - 2, w, 2), null, Palette.Gold);
        Ui.Image(glow, new RectF(0, 2, 2, h - 4), null, Palette.Gold);
        Ui.Image(glow, new RectF(w - 2, 2, 2, h - 4), null, Palette.Gold);
        return glow.GameObject;
    }

    private static void BuildDetails(Panel panel, SkillManager skills)
    {
        var pane = Ui.Panel(panel, new RectF(218, 36, 192, 208), UiSkin.Current.Inset);
        pane.GameObject.Name = "Skill Details";
        skills.detailsTxt = Ui.Text(pane, new RectF(10, 10, 172, 64), "", 1, Palette.Cream);
        Ui.Text(pane, new RectF(10, 84, 80, 10), "NOW", 1, Palette.Ash);
        skills.curvalTxt = Ui.Text(pane, new RectF(10, 96, 84, 14), "", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Text(pane, new RectF(100, 84, 80, 10), "NEXT", 1, Palette.Ash);
        skills.nexvalTxt = Ui.Text(pane, new RectF(100, 96, 84, 14), "", 2, Palette.Leaf, TextAlign.MiddleLeft, TextEffect.Shadow);
        skills.upgradeBtn = Ui.Button(pane, new RectF(36, 150, 120, 24), "UPGRADE", style: UiSkin.Current.ButtonAccent);
        skills.upgradeBtn.GameObject.Name = "Upgrade Skill";
        Ui.Text(pane, new RectF(0, 182, 192, 10), "COSTS 1 SKILL POINT", 1, Palette.Ash, TextAlign.TopCenter);
    }
}
