namespace Wallwarden.Game.Art.Sounds;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum Wave
{
    Square,
    Triangle,
    Saw,
    Sine,

    /// <summary>Sample-and-hold noise: a new random level <see cref="Tone.Freq"/> times a second (low rates rumble, high rates hiss).</summary>
    Noise,
}
