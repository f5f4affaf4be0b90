/*
 * Each LateUpdate closes a fraction of the gap between this object and the target plus the offset
 * taken in Start, so the movement slows as it nears.
 */
using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Battle;

/// <summary>Eases the camera after a target, keeping the offset it started with.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public float lerpSpeed = 2f;
    public Vector2 offset;
    public Vector2 targetPos;

    protected override IEnumerator? Start()
    {
        if (target is not null) offset = Transform.Position - target.Position;
        return null;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.GameObject) return;
        targetPos = target.Position + offset;
        // At speed 2 a 0.1 s frame covers 0.2 of the gap; the cap at 1 stops a long frame from
        // overshooting.
        var k = Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position += (targetPos - Transform.Position) * k;
    }
}
