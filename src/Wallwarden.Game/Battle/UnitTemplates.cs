/*
 * Assembles the battle's units, projectiles and hit effects in code: a template is created when
 * its property is first read and carries a callback that adds components and wires their
 * references. BuildUnit does the main work, and BuildNetUnit wraps it with the online parts. Units
 * refer to the shot templates and shots to the hit flash, so building one leads on to the next.
 * Box must hold the scene's field before a unit is built, because its limits are copied at that
 * moment. WallSetup reuses the bolt, the hit flash and the shot lifetime for the wall archers.
 */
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

/// <summary>The unit templates of both sides, the hero bodies, the projectiles and the hit effects.</summary>
public static class UnitTemplates
{
    // ---- Unit values ----

    /// <summary>Walking speed in world units per second.</summary>
    public const float WalkSpeed = 2.2f;

    /// <summary>How fast a unit reaches its walking speed.</summary>
    public const float Acceleration = 12f;

    /// <summary>Inner and outer edge of the attack band: melee, ranged (world units).</summary>
    public static readonly float[] BandLow = [0.9f, 5f];
    public static readonly float[] BandHigh = [1.3f, 10f];

    /// <summary>Arrow and bolt speed in world units per second.</summary>
    public const float ShotSpeed = 12f;

    /// <summary>Seconds a projectile flies before it falls away.</summary>
    public const float ShotLife = 2.5f;

    /// <summary>The template's troop type; heroes keep it, so heroes fight in melee.</summary>
    public const CharacterType HeroBaseType = CharacterType.Sword;

    /// <summary>
    /// These caches are plain statics shared by the whole process, while Box is kept per world.
    /// That works because the callbacks capture no scene state and read Box only when they run.
    /// </summary>
    private static Template? s_player;
    private static Template? s_enemy;
    private static Template? s_arrow;
    private static Template? s_bolt;
    private static Template? s_hit;

    public static Template Player => s_player ??= new Template("Player Unit", go => BuildUnit(go, isEnemy: false));

    public static Template Enemy => s_enemy ??= new Template("Enemy Unit", go => BuildUnit(go, isEnemy: true));

    public static Template Arrow => s_arrow ??= new Template("Arrow", go => BuildShot(go, arrow: true));

    public static Template Bolt => s_bolt ??= new Template("Magic Bolt", go => BuildShot(go, arrow: false));

    public static Template HitFlash => s_hit ??= new Template("Hit Flash", go => Effect(go, UnitEffects.HitFlash, 20f));

    private static Template? s_netPlayer;
    private static Template? s_netEnemy;

    /// <summary>The online battle's unit templates: the same units, on the network, with their states from the host and a mark for one's own.</summary>
    public static Template NetPlayer => s_netPlayer ??= new Template("Player Unit (online)", go => BuildNetUnit(go, isEnemy: false));

    public static Template NetEnemy => s_netEnemy ??= new Template("Enemy Unit (online)", go => BuildNetUnit(go, isEnemy: true));

    private static void BuildNetUnit(GameObject go, bool isEnemy)
    {
        go.AddComponent<Engine.Net.NetworkObject>();
        BuildUnit(go, isEnemy);
        go.AddComponent<UnitSync>();
        var mark = go.AddComponent<SideMark>();
        // BuildUnit has to run first, since it creates the child named "Bar". Were that name
        // changed in one place only, the null-conditional lookup would leave the mark without a
        // bar and raise no error.
        mark.bar = go.Transform.Find("Bar")?.GameObject.GetComponent<WorldBar>();
        var marker = Child(go, "Own Marker", new Vector2(0f, 2.6f));
        var sr = marker.AddComponent<SpriteRenderer>();
        sr.Sprite = OwnMarker;
        sr.SortingLayer = 3;
        // Starts hidden; SpawnManager.SpawnAdd calls Show on the SideMark once it knows whose unit
        // this is.
        marker.SetActive(false);
        mark.marker = marker;
    }

