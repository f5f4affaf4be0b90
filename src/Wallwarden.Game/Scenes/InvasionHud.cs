using System.Globalization;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// The invasion's screens: the colony's panel with the reinforcement bar, the top buttons,
/// the deploy bar along the bottom, the pause menu, the result panel and the banners.
/// </summary>
public static class InvasionHud
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The colony panel, where the wave panel sits in a home battle.</summary>
    public static readonly RectF ColonyRect = new(246, 6, 148, 44);

    /// <summary>Height of the deploy bar; the field keeps clear of it.</summary>
    public const int BarHeight = 64;

    /// <summary>A deploy button and the gap to the next; the army's types fill the slots from the left.</summary>
    private const int DeployWidth = 76;
    private const int DeployGap = 6;
    private const int DeployLeft = 223;

    /// <summary>The battle-start ribbon, the end ribbons above the result panel, and the result panel.</summary>
    private static readonly RectF s_startRect = new(120, 128, 400, 56);
    // The end banner rests on the result panel's top edge, under the colony title; the panel ends over the deploy bar.
    private static readonly RectF s_endRect = new(150, 70, 340, 48);
    private static readonly RectF s_resultRect = new(200, 94, 240, 200);


    /// <summary>Builds every screen of the invasion; returns its flow component.</summary>
    public static InvasionScreen Build(WallManagerInvade colonyWall)
    {
        World.Current.BeginBuild();
        try
        {
            var hud = Ui.Canvas("Invasion HUD", BattleHud.HudOrder);
            var screen = hud.GameObject.AddComponent<InvasionScreen>();
            screen.colonyWall = colonyWall;
            screen.garrison = BuildColony(hud);
            BuildTopButtons(hud, screen);
            screen.deployBar = BuildDeployBar(hud);

            var panels = Ui.Canvas("Invasion Panels", BattleHud.PanelOrder);
            BuildPause(panels, screen);
            BuildResult(panels, screen);
            BuildBanners();
            return screen;
        }
        finally
        {
            World.Current.EndBuild();
        }
    }

    private static InvadeEnemySpwn BuildColony(Canvas hud)
    {
        var panel = Ui.Panel(hud, ColonyRect);
        panel.GameObject.Name = "Colony";
        Ui.Image(panel, new RectF(8, 4, Icons.Size, Icons.Size), Icons.WaveFlag);
        var title = string.Format(CultureInfo.InvariantCulture, "COLONY {0}", InvadeManager.level);
        Ui.Text(panel, new RectF(26, 3, ColonyRect.Width - 34, 18), title, 2, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
        // The enemy's red: the bar runs down as the last defenders march out.
        var bar = Ui.ProgressBar(panel, new RectF(10, 25, ColonyRect.Width - 20, 12), 0, Palette.Red);
        bar.GameObject.Name = "Reinforcements";
        Ui.Text(panel, new RectF(10, 25, ColonyRect.Width - 20, 12), "REINFORCEMENTS", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Outline);
        var garrison = new GameObject("Garrison").AddComponent<InvadeEnemySpwn>();
        garrison.slider = bar;
        return garrison;
    }

    private static void BuildTopButtons(Canvas hud, InvasionScreen screen)
    {
        var speedButton = Ui.Button(hud, new RectF(488, 6, 40, 30), "");
        speedButton.GameObject.Name = "Speed Button";
        var speed = speedButton.GameObject.AddComponent<SpeedManager>();
        speed.button = speedButton;
        speed.text = Ui.Text(speedButton, new RectF(0, 0, 40, 28), "X1", 2, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);

        var pause = Ui.Button(hud, new RectF(532, 6, 30, 30), "");
        pause.GameObject.Name = "Pause Button";
        Ui.Image(pause, new RectF(7, 6, 16, 16), Icons.Pause);
        screen.pauseButton = pause;

        WalletUi.BuildSwitches(hud);
    }

    private static GameObject BuildDeployBar(Canvas hud)
    {
        var panel = Ui.Panel(hud, new RectF(0, Canvas.Height - BarHeight, Canvas.Width, BarHeight));
        panel.GameObject.Name = "Deploy Bar";

        var army = Ui.Panel(panel, new RectF(8, 6, 206, 52), UiSkin.Current.Inset);
        army.GameObject.Name = "Army Counter";
        var counter = army.GameObject.AddComponent<InvadeManager>();
        Ui.Image(army, new RectF(8, 6, 16, 16), Icons.Sword);
        Ui.Text(army, new RectF(28, 7, 80, 14), "DEPLOYED", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        counter.countTxt = Ui.Text(army, new RectF(100, 5, 98, 18), "0/0", 2, Palette.Gold, TextAlign.MiddleRight, TextEffect.Shadow);
        Ui.Text(army, new RectF(8, 30, 190, 10), "BREAK THE COLONY WALL!", 1, Palette.Ash, TextAlign.TopLeft);

        // The army's types take the slots from the left; a type it does not hold gets no button.
        var slot = 0;
        foreach (var t in Enum.GetValues<CharacterType>())
        {
            var held = InvadeManager.troopList.TryGetValue(t, out var k) && k > 0;
            BuildDeployButton(panel, t, held ? slot++ : slot);
        }
        return panel.GameObject;
    }

    private static void BuildDeployButton(Panel bar, CharacterType t, int slot)
    {
        var (button, count, veil) = ManaHud.TroopSlot(bar, new RectF(DeployLeft + slot * (DeployWidth + DeployGap), 5, DeployWidth, 54), t);
        button.GameObject.Name = t + " Deploy";
        count.Value = "0/0";

        var deploy = button.GameObject.AddComponent<InvadeSpwnBtn>();
        deploy.button = button;
        deploy.countText = count;
        deploy.waitImage = veil;
        deploy.characterType = t;
        deploy.waitTimeInit = InvasionScene.DeployCooldown;
    }

    private static void BuildPause(Canvas canvas, InvasionScreen screen)
    {
        var veil = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f));
        veil.RaycastTarget = true;
        veil.GameObject.Name = "Pause Menu";
        var panel = Ui.Panel(veil, new RectF(220, 100, 200, 150));
        Ui.Text(panel, new RectF(0, 14, 200, 14), "PAUSED", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        screen.resumeButton = Ui.Button(panel, new RectF(40, 44, 120, 24), "RESUME", style: UiSkin.Current.ButtonAccent);
        screen.resumeButton.GameObject.Name = "Resume Button";
        screen.retreatButton = Ui.Button(panel, new RectF(40, 76, 120, 24), "RETREAT");
        screen.retreatButton.GameObject.Name = "Retreat Button";
        Ui.Text(panel, new RectF(0, 108, 200, 10), "A RETREAT LOSES THE ARMY", 1, Palette.Coral, TextAlign.TopCenter);
        Ui.Text(panel, new RectF(0, 124, 200, 10), "ESC TO RESUME", 1, Palette.Ash, TextAlign.TopCenter);
        screen.pauseMenu = veil.GameObject;
    }

    private static void BuildResult(Canvas canvas, InvasionScreen screen)
    {
        var veil = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.5f));
        veil.RaycastTarget = true;
        veil.GameObject.Name = "Result Panel";
        var r = s_resultRect;
        var panel = Ui.Panel(veil, r);
        screen.resultTitle = Ui.Text(panel, new RectF(0, 30, r.Width, 21), "VICTORY!", 3, Palette.Gold, TextAlign.TopCenter, TextEffect.Outline);
        screen.resultLine = Ui.Text(panel, new RectF(0, 62, r.Width, 10), "", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
        screen.slainTxt = Row(panel, 84, Icons.Fist, "DEFENDERS SLAIN");
        screen.lostTxt = Row(panel, 110, Icons.Heart, "TROOPS LOST");
        screen.mapButton = Ui.Button(panel, new RectF(50, 162, 140, 26), "BACK TO MAP", style: UiSkin.Current.ButtonAccent);
        screen.mapButton.GameObject.Name = "Map Button";
        screen.resultPanel = veil.GameObject;
    }

    private static Text Row(Panel panel, float y, Sprite icon, string caption)
    {
        var row = Ui.Panel(panel, new RectF(24, y, 192, 22), UiSkin.Current.Inset);
        Ui.Image(row, new RectF(4, 3, 16, 16), icon);
        Ui.Text(row, new RectF(24, 0, 100, 22), caption, 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        return Ui.Text(row, new RectF(120, 0, 66, 22), "0/0", 2, Palette.Gold, TextAlign.MiddleRight, TextEffect.Shadow);
    }

    /// <summary>The interface conductor with its ribbons: the battle-start banner and the end banners.</summary>
    private static void BuildBanners()
    {
        new GameObject("Game Services").AddComponent<GameServicesManager>();
        var canvas = Ui.Canvas("Banners", MenuScreens.BannerOrder);

        var start = Ribbon(canvas, s_startRect, "Start Banner");
        Ui.Text(start, new RectF(0, 0, s_startRect.Width, s_startRect.Height - 2), "CHARGE!", 4, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Outline);
        // An invasion has no countdown and no gem reward; their ribbons stay hidden.
        var count = Ui.Group(canvas, MenuScreens.CountdownRect, "Countdown");
        var number = Ui.Text(count, new RectF(0, 0, MenuScreens.CountdownRect.Width, MenuScreens.CountdownRect.Height), "", 8, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Outline);
        var victory = Ribbon(canvas, s_endRect, "Victory Banner");
        Ui.Image(victory, new RectF(8, 16, 16, 16), Icons.Trophy);
        Ui.Text(victory, new RectF(0, 0, s_endRect.Width, s_endRect.Height - 2), "COLONY TAKEN!", 3, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Outline);
        Ui.Image(victory, new RectF(s_endRect.Width - 24, 16, 16, 16), Icons.Trophy);
        var defeat = Ribbon(canvas, s_endRect, "Defeat Banner");
        Ui.Text(defeat, new RectF(0, 0, s_endRect.Width, s_endRect.Height - 2), "ARMY LOST", 3, Palette.Coral, TextAlign.MiddleCenter, TextEffect.Outline);
        var gem = Ui.Group(canvas, MenuScreens.TenGemRect, "Ten Gem Banner");

        var banners = new Banners(start, count, number, victory, defeat, gem);
        var animator = canvas.GameObject.AddComponent<Animator>();
        // Interface time: the banners play on while the game is paused.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = banners.BuildController();
        canvas.GameObject.AddComponent<UIManager>().animator = animator;
    }

    // Banners never take a tap: the result panel's buttons lie under them.
    private static Panel Ribbon(Canvas canvas, RectF rect, string name)
    {
        var p = Ui.Panel(canvas, rect);
        p.RaycastTarget = false;
        p.GameObject.Name = name;
        return p;
    }
}
