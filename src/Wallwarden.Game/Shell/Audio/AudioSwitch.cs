using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Shell.Audio;

/// <summary>A music or sound-effects switch: a button whose icon shows the switch's state (once the audio manager exists).</summary>
public sealed class AudioSwitch : Component
{
    public bool music;
    public Button? button;
    public Image? icon;
    public Sprite? onSprite;
    public Sprite? offSprite;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += Flip;
        return null;
    }

    // The settings panel has switches of its own, so the icon follows the sound whoever flipped it.
    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= Flip;
    }

    public void Flip()
    {
        var audio = AudioManager.instance;
        if (audio is null) return;
        if (music) audio.MusicVoioumChange();
        else audio.voloumChange();
        Refresh();
    }

    public void Refresh()
    {
        var audio = AudioManager.instance;
        if (audio is null || icon is null) return;
        var on = music ? audio.isMusic() : audio.isSound();
        icon.Sprite = on ? onSprite : offSprite;
    }
}
