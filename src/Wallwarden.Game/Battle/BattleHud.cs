/*
 * Builds the battle's widgets in code and hands them to one BattleScreen through its public
 * fields. Build puts the battle and skills buttons on the menu, fills the HUD canvas, then lets
 * the private builders make the pause, result and quit overlays. The fields must be filled before
 * BattleScreen.Start runs, because Start subscribes to a button only when its field is set. Start
 * also hides the three overlays, and from then on BattleScreen alone shows and hides them.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Battle;

/// <summary>The battle's screens on the home field: menu buttons, the HUD, the pause menu and the result panel.</summary>
public static class BattleHud
{
    /// <summary>Sort orders: the HUD over the home interface, the pause and result panels over the skills, "QUIT?" over every screen but the messages.</summary>
    public const int HudOrder = 10;
    public const int PanelOrder = 60;
    public const int QuitOrder = 95;

    /// <summary>The result panel, under the end banner that rests on its top edge.</summary>
    public static readonly RectF ResultRect = new(200, 94, 240, 200);

    /// <summary>Builds everything; returns the HUD canvas that the mana and wave displays go on.</summary>
    /// <summary>How far the camera comes down in battle, so the lowest lane clears the troop bar.</summary>
    public const float BattleCameraY = -3.5f;

    /// <summary>The menu's buttons: the big battle button over a row of three.</summary>
    public static readonly RectF BattleRect = new(250, 230, 140, 34);
    /// <summary>
    /// Columns step by 94, a width of 88 plus a gap of 6, so 135 leads to 229, 323 and 417; a new
    /// width means moving each later column.
    /// </summary>
    public static readonly RectF UpgradesRect = new(135, 270, 88, 22);
    public static readonly RectF SkillsRect = new(229, 270, 88, 22);
    public static readonly RectF ShopRect = new(323, 270, 88, 22);
    public static readonly RectF MapRect = new(417, 270, 88, 22);
    /// <summary>
    /// Shares the map button's column and ends at 242 + 22 = 264, which leaves the same gap of 6
    /// above the row at 270.
    /// </summary>
    public static readonly RectF OnlineRect = new(417, 242, 88, 22);

    /// <summary>
    /// The menu group becomes the object BattleScreen switches off during a battle, so everything
    /// placed under it disappears with it.
    /// </summary>
    public static (Canvas Hud, BattleScreen Screen) Build(UIGroup menu, Action openSkills, Transform camera)
    {
        var screen = new GameObject("Battle Screen").AddComponent<BattleScreen>();
        screen.menuGroup = menu.GameObject;
        screen.cameraRig = camera;
        // The camera's height at this moment becomes the one it eases back to after a battle, so
        // Build has to run while the camera stands at its menu position.
        screen.menuCameraY = camera.Position.Y;
        screen.battleCameraY = BattleCameraY;

        var battle = Ui.Button(menu, BattleRect, "BATTLE!", style: UiSkin.Current.ButtonAccent);
        battle.Label!.Scale = 2;
        // The big word moves up for the wave it starts, written under it.
        battle.Label.Rect = battle.Label.Rect with { Y = -6 };
        battle.GameObject.Name = "Battle Button";
        screen.battleButton = battle;
        // Stays empty until BattleScreen.Update finds a save store and writes the wave number. As
        // a child of the button it still counts as the button when BareMenu climbs from the
        // raycast hit to its parents.
        screen.nextWaveTxt = Ui.Text(battle, new RectF(2, 21, BattleRect.Width - 4, 10), "", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
        screen.nextWaveTxt.GameObject.Name = "Next Wave";
        var skills = Ui.Button(menu, SkillsRect, "SKILLS", openSkills);
        skills.GameObject.Name = "Skills Button";
        Ui.Image(skills, new RectF(5, 3, 16, 16), Icons.Skill);

        var hud = Ui.Canvas("Battle HUD", HudOrder);
        screen.hud = hud;
        var pause = Ui.Button(hud, new RectF(532, 6, 30, 30), "");
        pause.GameObject.Name = "Pause Button";
        Ui.Image(pause, new RectF(7, 6, 16, 16), Icons.Pause);
        screen.pauseButton = pause;
        var speedButton = Ui.Button(hud, new RectF(488, 6, 40, 30), "");
        speedButton.GameObject.Name = "Speed Button";
        var speed = speedButton.GameObject.AddComponent<SpeedManager>();
        speed.button = speedButton;
        speed.text = Ui.Text(speedButton, new RectF(0, 0, 40, 28), "X1", 2, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);

        var panels = Ui.Canvas("Battle Panels", PanelOrder);
        BuildPause(panels, screen);
        BuildResult(panels, screen);
        // The prompt needs its own canvas because it sorts at 95, while the pause and result
        // panels share the one at 60.
        BuildQuitPrompt(Ui.Canvas("Quit Prompt", QuitOrder), screen);
        return (hud, screen);
    }

    private static void BuildQuitPrompt(Canvas canvas, BattleScreen screen)
    {
        var veil = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f));
        // The veil takes the presses itself, so they don't reach the buttons it covers.
        veil.RaycastTarget = true;
        veil.GameObject.Name = "Quit Prompt";
        var panel = Ui.Panel(veil, new RectF(230, 120, 180, 104));
        Ui.Text(panel, new RectF(0, 16, 180, 14), "QUIT?", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(panel, new RectF(0, 38, 180, 10), "YOUR PROGRESS IS SAVED", 1, Palette.Cream, TextAlign.TopCenter);
        screen.quitConfirm = Ui.Button(panel, new RectF(14, 64, 70, 24), "QUIT");
        screen.quitConfirm.GameObject.Name = "Quit Game";
        screen.quitCancel = Ui.Button(panel, new RectF(96, 64, 70, 24), "STAY", style: UiSkin.Current.ButtonAccent);
        screen.quitCancel.GameObject.Name = "Stay";
        screen.quitPrompt = veil.GameObject;
    }

    private static void BuildPause(Canvas canvas, BattleScreen screen)
    {
        var veil = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f));
        veil.RaycastTarget = true;
        veil.GameObject.Name = "Pause Menu";
        var panel = Ui.Panel(veil, new RectF(220, 90, 200, 180));
        Ui.Text(panel, new RectF(0, 14, 200, 14), "PAUSED", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        screen.resumeButton = Ui.Button(panel, new RectF(40, 44, 120, 24), "RESUME", style: UiSkin.Current.ButtonAccent);
        screen.quitButton = Ui.Button(panel, new RectF(40, 76, 120, 24), "QUIT WAVE");
        // The false is only a starting value: BattleScreen.Start sets the stored choice without
        // raising the change event.
        screen.reducedMotion = Ui.Toggle(panel, new RectF(26, 116, 150, 16), "REDUCED MOTION", false);
        Ui.Text(panel, new RectF(0, 150, 200, 10), "ESC TO RESUME", 1, Palette.Ash, TextAlign.TopCenter);
        // BattleScreen.Paused reads this object's active state, so the veil is both the menu's
        // root and the pause flag.
        screen.pauseMenu = veil.GameObject;
    }

    private static void BuildResult(Canvas canvas, BattleScreen screen)
    {
        var veil = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.5f));
        veil.RaycastTarget = true;
        veil.GameObject.Name = "Result Panel";
        var panel = Ui.Panel(veil, ResultRect);
        // OnBattleEnd sets both word and colour for each outcome, so a defeat doesn't keep this
        // gold.
        screen.resultTitle = Ui.Text(panel, new RectF(0, 30, 240, 21), "VICTORY!", 3, Palette.Gold, TextAlign.TopCenter, TextEffect.Outline);
        Ui.Text(panel, new RectF(0, 62, 240, 10), "REWARDS", 1, Palette.Cream, TextAlign.TopCenter);
        // Rows step by 22, an icon of 16 plus a gap of 6; the last ends at 124 + 16 = 140, clear
        // of the button at 162.
        screen.coinsEarned = Row(panel, 80, Icons.Coin, Palette.Gold);
        screen.gemsEarned = Row(panel, 102, Icons.Gem, Palette.Ice);
        screen.expEarned = Row(panel, 124, Icons.Experience, Palette.Lime);
        screen.continueButton = Ui.Button(panel, new RectF(60, 162, 120, 26), "CONTINUE", style: UiSkin.Current.ButtonAccent);
        screen.resultPanel = veil.GameObject;
    }

    /// <summary>
    /// Returns just the amount, the part OnBattleEnd rewrites. The text is 14 high and starts 1
    /// lower, which centres it on the icon: at y 80 the icon spans 80 to 96 and the text 81 to 95.
    /// </summary>
    private static Text Row(Panel panel, float y, Sprite icon, Color colour)
    {
        Ui.Image(panel, new RectF(78, y, 16, 16), icon);
        return Ui.Text(panel, new RectF(100, y + 1, 100, 14), "+0", 2, colour, TextAlign.MiddleLeft, TextEffect.Shadow);
    }
}
