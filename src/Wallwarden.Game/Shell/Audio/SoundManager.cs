using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Shell.Audio;

/// <summary>Lets scene controls (button handlers, panels) play a sound by name through the one manager.</summary>
public sealed class SoundManager : Component
{
    public void Play(string s)
    {
        if (AudioManager.instance is { } manager && manager) manager.play(s);
    }
}
