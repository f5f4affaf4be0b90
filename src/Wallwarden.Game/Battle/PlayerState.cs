using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// A unit's behaviour: every frame it picks the nearest foe (or a wall), walks toward it or
/// to its formation point, and attacks inside its attack band. Blows land on the attack
/// animation's hit event.
/// </summary>
public sealed class PlayerState : Component
{
    public enum State
    {
        notdead = 0,
        dead = 1,
    }

    public State currentstate = State.notdead;
    public CharacterMotor? controllerFlying;
    public ProjectileLauncher? projectileLauncher;
    public bool isPlayer = true;
    public float[] offsetlows = [1.2f, 6f];
    public float[] offsetHighs = [1.6f, 11f];
    public float upperLimitY = 3f;
    public float LowerLimitY = -4f;
    public float rightLimitX = 24f;
    public float leftLimitX = -24f;
    public bool isInvade;
    public Health? enemy;
    public PixelCharacter? pixelCharacter;
    public float offsetlow;
    public float offsetHigh;
    public bool isAttck;

    private MoveBox Box => new(leftLimitX, rightLimitX, LowerLimitY, upperLimitY);

    private CustomizeCraracter? _self;

    // The spread is worked out every few frames, each unit on its own beat, and held between.
    private const int SpreadEvery = 4;
    private int _spreadPhase;
    private float _spread;

    private bool Ranged => pixelCharacter is not null && CombatRules.IsRanged(pixelCharacter.GetCharacterType());

    protected override IEnumerator? Start()
    {
        pixelCharacter ??= GetComponent<PixelCharacter>();
        _self = GetComponent<CustomizeCraracter>();
        _spreadPhase = Engine.Timing.Time.FrameCount % SpreadEvery;
        init();
        return null;
    }

    public void init()
    {
        // Online the host draws the band and sends it; a guest never draws rule randomness.
        if (!_bandSet && !(GameManager.instance is { isMul: true } && !GameManager.IsOnlineHost))
            (offsetlow, offsetHigh) = CombatRules.DrawBand(Ranged, offsetlows, offsetHighs, Rng.Rules);
        isInvade = GameManager.instance is { } gm && gm.isInvade;
    }

    private bool _bandSet;

    /// <summary>Host of an online battle: draws this unit's band now (its type is set) and keeps it.</summary>
    public (float Low, float High) DrawBandNow()
    {
        var band = CombatRules.DrawBand(Ranged, offsetlows, offsetHighs, Rng.Rules);
        SetBand(band.Item1, band.Item2);
        return band;
    }

    /// <summary>The attack band the host drew for this unit; kept from then on.</summary>
    public void SetBand(float low, float high)
    {
        if (!float.IsFinite(low) || !float.IsFinite(high)) return;
        offsetlow = low;
        offsetHigh = high;
        _bandSet = true;
    }

    protected override void Update()
    {
        if (currentstate == State.dead) return;
        if (controllerFlying is not null) controllerFlying.box = Box;
        Check();
        if (enemy) Move(enemy!.Transform);
        // A formation point past the field's edge is taken at the edge, where the unit can stand.
        else if (SpawnManager.instance is { } spawn) Move(CombatRules.KeepInside(spawn.GetPose(this), Box));
    }

    public void Check()
    {
        var spawn = SpawnManager.instance;
        if (spawn is null)
        {
            enemy = null;
            return;
        }
        var nearest = spawn.GetNearestPlayer(isPlayer, Transform);
        if (nearest is not null)
        {
            var x = nearest.Transform.Position.X;
            if (x >= leftLimitX && x <= rightLimitX)
            {
                enemy = nearest;
                return;
            }
        }
        enemy = isInvade
            ? (isPlayer ? spawn.wall : null)
            : (isPlayer ? spawn.otherwall : spawn.wall);
    }

    public Vector2 CheckBond(Vector2 dir) => CombatRules.CheckBond(Transform.Position, dir, Box);

    public void Move(Transform target)
    {
        var (move, attack) = CombatRules.DriveToTarget(Transform.Position, target.Position, Ranged, offsetlow, offsetHigh, Box);
        Attack(attack);
        if (controllerFlying is not null) controllerFlying.inputMove = Spread(move);
    }

    public void Move(Vector2 p)
    {
        var move = CombatRules.DriveToPoint(Transform.Position, p, offsetlow, Box);
        Attack(false);
        if (controllerFlying is not null) controllerFlying.inputMove = Spread(move);
    }

    // A unit that stands still edges up or down away from friends on nearly the same pixels,
    // so a crowd can be counted; it keeps facing its way and never leaves the box.
    private Vector2 Spread(Vector2 move)
    {
        if (move.LengthSquared() > CombatRules.StandMoveSq || SpawnManager.instance is not { } spawn) return move;
        if (Engine.Timing.Time.FrameCount % SpreadEvery == _spreadPhase) _spread = SpreadFrom(isPlayer ? spawn.characters : spawn.enemies);
        if (_spread == 0f) return move;
        return CheckBond(new Vector2(move.X, _spread));
    }

    private float SpreadFrom(List<CustomizeCraracter> friends)
    {
        var self = Transform.Position;
        var push = 0f;
        var earlier = true;
        for (var i = 0; i < friends.Count; i++)
        {
            var other = friends[i];
            if (other == _self)
            {
                earlier = false;
                continue;
            }
            push += CombatRules.SpreadPush(self, other.Transform.Position, earlier);
        }
        return Math.Clamp(push, -1f, 1f) * CombatRules.SpreadSpeed;
    }

    public void Attack(bool inputAttack)
    {
        if (controllerFlying is null) return;
        isAttck = true;
        controllerFlying.inputAttack = inputAttack;
    }

    /// <summary>The hit event of the attack animation: the blow lands (or the shot leaves) now.</summary>
    public void AttackAnimation()
    {
        if (currentstate == State.dead || !isAttck) return;
        PlaySound();
        var rig = pixelCharacter;
        if (rig is null) return;
        var damage = isPlayer ? rig.GetDamageWithSkill() : rig.GetDamage();
        if (!enemy) return;
        if (CombatRules.IsRanged(rig.GetCharacterType()))
        {
            projectileLauncher?.Launch(enemy!, damage);
        }
        else if (Vector2.Distance(Transform.Position, enemy!.Transform.Position) <= offsetHigh)
        {
            // A target that stepped out of reach since the swing began is not hit.
            enemy.Damage(damage);
        }
    }

    public void AttackEnd() => isAttck = false;

    public void ChangeState()
    {
        currentstate = State.dead;
        if (controllerFlying is not null)
        {
            controllerFlying.inputAttack = false;
            controllerFlying.inputMove = Vector2.Zero;
        }
        SpawnManager.instance?.RemovePosition(this);
    }

    public void PlaySound()
    {
        var t = pixelCharacter?.GetCharacterType();
        switch (t)
        {
            case CharacterType.Archer or CharacterType.Witch:
                AudioManager.instance?.play("arrow");
                break;
            case CharacterType.Sword or CharacterType.Spear or CharacterType.Gaint:
                AudioManager.instance?.play("sword");
                break;
        }
    }

    public bool IsAttacking() => isAttck;

    public bool GetIsPlayer() => isPlayer;
}
