using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Shell;

/// <summary>
/// Spins its object at a steady rate of game time. Turning about z is a true rotation; the
/// flat world shows a turn about x or y as the sprite narrowing and flipping, like a coin.
/// </summary>
public sealed class ConstantRotation : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 speed;

    private Vector2 _baseScale = Vector2.One;
    private float _angleX;
    private float _angleY;

    protected override void Awake() => _baseScale = Transform.LocalScale;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (speed.Z != 0f) Transform.LocalRotation = (Transform.LocalRotation + speed.Z * dt) % 360f;
        if (speed.X == 0f && speed.Y == 0f) return;
        _angleX = (_angleX + speed.X * dt) % 360f;
        _angleY = (_angleY + speed.Y * dt) % 360f;
        Transform.LocalScale = new Vector2(_baseScale.X * MathF.Cos(_angleY * MathF.PI / 180f), _baseScale.Y * MathF.Cos(_angleX * MathF.PI / 180f));
    }
}