    /// <summary>A small gold chevron over one's own units online.</summary>
    public static Sprite OwnMarker => ArtTextures.Get("unit.own-marker", static () => PixelArt.Sprite("unit.own-marker",
    [
        "nnnnnnn",
        "nGGGGGn",
        "nnGGGnn",
        ".nnGnn.",
        "..nnn..",
    ], new Dictionary<char, Color> { ['n'] = Palette.Ink, ['G'] = Palette.Gold, ['.'] = Palette.Transparent }, new Vector2(0.5f, 0f)));

    /// <summary>Registers the four hero bodies (once per run).</summary>
    public static void RegisterHeroes()
    {
        // Going through the enum means a hero type added later is registered without a change
        // here. Its template holds a bare body, with no health, motor or launcher.
        foreach (var h in Enum.GetValues<HeroTypes>())
            HeroData.Register(h, new HeroData { animator = new Template(h + " Body", go => BuildBody(go)) });
    }

    // Until a battle scene sets its field: the camera's whole view (40 × 22.5, centred on 0).
    private static readonly WorldLocal<MoveBox> s_box = new(static () => new MoveBox(-20f, 20f, -11.25f, 11.25f));

    /// <summary>The movement box every unit of a battlefield shares; each battle scene sets its field.</summary>
    public static MoveBox Box { get => s_box.Value; set => s_box.Value = value; }

    /// <summary>
    /// Works in three steps: components, then child objects, then the references between them,
    /// because the wiring needs both ends to exist.
    /// </summary>
    private static void BuildUnit(GameObject go, bool isEnemy)
    {
        var custom = go.AddComponent<CustomizeCraracter>();
        var rig = go.AddComponent<PixelCharacter>();
        var state = go.AddComponent<PlayerState>();
        var motor = go.AddComponent<CharacterMotor>();
        var launcher = go.AddComponent<ProjectileLauncher>();
        var health = go.AddComponent<Health>();
        go.AddComponent<MulPlayer>();
        var view = go.AddComponent<CharacterView>();

        var body = BuildBody(Child(go, "Body", Vector2.Zero));
        var big = BuildBody(Child(go, "Big Body", Vector2.Zero));
        // Both bodies stay in rig.animators, the normal one at index 0 and the big one at index 1,
        // but a new unit starts with the normal one active and set as rig.animator.
        big.GameObject.SetActive(false);
        var muzzle = Child(go, "Muzzle", new Vector2(0.4f, 0.8f));
        var bound = Child(go, "Bound", new Vector2(-0.25f, 0f));
        var bar = Child(go, "Bar", new Vector2(0f, 2.1f)).AddComponent<WorldBar>();
        bar.FillColor = isEnemy ? Palette.Red : Palette.Leaf;
        bar.Visible = false;

        rig.side = isEnemy ? Side.Enemy : Side.Player;
        rig.type = HeroBaseType;
        rig.animators = [body, big];
        rig.animator = body;

        state.controllerFlying = motor;
        state.projectileLauncher = launcher;
        state.pixelCharacter = rig;
        state.isPlayer = !isEnemy;
        // The spreads copy the arrays, so changing one unit's band leaves the shared defaults
        // alone. Index 0 is melee, 0.9 to 1.3 units, and index 1 is ranged, 5 to 10.
        state.offsetlows = [.. BandLow];
        state.offsetHighs = [.. BandHigh];
        // The limits are copied as numbers, so setting Box later does not move the edges of units
        // already built.
        state.leftLimitX = Box.LeftX;
        state.rightLimitX = Box.RightX;
        state.LowerLimitY = Box.LowerY;
        state.upperLimitY = Box.UpperY;

        motor.rig = rig;
        motor.speed = WalkSpeed;
        motor.acceleration = Acceleration;
        // -1 is left, towards the player's units; player units keep the motor's starting
        // direction.
        if (isEnemy) motor.Face(-1);

        // Arrow is index 0 and bolt index 1, the same order WallSetup gives the wall archers, so a
        // change of order has to be made in both places.
        launcher.projectiles = [Arrow, Bolt];
        launcher.muzzle = muzzle.Transform;
        launcher.speed = ShotSpeed;
        launcher.pixelCharacter = rig;

        health.slider = bar;
        health.pm = view;
        health.playerState = state;
        health.positionBound = bound.Transform;

        custom.PixelCharacter = rig;
        custom.health = health;
        // Units of one kind share a single CharacterData from the cache, so writing to its fields
        // on one unit would change the others too.
        custom.Sword = Looks(TroopKind.Sword);
        custom.Archer = Looks(TroopKind.Archer);
        custom.Spear = Looks(TroopKind.Spear);
        custom.Witch = Looks(TroopKind.Witch);

        view.rig = rig;
        // Both bodies are wired, so attack events reach the same PlayerState whichever body is
        // playing.
        Wire(body, state);
        Wire(big, state);
    }

