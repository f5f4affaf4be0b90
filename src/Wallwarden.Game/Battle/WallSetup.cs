using System.Numerics;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Physics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;
using Wallwarden.Game.Art.Units;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Mans the player's wall of a battle scene: its looks and hit points by wall level, the
/// archers on its top by archer level, and the owned heroes on the field.
/// </summary>
public static class WallSetup
{
    // ---- Scene values ----

    /// <summary>
    /// Wall hit points before its level counts. Six level-1 swords at the wall take about 70 a
    /// second, so the level-1 wall (1000) holds them some 14 seconds: time for a few troops.
    /// </summary>
    public const int WallHealthBase = 700;

    /// <summary>Wall hit points each wall level adds.</summary>
    public const int WallHealthStep = 300;

    /// <summary>Archer slots on the wall top; the first archer levels fill them one by one.</summary>
    public const int ArcherSlots = 5;

    /// <summary>How far a wall archer shoots, from its feet on the wall top (world units).</summary>
    public const float ArcherReach = 16f;

    /// <summary>Arrow speed of the wall archers: fast enough to reach down from the wall top.</summary>
    public const float ArcherShotSpeed = 16f;

    /// <summary>Share of gravity a wall arrow feels: a flatter arc down from the wall top (its aim allows for it).</summary>
    public const float ArrowGravity = 0.8f;

    /// <summary>Where the first slot stands on the crown, and the step to the next (local to the crown's base).</summary>
    public static readonly Vector2 FirstSlot = new(-1.2f, 0.75f);
    public static readonly Vector2 SlotStep = new(0.6f, 0f);

    private static Template? s_archer;
    private static Template? s_arrow;

    /// <summary>The wall archers' arrow: the troops' arrow with a lighter fall.</summary>
    public static Template WallArrow => s_arrow ??= new Template("Wall Arrow", BuildArrow);

    /// <summary>An archer of the wall: a bow-armed body that never walks and faces the field.</summary>
    public static Template ArcherTemplate => s_archer ??= new Template("Wall Archer", BuildArcher);

    /// <summary>
    /// Puts the managers on the wall whose face carries <paramref name="wallHealth"/> (its parent
    /// holds the "Segment i" and "Top" children) and adds the hero manager. The hero bodies must
    /// be registered first (<see cref="UnitTemplates.RegisterHeroes"/>).
    /// </summary>
    public static (WallManager Wall, ArcherManager Archers, HeroManager Heroes) Build(Health wallHealth)
        => Build(wallHealth, opposing: false)!.Value;

    /// <param name="opposing">The opposing wall of the online battle: the colony's look, archers facing left at the player's units, and no hero manager.</param>
    public static (WallManager Wall, ArcherManager Archers, HeroManager Heroes)? Build(Health wallHealth, bool opposing)
    {
        // Inside one build, so every field is set before the managers wake.
        World.Current.BeginBuild();
        try
        {
            var wallObject = wallHealth.Transform.Parent?.GameObject ?? wallHealth.GameObject;
            var wall = wallObject.AddComponent<WallManager>();
            wall.health = wallHealth;
            wall.initHealthAmount = WallHealthBase;
            wall.addHealthAmount = WallHealthStep;
            var segments = new List<SpriteRenderer>();
            for (var i = 0; wallObject.Transform.Find($"Segment {i}") is { } seg; i++) segments.Add(seg.GameObject.GetComponent<SpriteRenderer>()!);
            wall.segments = [.. segments];
            wall.wallImages = new Sprite[WallArt.Looks][];
            wall.topImages = new Sprite[WallArt.Looks];
            for (var look = 0; look < WallArt.Looks; look++)
            {
                wall.wallImages[look] = new Sprite[segments.Count];
                for (var i = 0; i < segments.Count; i++) wall.wallImages[look][i] = WallArt.Segment(look, opposing, Math.Min(i, WallArt.Segments - 1));
                wall.topImages[look] = WallArt.Top(look, opposing);
            }
            var crown = wallObject.Transform.Find("Top") ?? wallObject.Transform;
            wall.top = crown.GameObject.GetComponent<SpriteRenderer>();

            var archers = wallObject.AddComponent<ArcherManager>();
            archers.archers = new Archer[ArcherSlots];
            for (var i = 0; i < ArcherSlots; i++)
            {
                var go = EngineObject.Instantiate(ArcherTemplate, Vector2.Zero, crown);
                go.Name = $"Archer {i}";
                go.Transform.LocalPosition = FirstSlot + SlotStep * i;
                archers.archers[i] = go.GetComponent<Archer>()!;
                if (opposing) FaceLeft(archers.archers[i]);
            }
            wall.isOther = opposing;
            archers.isOther = opposing;
            if (opposing) return (wall, archers, null!);

            var heroes = new GameObject("Hero Manager").AddComponent<HeroManager>();
            heroes.WhiteGhost = HeroData.For(HeroTypes.WhiteGhost);
            heroes.BlueGhost = HeroData.For(HeroTypes.BlueGhost);
            heroes.WhiteReaper = HeroData.For(HeroTypes.WhiteReaper);
            heroes.BlueReaper = HeroData.For(HeroTypes.BlueReaper);
            return (wall, archers, heroes);
        }
        finally
        {
            World.Current.EndBuild();
        }
    }

