using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Shell.Audio;

/// <summary>
/// One entry of the <see cref="AudioManager"/>'s list, filled in by the scene. A class rather
/// than a value record: the switches change its volume in place, and entries are told apart
/// by identity, not by their contents.
/// </summary>
public sealed class Sound
{
    /// <summary>The name the game plays it by.</summary>
    public string name = "";

    public AudioClip? clip;

    /// <summary>Playback volume; the switches flip it between exactly 0 and 1 and leave any other value alone.</summary>
    public float volume = 1f;

    /// <summary>Playback pitch, fixed per sound.</summary>
    public float pitch = 1f;

    /// <summary>Made for the sound by the manager when it is created.</summary>
    public AudioSource? source;

    public bool loop;
}
