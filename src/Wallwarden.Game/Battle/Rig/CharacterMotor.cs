using System.Numerics;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Battle.Rig;

/// <summary>
/// The movement controller of a unit: follows <see cref="inputMove"/> at its speed with an
/// acceleration, turns the body by the move's horizontal sign, and plays idle, walk and
/// attack on the active body's animator while <see cref="inputAttack"/> is set.
/// </summary>
public sealed class CharacterMotor : Component
{
    public const string WalkParam = "Walk";
    public const string AttackParam = "Attack";

    /// <summary>Direction of length at most 1.</summary>
    public Vector2 inputMove;
    public bool inputAttack;

    /// <summary>World units per second at full input.</summary>
    public float speed = 2.2f;

    /// <summary>World units per second squared.</summary>
    public float acceleration = 12f;

    public Vector2 Velocity { get; private set; }

    /// <summary>1 facing right, -1 facing left.</summary>
    public int Facing { get; private set; } = 1;

    public PixelCharacter? rig;

    /// <summary>The field's box: the unit is never carried past its edges, whatever its speed (none: free).</summary>
    public MoveBox? box;

    private Animator? _animator;
    private bool _walking;
    private bool _attacking;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var move = inputMove;
        var len = move.Length();
        if (len > 1f) move /= len;
        var target = move * speed;
        var diff = target - Velocity;
        var step = acceleration * dt;
        var dl = diff.Length();
        Velocity = dl <= step || dl == 0f ? target : Velocity + diff / dl * step;
        var next = Transform.Position + Velocity * dt;
        if (box is { } b)
        {
            // Momentum must not carry a unit out of the field, where it could be neither seen nor targeted.
            var inside = CombatRules.KeepInside(next, b);
            if (inside != next)
            {
                Velocity = new Vector2(inside.X != next.X ? 0f : Velocity.X, inside.Y != next.Y ? 0f : Velocity.Y);
                next = inside;
            }
        }
        Transform.Position = next;

        if (inputMove.X > 0f) Face(1);
        else if (inputMove.X < 0f) Face(-1);

        var anim = rig?.animator;
        if (anim is not null)
        {
            // Parameters are written only when they change: most frames nothing does.
            var walking = len > 0.1f;
            if (anim != _animator || walking != _walking) anim.SetBool(WalkParam, walking);
            if (anim != _animator || inputAttack != _attacking) anim.SetBool(AttackParam, inputAttack);
            (_animator, _walking, _attacking) = (anim, walking, inputAttack);
        }
        rig?.SortByDepth();
    }

    /// <summary>Turns the body at once (spawns face their foes before they move).</summary>
    public void Face(int sign)
    {
        if (sign == Facing) return;
        Facing = sign;
        rig?.ApplyFacing(sign);
    }
}