    private static void FaceLeft(Archer archer)
    {
        archer.isPlayer = false;
        if (archer.projectileLauncher is { } launcher) launcher.FacingOverride = -1;
        if (archer.pixelCharacter is { } rig) rig.side = Side.Enemy;
        archer.controllerFlying?.Face(-1);
    }

    private static void BuildArcher(GameObject go)
    {
        var custom = go.AddComponent<CustomizeCraracter>();
        var rig = go.AddComponent<PixelCharacter>();
        var motor = go.AddComponent<CharacterMotor>();
        var launcher = go.AddComponent<ProjectileLauncher>();
        var archer = go.AddComponent<Archer>();

        var bodyObject = new GameObject("Body");
        bodyObject.Transform.SetParent(go.Transform);
        bodyObject.AddComponent<SpriteRenderer>().SortingLayer = 0;
        var body = bodyObject.AddComponent<Animator>();
        var receiver = bodyObject.AddComponent<AnimationEventReceiver>();
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(go.Transform);

        rig.side = Side.Player;
        rig.type = CharacterType.Archer;
        rig.attackAction = AttackAction.Bow;
        rig.animators = [body, null];
        rig.animator = body;

        // The motor only plays the bow clip: with no move input and no speed it never walks.
        motor.rig = rig;
        motor.speed = 0f;

        launcher.projectiles = [WallArrow, UnitTemplates.Bolt];
        launcher.muzzle = muzzle.Transform;
        launcher.speed = ArcherShotSpeed;
        launcher.pixelCharacter = rig;
        launcher.FacingOverride = 1;

        custom.PixelCharacter = rig;
        custom.archer = true;
        custom.Archer = ArcherLooks();

        archer.controllerFlying = motor;
        archer.projectileLauncher = launcher;
        archer.character = custom;
        archer.pixelCharacter = rig;
        archer.offsetHigh = ArcherReach;
        archer.isPlayer = true;
        receiver.AttackEvent = archer.AttackAnimation;
    }

    private static void BuildArrow(GameObject go)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = 2;
        sr.Sprite = UnitEffects.Arrow;
        go.AddComponent<Rigidbody2D>().GravityScale = ArrowGravity;
        var p = go.AddComponent<Projectile>();
        p.isArrow = true;
        p.lifeTime = UnitTemplates.ShotLife;
        p.explosion = UnitTemplates.HitFlash;
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(go.Transform);
        tip.Transform.LocalPosition = UnitEffects.ArrowTip;
        p.pointTransform = tip.Transform;
    }

    private static CharacterData? s_looks;

    private static CharacterData ArcherLooks()
    {
        if (s_looks is not null) return s_looks;
        var l = UnitLooks.For(TroopKind.Archer);
        return s_looks = new CharacterData
        {
            hat = l.hat,
            hair = l.hair,
            cloth = l.cloth,
            pants = l.pants,
            socks = l.socks,
            shoes = l.shoes,
            back = l.back,
            weapons = l.weapons,
        };
    }
}
