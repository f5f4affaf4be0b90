/*
 * Ages and turns a shot each frame, then either expires it or tests its tip against its single
 * target. ProjectileLauncher supplies the target, damage, starting angle and body velocity right
 * after instantiation; the update here changes only rotation, never position.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Battle;

/// <summary>An arrow or a magic bolt in flight: it turns nose-down, tests its own hit window and deals its damage once.</summary>
public sealed class Projectile : Component
{
    public float lifeTime = 2f;
    public Template? explosion;
    public Health? enemy;
    public float lifeTimer;
    public int damage;
    public Transform? pointTransform;
    public bool isArrow = true;

    private Vector2? _lastTip;

    public void SetDamage(int d) => damage = d;

    protected override void Update()
    {
        lifeTimer += Time.DeltaTime;
        // 0.5 radians a second, nose downward: clockwise while flying right.
        var turn = 0.5f * 180f / MathF.PI * Time.DeltaTime;
        var rad = Transform.Rotation * MathF.PI / 180f;
        // At 0 degrees the angle falls and at 180 it rises, about 28.6 degrees a second, so both
        // dip the nose.
        Transform.Rotation += MathF.Cos(rad) > 0f ? -turn : turn;
        // Expiry comes before the hit test, so a shot timing out this frame deals no damage.
        if (lifeTimer > lifeTime)
        {
            Explode();
            Destroy(GameObject);
            return;
        }
        // Without a living target the shot flies on until its lifetime ends.
        if (!enemy || enemy!.GetPositionBond() is not { } bound || !bound.GameObject) return;
        var p = bound.Position;
        var q = pointTransform is not null ? pointTransform.Position : Transform.Position;
        var s = Transform.Position;
        // The crossing test, for arrows only, catches a target passed between two frames; it needs
        // an earlier tip.
        var hit = isArrow
            ? CombatRules.ArrowHits(p, q, s, enemy.isWall) || _lastTip is { } last && CombatRules.ArrowCrossed(p, last, q, enemy.isWall)
            : CombatRules.BoltHits(p, q, enemy.isWall);
        _lastTip = q;
        if (!hit) return;
        Explode();
        enemy.Damage(damage);
        enemy = null;
        Destroy(GameObject);
    }

    private void Explode()
    {
        if (explosion is not null) Instantiate(explosion, pointTransform is not null ? pointTransform.Position : Transform.Position);
    }
}
