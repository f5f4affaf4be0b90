using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Scene 2: the invasion of one colony. The army chosen on the map marches from the left,
/// deployed five at a time; the colony's garrison and wall hold the right.
/// </summary>
public static class InvasionScene
{
    // ---- Scene values (world units; the camera shows 40 × 22.5) ----

    /// <summary>Where the colony's wall stands: the right edge of the field.</summary>
    public static readonly float WallX = 17f;

    /// <summary>Segments of the colony wall, stacked from the ground up; the colony number upgrades them one by one.</summary>
    public const int WallSegments = 4;

    /// <summary>Colony wall hit points before the colony number counts, and what each colony number adds.</summary>
    public const int WallHealthBase = 600;
    public const int WallHealthStep = 150;

    /// <summary>Seconds a deploy button rests after sending five troops.</summary>
    public const float DeployCooldown = 4f;

    /// <summary>Where the army comes onto the field (lane 0), at the left edge.</summary>
    public static readonly Vector2 PlayerSpawn = new(-17f, -9f);

    /// <summary>Where the garrison comes out (lane 0), just in front of its wall.</summary>
    public static readonly Vector2 GarrisonSpawn = new(14.5f, -9.5f);

    /// <summary>Where idle defenders gather before the army comes near, and their spacing.</summary>
    public static readonly Vector2 GuardOrigin = new(9f, -9.5f);
    public const float GuardSpace = 1f;

    /// <summary>The camera is lowered as in a home battle, so the lowest lane clears the deploy bar.</summary>
    public const float CameraY = BattleHud.BattleCameraY;

    /// <summary>The army of an invasion started without the map (developer start --scene 2): colony 1.</summary>
    public static readonly (CharacterType Type, int Count)[] DefaultArmy = [(CharacterType.Sword, 10), (CharacterType.Archer, 5)];
    public const int DefaultColony = 1;

    /// <summary>Deploy bar: the first button and the step to the next (canvas pixels).</summary>
    private static readonly RectF s_deployFirst = new(170, 312, 56, 42);
    private const float DeployStep = 62f;

    public static void Build()
    {
        if (InvadeManager.TroopCount <= 0) UseDefaultArmy();

        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector2(0, CameraY);

        new GameObject("Save").AddComponent<SaveSerial>();
        new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();
        SeasonBackdrop.Build(isInvade: true);

        var wall = BuildWall();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        gm.isInvade = true;
        var spawn = new GameObject("Spawn Manager").AddComponent<SpawnManager>();
        spawn.Character = UnitTemplates.Player;
        spawn.enemy = UnitTemplates.Enemy;
        spawn.spwnPoint = Point("Player Spawn", PlayerSpawn);
        spawn.enemySpwnPoint = Point("Garrison Spawn", GarrisonSpawn);
        spawn.initPosition = Point("Guard Post", GuardOrigin);
        spawn.space = GuardSpace;
        // In an invasion the registry's wall is the colony's: the army's fallback target.
        spawn.wall = wall;

        BuildHud();
        AdScreens.Build();
        new GameObject("Damage Numbers").AddComponent<DamageNumbers>();
        cam.AddComponent<ScreenShake>();
    }

    private static void UseDefaultArmy()
    {
        var army = new Dictionary<CharacterType, int>();
        var total = 0;
        foreach (var (type, count) in DefaultArmy)
        {
            army[type] = count;
            total += count;
        }
        InvadeManager.SetTroop(army, total, DefaultColony);
    }

    private static Health BuildWall()
    {
        var root = new GameObject("Colony Wall");
        root.Transform.Position = new Vector2(WallX, Backdrops.FeetOffset);
        // The segments are the only children of the wall manager's object: it counts them.
        var segments = new GameObject("Segments");
        segments.Transform.SetParent(root.Transform);
        segments.Transform.LocalPosition = Vector2.Zero;
        for (var i = 0; i < WallSegments; i++)
        {
            var seg = new GameObject($"Segment {i}");
            seg.Transform.SetParent(segments.Transform);
            seg.Transform.LocalPosition = new Vector2(0, i * HomeScene.SegmentHeight);
            var sr = seg.AddComponent<SpriteRenderer>();
            sr.Sprite = WallArt.Segment(0, true, Math.Min(i, WallArt.Segments - 1));
            sr.SortingLayer = -1;
        }
        var top = new GameObject("Top");
        top.Transform.SetParent(root.Transform);
        top.Transform.LocalPosition = new Vector2(0, WallSegments * HomeScene.SegmentHeight);
        var topSprite = top.AddComponent<SpriteRenderer>();
        topSprite.Sprite = WallArt.Top(0, true);
        topSprite.SortingLayer = -1;

        // Troops aim at the wall's face, at the height of the lanes.
        var face = new GameObject("Wall Face");
        face.Transform.SetParent(root.Transform);
        face.Transform.LocalPosition = new Vector2(-1.6f, -0.5f);
        var health = face.AddComponent<Health>();
        health.isWall = true;
        health.isenemyWall = true;
        health.MaxHealthAmount = WallHealthBase;
        health.positionBound = face.Transform;
        var bar = new GameObject("Wall Bar");
        bar.Transform.SetParent(root.Transform);
        bar.Transform.LocalPosition = new Vector2(0, WallSegments * HomeScene.SegmentHeight + 3.2f);
        var wb = bar.AddComponent<WorldBar>();
        wb.SizePixels = new Vector2(40, 4);
        wb.FillColor = Palette.Red;
        health.slider = wb;

        var manager = segments.AddComponent<WallManagerInvade>();
        manager.health = health;
        manager.initHealthAmount = WallHealthBase;
        manager.addHealthAmount = WallHealthStep;
        manager.wallImages = new Sprite[WallArt.Looks][];
        for (var look = 0; look < WallArt.Looks; look++)
        {
            manager.wallImages[look] = new Sprite[WallSegments];
            for (var i = 0; i < WallSegments; i++) manager.wallImages[look][i] = WallArt.Segment(look, true, Math.Min(i, WallArt.Segments - 1));
        }
        return health;
    }

