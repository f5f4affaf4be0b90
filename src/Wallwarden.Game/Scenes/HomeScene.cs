using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Ads;
using Wallwarden.Game.Art;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Progression;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>Scene 0: the home battlefield with the player's wall, the wallet and the menus.</summary>
public static class HomeScene
{
    // ---- Scene values (world units; the camera shows 40 × 22.5, centred on 0) ----

    /// <summary>Where the player's wall stands: the left edge of the field.</summary>
    public static readonly float WallX = -17f;

    /// <summary>Segments of the player's wall, stacked from the ground up; each wall level upgrades one.</summary>
    public const int WallSegments = 4;

    /// <summary>Height of one wall segment in world units (40 px).</summary>
    public const float SegmentHeight = 2.5f;

    /// <summary>Hit points of the player's wall before its level counts.</summary>
    public const float WallHealth = 100f;

    /// <summary>Where the player's troops appear (lane 0), just in front of the wall.</summary>
    public static readonly Vector2 PlayerSpawn = new(-14.5f, -9f);

    /// <summary>Where the enemy waves appear (lane 0), at the right edge of the view, inside the field.</summary>
    public static readonly Vector2 EnemySpawn = new(18f, -9.5f);

    /// <summary>
    /// The field every unit stays in: from just behind the wall's face to the right edge of the
    /// view (the camera shows x −20…20), over the three lanes. Whatever stands in it can be seen
    /// and targeted; nothing, backing off included, ever leaves it.
    /// </summary>
    public static readonly MoveBox Field = new(-16f, 19f, -10.5f, -4.5f);

    /// <summary>Bottom-left point of the guard formation and its spacing.</summary>
    public static readonly Vector2 FormationOrigin = new(-12.5f, -9.5f);
    public const float FormationSpace = 1f;

    private static readonly WorldLocal<HomeScreens?> s_screens = new();

    /// <summary>The menu screens of the last home scene built in this world (tests and the tutorial reach them here).</summary>
    public static HomeScreens? Screens { get => s_screens.Value; private set => s_screens.Value = value; }

    public static void Build() => Build(DeveloperView.None);

    /// <param name="view">What a developer asked to see at start (a running fight, an open screen).</param>
    public static void Build(DeveloperView view)
    {
        var (skirmish, openAtStart) = (view.Skirmish, view.Panel);
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();

        new GameObject("Save").AddComponent<SaveSerial>();
        SaveWarning.Build();
        new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();
        UnitTemplates.RegisterHeroes();
        // The home battles' units stay in the home field (the invasion and online scenes install their own).
        UnitTemplates.Box = Field;

        SeasonBackdrop.Build();

        var wall = BuildWall();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        var spawn = new GameObject("Spawn Manager").AddComponent<SpawnManager>();
        spawn.Character = UnitTemplates.Player;
        spawn.enemy = UnitTemplates.Enemy;
        spawn.spwnPoint = Point("Player Spawn", PlayerSpawn);
        spawn.enemySpwnPoint = Point("Enemy Spawn", EnemySpawn);
        spawn.initPosition = Point("Formation", FormationOrigin);
        spawn.space = FormationSpace;
        spawn.wall = wall;
        var (wallManager, _, _) = WallSetup.Build(wall);

        var (ui, menu) = HomeUi.Build(static () => Selection.Instance?.OpenCoin());
        var bank = BankSetup.Build(menu);
        LevelBadge.Build(ui);
        var skills = SkillScreen.Build();
        var upgrades = UpgradeScreen.Build(Ui.Canvas("Upgrades", UpgradeScreen.SortOrder));
        var shop = ShopScreen.Build(Ui.Canvas("Shop", ShopScreen.SortOrder));
        var (hud, screen) = BattleHud.Build(menu, skills.Open, cam.Transform);
        var map = MenuButtons(menu, upgrades, shop);
        var (menuUi, settings, _) = MenuScreens.Build(menu);
        menuUi.ShopOpener = static tab => Selection.Instance?.Open((Selection.Types)tab);
        Screens = new HomeScreens(upgrades, shop, skills, bank);
        // Esc closes the topmost of them; with none open it asks "QUIT?", as the settings' QUIT does.
        screen.menuPanels =
        [
            (settings.Panel, settings.Close),
            (shop.Panel, shop.Close),
            (bank.Panel, bank.Close),
            (upgrades.Panel, upgrades.Close),
            (skills.Panel, skills.Close),
        ];
        settings.QuitButton.OnClick += screen.AskQuit;
        WaveHud.Build(hud);
        ManaHud.Build(hud);
        // Developer views show their screen or fight without the new-player guide over them.
        if (!skirmish && openAtStart is null) BuildTutorial(screen, hud, wall, upgrades, skills, map);
        if (openAtStart is { } which) OpenScreen(which, upgrades, shop, skills, bank);
        AdScreens.BuildAds();
        SceneFlow.Build();
        new GameObject("Damage Numbers").AddComponent<DamageNumbers>();
        cam.AddComponent<ScreenShake>();
        if (skirmish) SkirmishDirector.Install(gm, wallManager);
    }

