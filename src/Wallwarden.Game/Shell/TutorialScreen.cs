using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Progression;

namespace Wallwarden.Game.Shell;

/// <summary>What the guide points at on the home screens.</summary>
public sealed record TutorialTargets(
    Button Battle,
    CharacterSpwnBtn Sword,
    UIElement ManaLevel,
    Vector2 WallOnCanvas,
    UpdateButton Wall,
    Button Upgrades,
    GameObject UpgradePanel,
    UpdateCharacterButton SwordUpgrade,
    Button UpgradeClose,
    Button Skills,
    GameObject SkillPanel,
    UIElement SkillUpgrade,
    Button SkillClose,
    UIElement Map);

/// <summary>The first-battle guide: the prompt to start or skip it, and the arrow, panel and next button.</summary>
public static class TutorialScreen
{
    /// <summary>Over the upgrade and skill screens, under the not-enough message.</summary>
    public const int SortOrder = 90;

    private static readonly Vector2 PanelSize = new(232, 66);

    /// <summary>The guide's overlay: the panel with its text, the arrow and the next button, on a canvas of their own.</summary>
    public sealed record Guide(Canvas Canvas, Panel Panel, Text Text, Image Arrow, Sprite?[] ArrowSprites, Button Next);

    /// <summary>Builds the guide's overlay on a new canvas named <paramref name="name"/>; both tutorials look alike.</summary>
    public static Guide BuildGuide(string name)
    {
        var canvas = Ui.Canvas(name, SortOrder);
        var panel = Ui.Panel(canvas, new RectF(0, 0, PanelSize.X, PanelSize.Y));
        panel.GameObject.Name = "Guide";
        var text = Ui.Text(panel, new RectF(10, 9, PanelSize.X - 20, 40), "", 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
        var arrow = Ui.Image(canvas, new RectF(0, 0, 16, 16), Arrow(0));
        var next = Ui.Button(canvas, new RectF(0, 0, 64, 20), "NEXT", style: UiSkin.Current.ButtonAccent);
        next.GameObject.Name = "Tutorial Next";
        return new Guide(canvas, panel, text, arrow, [Arrow(0), Arrow(1), Arrow(2), Arrow(3)], next);
    }

    public static Tutorial Build(TutorialTargets t)
    {
        var guide = BuildGuide("Tutorial");
        // The guide lives apart from its overlay: the overlay hides during the battle, the guide's waits go on.
        var tutorial = new GameObject("Tutorial Guide").AddComponent<Tutorial>();
        tutorial.tutorial = guide.Canvas.GameObject;
        tutorial.panel = guide.Panel;
        tutorial.text = guide.Text;
        tutorial.arrow = guide.Arrow;
        tutorial.arrowSprites = guide.ArrowSprites;
        tutorial.button = guide.Next;
        var canvas = guide.Canvas;

        tutorial.unitUpdate = t.UpgradePanel;
        tutorial.skillUpdate = t.SkillPanel;
        tutorial.wallUpdate = t.Wall;
        tutorial.characterButton = t.SwordUpgrade;
        tutorial.CharacterSpwnBtn = t.Sword;
        // Over an open screen the guide keeps clear of what it explains: a narrow panel in the
        // upgrades' empty corner, below the skills, and a next button beside the close control.
        var mana = t.ManaLevel.ScreenRect;
        var upgradeClose = t.UpgradeClose.ScreenRect;
        var skillClose = t.SkillClose.ScreenRect;
        tutorial.tutorialData =
        [
            Step(Above(t.Battle.ScreenRect), new(204, 150), "THE ENEMY IS COMING! START YOUR FIRST BATTLE."),
            Step(Above(t.Sword.button!.ScreenRect), new(204, 160), "MANA FILLS UP IN BATTLE. SEND A SWORDSMAN TO FIGHT!"),
            // At the level's price, right of the mana count, so the arrow hides no digit of it.
            Step(Above(new RectF(mana.Right - 56, mana.Y, 16, 16)), new(16, 160), "RAISE YOUR MANA LEVEL: IT FILLS FASTER AND HOLDS MORE."),
            Step(Above(new RectF(t.WallOnCanvas.X - 8, t.WallOnCanvas.Y, 16, 16)), new(96, 120), "WELL FOUGHT! MAKE YOUR WALL STRONGER FOR THE NEXT WAVE."),
            Step(Above(t.Upgrades.ScreenRect), new(204, 150), "YOUR TROOPS CAN TRAIN TOO. OPEN THE UPGRADES."),
            Step(Above(t.SwordUpgrade.buyBtn!.ScreenRect), UpgradeCorner, "TRAIN YOUR SWORDSMEN: MORE HEALTH AND DAMAGE.", size: NarrowPanel),
            Step(Above(upgradeClose), new(204, 150), "ALL DONE HERE. CLOSE THE UPGRADES.", next: new(upgradeClose.X - 70, upgradeClose.Y + 1)),
            Step(Above(t.Skills.ScreenRect), new(204, 150), "SKILL POINTS COME WITH EVERY PLAYER LEVEL."),
            Step(Above(t.SkillUpgrade.ScreenRect), new(SkillScreen.PanelRect.X + 220, SkillScreen.PanelRect.Bottom + 2), "SPEND YOUR POINT ON A SKILL.", size: new(PanelSize.X, 46)),
            Step(Above(skillClose), new(204, 150), "CLOSE THE SKILLS.", next: new(SkillScreen.PanelRect.Right + 4, skillClose.Y)),
            Step(Above(t.Map.ScreenRect), new(204, 150), "NOW CONQUER THE COLONIES ON THE MAP!"),
        ];
        // The wall step again for a player who opened the upgrades themselves: at the wall's buy button.
        tutorial.wallInPanel = Step(Above(t.Wall.btn!.ScreenRect), UpgradeCorner, "WELL FOUGHT! MAKE YOUR WALL STRONGER FOR THE NEXT WAVE.", size: NarrowPanel);
        tutorial.stTutorial = BuildPrompt(canvas, tutorial);
        return tutorial;
    }

    /// <summary>The upgrade screen's free corner under the buildings, and the panel that fits it.</summary>
    private static readonly Vector2 UpgradeCorner = new(UpgradeScreen.PanelRect.X + 8, 282);
    private static readonly Vector2 NarrowPanel = new(192, 66);

    /// <summary>
    /// One step: the arrow, the panel at <paramref name="panel"/> (of <paramref name="size"/>, the
    /// guide's own by default) and the next button in its corner, or at <paramref name="next"/>.
    /// </summary>
    public static TutorialData Step((Vector2 At, float Rotation) arrow, Vector2 panel, string text, Vector2? next = null, Vector2? size = null)
    {
        var s = size ?? PanelSize;
        return new()
        {
            AroowPos = arrow.At,
            ArrowRotation = arrow.Rotation,
            PanelPos = panel,
            PanelSize = s,
            ButtonPos = next ?? panel + new Vector2(s.X - 72, s.Y - 26),
            Txt = text,
        };
    }

    /// <summary>The arrow just above an element, pointing down at it (or below it, pointing up, when there is no room).</summary>
    public static (Vector2, float) Above(RectF target)
    {
        var x = MathF.Round(target.Center.X - 8);
        return target.Y >= 22 ? (new Vector2(x, target.Y - 19), 0f) : (new Vector2(x, target.Bottom + 3), 180f);
    }

    private static GameObject BuildPrompt(Canvas canvas, Tutorial tutorial)
    {
        var veil = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.55f));
        veil.RaycastTarget = true;
        veil.GameObject.Name = "Tutorial Prompt";
        var box = Ui.Panel(veil, new RectF(190, 110, 260, 130));
        Ui.Text(box, new RectF(0, 14, 260, 14), "WELCOME, WARDEN!", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(box, new RectF(16, 40, 228, 30), "LEARN TO HOLD THE WALL IN A GUIDED FIRST BATTLE?", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
        var start = Ui.Button(box, new RectF(24, 86, 116, 26), "SHOW ME", tutorial.StratTutorial, UiSkin.Current.ButtonAccent);
        start.GameObject.Name = "Tutorial Start";
        var skip = Ui.Button(box, new RectF(150, 86, 86, 26), "SKIP", tutorial.SkipTutorial);
        skip.GameObject.Name = "Tutorial Skip";
        return veil.GameObject;
    }

    /// <summary>The guide arrow in quarter turns: 0 down, 1 right... counter-clockwise from down.</summary>
    private static Sprite Arrow(int quarter) => ArtTextures.Get("tutorial.arrow." + quarter, () =>
    {
        string[] down =
        [
            "....kkkkkkk.....",
            "....kgggggk.....",
            "....kgyyygk.....",
            "....kgyyygk.....",
            "....kgyyygk.....",
            "....kgyyygk.....",
            "kkkkkgyyygkkkkk.",
            "kgggggyyygggggk.",
            ".kgyyyyyyyyygk..",
            "..kgyyyyyyygk...",
            "...kgyyyyygk....",
            "....kgyyygk.....",
            ".....kgygk......",
            "......kgk.......",
            ".......k........",
            "................",
        ];
        var legend = new Dictionary<char, Color> { ['k'] = Palette.Ink, ['g'] = Palette.Orange, ['y'] = Palette.Gold };
        var tex = PixelArt.FromGrid("tutorial-arrow", down, legend);
        for (var q = 0; q < quarter; q++) tex = Turn(tex);
        return new Sprite(tex, pivot: new Vector2(0.5f, 0.5f));
    });

    /// <summary>A quarter turn counter-clockwise.</summary>
    private static Texture Turn(Texture src)
    {
        var dst = new Texture(src.Height, src.Width, src.Name);
        for (var y = 0; y < src.Height; y++)
            for (var x = 0; x < src.Width; x++)
                dst[y, src.Width - 1 - x] = src[x, y];
        return dst;
    }
}