    private static void BuildHud()
    {
        var hud = Ui.Canvas("Invasion HUD", BattleHud.HudOrder);
        var screen = hud.GameObject.AddComponent<InvasionScreen>();

        var top = Ui.Panel(hud, new RectF(220, 6, 200, 40));
        top.GameObject.Name = "Army Counter";
        var invade = top.GameObject.AddComponent<InvadeManager>();
        Ui.Image(top, new RectF(8, 4, 16, 16), Icons.Sword);
        Ui.Text(top, new RectF(28, 4, 80, 16), "DEPLOYED", 1, Palette.Ash, TextAlign.MiddleLeft);
        invade.countTxt = Ui.Text(top, new RectF(100, 3, 92, 18), "0/0", 2, Palette.Cream, TextAlign.MiddleRight, TextEffect.Shadow);
        Ui.Image(top, new RectF(8, 24, 12, 12), Icons.WaveFlag);
        var reinforcements = Ui.ProgressBar(top, new RectF(24, 26, 168, 8), 0, Palette.Red);
        reinforcements.GameObject.Name = "Reinforcements";
        var garrison = new GameObject("Garrison").AddComponent<InvadeEnemySpwn>();
        garrison.slider = reinforcements;

        var retreat = Ui.Button(hud, new RectF(560, 6, 74, 24), "RETREAT");
        retreat.GameObject.Name = "Retreat Button";
        screen.retreatButton = retreat;

        var bar = Ui.Group(hud, new RectF(0, 0, Canvas.Width, Canvas.Height), "Deploy Bar");
        screen.deployBar = bar.GameObject;
        foreach (var t in Enum.GetValues<CharacterType>()) BuildDeployButton(bar, t);

        var panels = Ui.Canvas("Invasion Panels", BattleHud.PanelOrder);
        var veil = Ui.Image(panels, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.5f));
        veil.RaycastTarget = true;
        veil.GameObject.Name = "Result Panel";
        var panel = Ui.Panel(veil, new RectF(200, 100, 240, 150));
        screen.resultTitle = Ui.Text(panel, new RectF(0, 18, 240, 21), "", 3, Palette.Gold, TextAlign.TopCenter, TextEffect.Outline);
        screen.resultLine = Ui.Text(panel, new RectF(0, 56, 240, 10), "", 1, Palette.Cream, TextAlign.TopCenter);
        screen.mapButton = Ui.Button(panel, new RectF(60, 100, 120, 26), "BACK TO MAP", style: UiSkin.Current.ButtonAccent);
        screen.mapButton.GameObject.Name = "Map Button";
        screen.resultPanel = veil.GameObject;
    }

    private static void BuildDeployButton(UIGroup bar, CharacterType t)
    {
        var r = s_deployFirst;
        var button = Ui.Button(bar, new RectF(r.X + (int)t * DeployStep, r.Y, r.Width, r.Height), "");
        button.GameObject.Name = t + " Deploy";
        var deploy = button.GameObject.AddComponent<InvadeSpwnBtn>();
        deploy.button = button;
        deploy.characterType = t;
        deploy.waitTimeInit = DeployCooldown;
        Ui.Image(button, new RectF(12, 1, 28, 28), Portraits.Troop(t), preserveAspect: true);
        deploy.countText = Ui.Text(button, new RectF(0, 28, r.Width, 12), "0/0", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
        var veil = Ui.Image(button, new RectF(0, 0, r.Width, r.Height - 2), null, Palette.Ink.WithAlpha(0.55f));
        veil.FillMethod = FillMethod.Radial360;
        veil.FillAmount = 0;
        deploy.waitImage = veil;
    }

    private static Transform Point(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }
}
