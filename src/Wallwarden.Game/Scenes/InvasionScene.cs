using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Ads;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Scene 2: the invasion of one colony. The army chosen on the map marches from the player's
/// camp on the left, deployed five at a time; the colony's garrison and wall hold the right.
/// </summary>
public static class InvasionScene
{
    // ---- Scene values (world units; the camera shows 40 × 22.5) ----

    /// <summary>Where the colony's wall stands: the right edge of the field.</summary>
    public static readonly float WallX = 17f;

    /// <summary>Segments of the colony wall from the ground up; the colony number upgrades them one by one. Three keep its crown clear of the top buttons.</summary>
    public const int WallSegments = 3;

    /// <summary>Colony wall hit points before the colony number counts, and what each colony number adds (colony 1: 750).</summary>
    public const int WallHealthBase = 600;
    public const int WallHealthStep = 150;

    /// <summary>Seconds a deploy button rests after sending five troops.</summary>
    public const float DeployCooldown = 4f;

    /// <summary>The player's camp wall on the left, as at home: it only carries the one archer an invasion brings.</summary>
    public static readonly float CampX = HomeScene.WallX;

    /// <summary>Where the army comes onto the field (lane 0), in front of the camp.</summary>
    public static readonly Vector2 PlayerSpawn = HomeScene.PlayerSpawn;

    /// <summary>Where the garrison comes out (lane 0), in front of its wall, far enough in that the spread keeps it on the field.</summary>
    public static readonly Vector2 GarrisonSpawn = new(13.5f, -9.5f);

    /// <summary>Where idle defenders gather before the army comes near (columns of five), and their spacing.</summary>
    public static readonly Vector2 GuardOrigin = new(11f, -9.5f);
    public const float GuardSpace = 1f;

    /// <summary>
    /// The field ends at the colony wall's face: defenders backing off stop there and the fight
    /// stays in front of the wall instead of behind it. Lanes as at home.
    /// </summary>
    public static readonly MoveBox Field = new(-16f, 15f, -10.5f, -4.5f);

    /// <summary>The camera is lowered as in a home battle, so the lowest lane clears the deploy bar.</summary>
    public const float CameraY = BattleHud.BattleCameraY;

    /// <summary>The army of an invasion opened without one (developer start --scene 2), which then deploys itself: colony 1.</summary>
    public static readonly (CharacterType Type, int Count)[] DefaultArmy = [(CharacterType.Sword, 10), (CharacterType.Archer, 5)];
    public const int DefaultColony = 1;

    public static void Build()
    {
        var developerView = InvadeManager.TroopsLeft() <= 0;
        if (developerView) UseDefaultArmy();

        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector2(0, CameraY);

        new GameObject("Save").AddComponent<SaveSerial>();
        SaveWarning.Build();
        new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();
        SeasonBackdrop.Build(isInvade: true);
        SceneMoveBox.Install(Field);

        var (wall, colonyWall) = BuildColonyWall();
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
        BuildCamp();

        InvasionHud.Build(colonyWall);
        AdScreens.BuildAds();
        SceneFlow.Build();
        new GameObject("Damage Numbers").AddComponent<DamageNumbers>();
        cam.AddComponent<ScreenShake>();
        if (developerView) new GameObject("Deploy Director").AddComponent<DeployDirector>();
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

    private static (Health Health, WallManagerInvade Manager) BuildColonyWall()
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
            sr.Sprite = WallArt.Segment(0, true, Piece(i));
            sr.SortingLayer = -1;
        }
        var top = Piece(root, "Top", new Vector2(0, WallSegments * HomeScene.SegmentHeight), WallArt.Top(0, true), -1);
        var rubble = Piece(root, "Rubble", new Vector2(0, -0.3f), WallArt.Rubble(0), 0);
        rubble.GameObject.SetActive(false);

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
        manager.top = top;
        manager.rubble = rubble;
        manager.wallImages = Looks(broken: false);
        manager.brokenImages = Looks(broken: true);
        manager.topImages = new Sprite[WallArt.Looks];
        manager.brokenTopImages = new Sprite[WallArt.Looks];
        manager.rubbleImages = new Sprite[WallArt.Looks];
        for (var look = 0; look < WallArt.Looks; look++)
        {
            manager.topImages[look] = WallArt.Top(look, true);
            manager.brokenTopImages[look] = WallArt.BrokenTop(look, true);
            manager.rubbleImages[look] = WallArt.Rubble(look);
        }
        return (health, manager);
    }

    private static Sprite[][] Looks(bool broken)
    {
        var looks = new Sprite[WallArt.Looks][];
        for (var look = 0; look < WallArt.Looks; look++)
        {
            looks[look] = new Sprite[WallSegments];
            for (var i = 0; i < WallSegments; i++)
                looks[look][i] = broken ? WallArt.BrokenSegment(look, true, Piece(i)) : WallArt.Segment(look, true, Piece(i));
        }
        return looks;
    }

    // A short wall keeps the gate at its base and the painted top course under its crown.
    private static int Piece(int i) => i == 0 ? 0 : WallArt.Segments - WallSegments + i;

    /// <summary>
    /// The player's camp on the left: the wall at the player's wall level (it is no target here)
    /// and its archer slots, of which an invasion mans exactly one, at level 1.
    /// </summary>
    private static void BuildCamp()
    {
        World.Current.BeginBuild();
        try
        {
            var camp = new GameObject("Camp Wall");
            camp.Transform.Position = new Vector2(CampX, Backdrops.FeetOffset);
            var segments = new SpriteRenderer[HomeScene.WallSegments];
            for (var i = 0; i < segments.Length; i++)
                segments[i] = Piece(camp, $"Segment {i}", new Vector2(0, i * HomeScene.SegmentHeight), WallArt.Segment(0, false, i), -1);
            var crown = Piece(camp, "Top", new Vector2(0, segments.Length * HomeScene.SegmentHeight), WallArt.Top(0, false), -1);

            var wall = camp.AddComponent<WallManager>();
            wall.segments = segments;
            wall.top = crown;
            wall.wallImages = new Sprite[WallArt.Looks][];
            wall.topImages = new Sprite[WallArt.Looks];
            for (var look = 0; look < WallArt.Looks; look++)
            {
                wall.wallImages[look] = new Sprite[segments.Length];
                for (var i = 0; i < segments.Length; i++) wall.wallImages[look][i] = WallArt.Segment(look, false, i);
                wall.topImages[look] = WallArt.Top(look, false);
            }

            var archers = camp.AddComponent<ArcherManager>();
            archers.archers = new Archer[WallSetup.ArcherSlots];
            for (var i = 0; i < WallSetup.ArcherSlots; i++)
            {
                var go = EngineObject.Instantiate(WallSetup.ArcherTemplate, Vector2.Zero, crown.Transform);
                go.Name = $"Archer {i}";
                go.Transform.LocalPosition = WallSetup.FirstSlot + WallSetup.SlotStep * i;
                archers.archers[i] = go.GetComponent<Archer>()!;
            }
        }
        finally
        {
            World.Current.EndBuild();
        }
    }

    private static SpriteRenderer Piece(GameObject parent, string name, Vector2 at, Sprite sprite, int layer)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayer = layer;
        return sr;
    }

    private static Transform Point(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }
}
