using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.Battle.Rig;

/// <summary>Shows a body's white silhouette for a moment after a hit; added after the body's animator so it draws last.</summary>
public sealed class BodyFlash : Component
{
    private float _left;
    private SpriteRenderer? _renderer;

    public Sprite? FlashSprite;

    public void Flash(float seconds)
    {
        if (MotionSettings.FlashesOn) _left = seconds;
    }

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (FlashSprite is not null && _renderer is not null) _renderer.Sprite = FlashSprite;
    }
}
