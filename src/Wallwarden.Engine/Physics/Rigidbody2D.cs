using System.Numerics;
using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Physics;

/// <summary>
/// A minimal body for projectiles and debris: velocity, gravity and spin, moved in game time
/// (it stops while paused). Semi-implicit Euler, velocity first, so a thrown arc matches
/// the aiming formula closely at the fixed step. No collisions: hits are the game's rules.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Multiplier of <see cref="Physics2D.Gravity"/>; 0 flies straight.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Moved by its velocity only: gravity does not act on it.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    public void AddImpulse(Vector2 velocityChange) => Velocity += velocityChange;

    protected internal override void Update() => Integrate(Timing.Time.DeltaTime);

    internal void Integrate(float dt)
    {
        if (dt <= 0f) return;
        var v = Velocity;
        if (!IsKinematic) v += Physics2D.Gravity * (GravityScale * dt);
        Velocity = v;
        var t = Transform;
        t.Position += v * dt;
        if (AngularVelocity != 0f) t.Rotation += AngularVelocity * dt;
    }
}