    /// <summary>
    /// Serves unit bodies and hero bodies alike. The event receiver gets no handlers here; Wire
    /// sets them for a unit's own two bodies.
    /// </summary>
    private static Animator BuildBody(GameObject go)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = 0;
        var animator = go.AddComponent<Animator>();
        go.AddComponent<AnimationEventReceiver>();
        go.AddComponent<BodyFlash>();
        return animator;
    }

    /// <summary>
    /// Needs a body made by BuildBody, which adds the receiver fetched here. The handlers are
    /// assigned, not added, so a second call replaces the first state's handlers.
    /// </summary>
    private static void Wire(Animator body, PlayerState state)
    {
        var r = body.GameObject.GetComponent<AnimationEventReceiver>()!;
        r.AttackEvent = state.AttackAnimation;
        r.AttackEndEventHandler = state.AttackEnd;
    }

    /// <summary>
    /// The parent is set before the position, so the offset is measured from the parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 local)
    {
        var c = new GameObject(name);
        c.Transform.SetParent(parent.Transform);
        c.Transform.LocalPosition = local;
        return c;
    }

    private static readonly Dictionary<TroopKind, CharacterData> s_looks = [];

    // Shared by every world of the process.
    private static CharacterData Looks(TroopKind kind)
    {
        // The lock covers both the lookup and the store, so two worlds asking for the same kind at
        // once still end up with one shared instance, and the dictionary is never changed during a
        // read.
        lock (s_looks)
        {
            if (s_looks.TryGetValue(kind, out var d)) return d;
            var l = UnitLooks.For(kind);
            d = new CharacterData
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
            s_looks[kind] = d;
            return d;
        }
    }

    /// <summary>
    /// An arrow falls under full gravity and shows a still sprite, so it returns early; a bolt has
    /// zero gravity and goes on to get a looping animation. Both burst into the same hit flash.
    /// </summary>
    private static void BuildShot(GameObject go, bool arrow)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = 2;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = arrow ? 1f : 0f;
        var p = go.AddComponent<Projectile>();
        p.isArrow = arrow;
        p.lifeTime = ShotLife;
        p.explosion = HitFlash;
        p.pointTransform = Child(go, "Tip", arrow ? UnitEffects.ArrowTip : new Vector2(0.2f, 0f)).Transform;
        if (arrow)
        {
            sr.Sprite = UnitEffects.Arrow;
            return;
        }
        // The controller is made with the first bolt and shared by later ones.
        go.AddComponent<Animator>().Controller = s_boltController ??= OneClip("bolt", UnitEffects.VioletBolt, UnitEffects.BoltFps, loop: true);
    }

    private static AnimatorController? s_boltController;
    private static AnimatorController? s_hitController;

    private static AnimatorController OneClip(string name, Sprite[] frames, float fps, bool loop)
    {
        var c = new AnimatorController(name);
        c.AddState("Play", new AnimationClip(name, frames, fps, loop));
        return c;
    }

    /// <summary>
    /// The cached controller keeps the frames and rate of the first call, which suits its one
    /// caller, HitFlash. An effect with other frames would need its own cache field.
    /// </summary>
    private static void Effect(GameObject go, Sprite[] frames, float fps)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = 3;
        // One shared controller: an effect is spawned on every hit.
        go.AddComponent<Animator>().Controller = s_hitController ??= OneClip("hit", frames, fps, loop: false);
        // The object lives for exactly one pass of the clip: at HitFlash's 20 frames per second
        // each frame adds 0.05 seconds, so four frames would last 0.2. As fps is a float, the
        // division keeps its fraction.
        EngineObject.Destroy(go, frames.Length / fps);
    }
}