    private static Health BuildWall()
    {
        var wall = new GameObject("Player Wall");
        wall.Transform.Position = new Vector2(WallX, Backdrops.FeetOffset);
        for (var i = 0; i <= WallSegments; i++)
        {
            var seg = new GameObject(i < WallSegments ? $"Segment {i}" : "Top");
            seg.Transform.SetParent(wall.Transform);
            seg.Transform.LocalPosition = new Vector2(0, i * SegmentHeight);
            var sr = seg.AddComponent<SpriteRenderer>();
            sr.Sprite = i < WallSegments ? WallArt.Segment(0, false, i) : WallArt.Top(0, false);
            sr.SortingLayer = -1;
        }
        // Units aim at the wall's face, at the height of the lanes.
        var face = new GameObject("Wall Face");
        face.Transform.SetParent(wall.Transform);
        face.Transform.LocalPosition = new Vector2(1.6f, -0.5f);
        var health = face.AddComponent<Health>();
        health.isWall = true;
        health.MaxHealthAmount = WallHealth;
        health.positionBound = face.Transform;
        var bar = new GameObject("Wall Bar");
        bar.Transform.SetParent(wall.Transform);
        bar.Transform.LocalPosition = new Vector2(0, WallSegments * SegmentHeight + 3.2f);
        var wb = bar.AddComponent<WorldBar>();
        wb.SizePixels = new Vector2(40, 4);
        wb.FillColor = Palette.Leaf;
        health.slider = wb;
        return health;
    }

    private static Button MenuButtons(UIGroup menu, UpgradeScreen upgrades, ShopScreen shop)
    {
        var up = Ui.Button(menu, BattleHud.UpgradesRect, "UPGRADES", upgrades.Open);
        up.GameObject.Name = "Upgrades Button";
        Ui.Image(up, new RectF(5, 3, 16, 16), Icons.Sword);
        var buy = Ui.Button(menu, BattleHud.ShopRect, "SHOP", () => shop.Open(Selection.Types.coin));
        buy.GameObject.Name = "Shop Button";
        Ui.Image(buy, new RectF(5, 3, 16, 16), Icons.Shop);
        // The coin tab's ad pays 500 coins once it has been watched to the end.
        shop.AdButton.OnClick += () => RewardedExample.Instance?.ShowRewarded(RewardedExample.RewardType.coin500, shop.AdButton);
        var map = Ui.Button(menu, BattleHud.MapRect, "MAP", static () => GameManager.instance?.LoadScene(SceneIndex.Map));
        map.GameObject.Name = "Map Button";
        Ui.Image(map, new RectF(5, 3, 16, 16), Icons.WaveFlag);
        var online = Ui.Button(menu, BattleHud.OnlineRect, "ONLINE", static () => GameManager.instance?.LoadScene(SceneIndex.Online));
        online.GameObject.Name = "Online Button";
        Ui.Image(online, new RectF(5, 3, 16, 16), Icons.Sword);
        return map;
    }

    private static void BuildTutorial(BattleScreen screen, Canvas hud, Health wall, UpgradeScreen upgrades, SkillScreen skills, Button map)
    {
        var troops = hud.GetComponentsInChildren<CharacterSpwnBtn>(includeInactive: true);
        var manaLevel = hud.GetComponentsInChildren<Button>(includeInactive: true).Find(static b => b.GameObject.Name == "Mana Level")!;
        // The guide points at the wall from the menu's view, where the camera rests at 0.
        var wallMid = wall.Transform.Parent!.Position + new Vector2(0, 5f);
        var onCanvas = new Vector2(Canvas.Width / 2f + wallMid.X * Sprite.DefaultPixelsPerUnit, Canvas.Height / 2f - wallMid.Y * Sprite.DefaultPixelsPerUnit);
        TutorialScreen.Build(new TutorialTargets(
            screen.battleButton!,
            troops.Find(static t => t.characterType == CharacterType.Sword)!,
            manaLevel,
            onCanvas,
            upgrades.Buildings[(int)BtnType.wall],
            FindButton(screen, "Upgrades Button"),
            upgrades.Panel,
            upgrades.Troops[(int)CharacterType.Sword],
            upgrades.CloseButton,
            FindButton(screen, "Skills Button"),
            skills.Panel,
            skills.Skills.upgradeBtn!,
            skills.CloseButton,
            map));
    }

    private static void OpenScreen(string which, UpgradeScreen upgrades, ShopScreen shop, SkillScreen skills, BankSetup bank)
    {
        Action? open = which switch
        {
            "upgrades" => upgrades.Open,
            "shop" => () => shop.Open(Selection.Types.coin),
            "skills" => skills.Open,
            "settings" => () => MenuScreens.Current?.Settings.Open(),
            "bank" => bank.Open,
            _ => null,
        };
        new GameObject("Open At Start").AddComponent<OpenScreenAtStart>().open = open;
    }

    private static Button FindButton(BattleScreen screen, string name)
        => screen.menuGroup!.GetComponentsInChildren<Button>(includeInactive: true).Find(b => b.GameObject.Name == name)!;

    private static Transform Point(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }
}

/// <summary>The home scene's menu screens.</summary>
public sealed record HomeScreens(UpgradeScreen Upgrades, ShopScreen Shop, SkillScreen Skills, BankSetup Bank);
