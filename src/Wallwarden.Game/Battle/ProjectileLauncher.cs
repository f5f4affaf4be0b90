using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Physics;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>Shoots the projectile of the rig's troop type at a target: arrows in an arc, magic bolts straight.</summary>
public sealed class ProjectileLauncher : Component
{
    /// <summary>Index 0 the arrow, index 1 the magic bolt.</summary>
    public Template?[] projectiles = new Template?[2];
    public Template? launchEffect;
    public Transform? muzzle;
    public float speed = 11f;
    public float zPos;
    public PixelCharacter? pixelCharacter;
    public Transform? enemy;

    /// <summary>Facing of the shooter: 1 right, -1 left (wall archers have no motor and face the field).</summary>
    public int FacingOverride;

    public void Launch(Health e, int damage)
    {
        var rig = pixelCharacter;
        if (rig is null || muzzle is null) return;
        int index;
        Vector2 muzzleLocal;
        switch (rig.GetCharacterType())
        {
            case CharacterType.Witch:
                index = 1;
                muzzleLocal = new Vector2(0.3f, 0f);
                break;
            case CharacterType.Archer:
                index = 0;
                muzzleLocal = Vector2.Zero;
                break;
            default:
                return;
        }
        var template = projectiles[index];
        if (template is null) return;
        var facing = FacingOverride != 0 ? FacingOverride : rig.Facing;
        // The muzzle sits at the hand that looses the shot, as the body's art places it.
        var hand = rig.Sheet?.LaunchPoint ?? new Vector2(0.4f, 0.8f);
        muzzle.LocalPosition = new Vector2((hand.X + muzzleLocal.X) * facing, hand.Y + muzzleLocal.Y);
        var from = muzzle.Position;
        enemy = e.Transform;

        var go = Instantiate(template, from);
        var p = go.GetComponent<Projectile>()!;
        p.enemy = e;
        p.SetDamage(damage);
        var angle = facing == 1 ? 0f : 180f;
        // Aimed at the middle of what the hit test accepts: aimed at the feet, the step-wise
        // arc fell a hair short and every volley struck the grass.
        var to = CombatRules.AimPoint(e.GetPositionBond().Position, e.isWall);
        var (dx, dy) = (to.X - from.X, to.Y - from.Y);
        var body = go.GetComponent<Rigidbody2D>();
        if (p.isArrow)
        {
            // The arc is worked out for the fall this arrow really has.
            var theta = CombatRules.LaunchAngle(dx, dy, Physics2D.Gravity.Length() * (body?.GravityScale ?? 1f), speed);
            angle += facing == 1 ? theta : -theta;
        }
        else if (!e.isWall && dx != 0f)
        {
            // A bolt flies straight, tilted to the target's height, or it passes over a foe standing lower.
            var tilt = MathF.Atan(dy / MathF.Abs(dx)) * 180f / MathF.PI;
            angle += facing == 1 ? tilt : -tilt;
        }
        go.Transform.Rotation = angle;
        var rad = angle * MathF.PI / 180f;
        if (body is not null) body.Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed;
        if (index == 1 && launchEffect is not null) Instantiate(launchEffect, from);
    }
}
