using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Battle.Rig;

/// <summary>The rig view: the hurt reaction (flash and a small recoil) and the dead pose that fades before removal.</summary>
public sealed class CharacterView : Component
{
    public PixelCharacter? rig;
    private float _recoil;
    private float _deadFor = -1f;

    public bool IsDead => _deadFor >= 0f;

    public void PlayHurt()
    {
        if (rig?.animator is not { } a) return;
        a.GameObject.GetComponent<BodyFlash>()?.Flash(0.1f);
        _recoil = 0.12f;
    }

    public void SetDead()
    {
        if (rig?.animator is { } a) a.SetBool(RigControllers.DeadParam, true);
        _deadFor = 0f;
    }

    protected override void Update()
    {
        var a = rig?.animator;
        if (a is null) return;
        if (_recoil > 0f)
        {
            _recoil -= Time.DeltaTime;
            a.Transform.LocalPosition = _recoil > 0f ? new Vector2(-rig!.Facing / 16f, 0) : Vector2.Zero;
        }
        if (_deadFor >= 0f)
        {
            _deadFor += Time.DeltaTime;
            // Removal comes at 2 s; the body fades over the last half second.
            if (_deadFor > 1.5f && rig!.Body is { } body) body.Color = Engine.Rendering.Color.White.WithAlpha(Math.Clamp((2f - _deadFor) / 0.5f, 0f, 1f));
        }
    }
}
