using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.Battle;

/// <summary>A short shake of the camera when the player's wall is struck; none with reduced motion.</summary>
public sealed class ScreenShake : Component
{
    /// <summary>Seconds a strike shakes.</summary>
    public float Duration = 0.22f;

    /// <summary>Largest offset in world units (2 canvas pixels).</summary>
    public float Amplitude = 0.125f;

    private Vector2 _rest;
    private Vector2 _offset;
    private float _left;

    public bool Shaking => _left > 0f;

    protected override void OnEnable() => Health.Damaged += OnDamaged;

    protected override void OnDisable()
    {
        Health.Damaged -= OnDamaged;
        Transform.Position -= _offset;
        _offset = Vector2.Zero;
        _left = 0;
    }

    private void OnDamaged(Health h, float amount)
    {
        if (!h.isWall || h.isenemyWall || MotionSettings.ReducedMotion) return;
        _left = Duration;
    }

    protected override void LateUpdate()
    {
        // Whatever else moved the camera this frame, the shake is laid on top and taken off again.
        _rest = Transform.Position - _offset;
        if (_left > 0f)
        {
            _left -= Time.UnscaledDeltaTime;
            var k = Amplitude * Math.Clamp(_left / Duration, 0f, 1f);
            _offset = new Vector2(Rng.Cosmetic.Range(-k, k), Rng.Cosmetic.Range(-k, k));
            _offset = new Vector2(MathF.Round(_offset.X * 16f) / 16f, MathF.Round(_offset.Y * 16f) / 16f);
        }
        else
        {
            _offset = Vector2.Zero;
        }
        Transform.Position = _rest + _offset;
    }
}
