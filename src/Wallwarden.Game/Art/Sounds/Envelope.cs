namespace Wallwarden.Game.Art.Sounds;

/// <summary>
/// Attack, decay, sustain level and release, in seconds (sustain is a level in [0, 1]).
/// A note holds for its length, then releases from wherever it is; one with no sustain is
/// struck, and rings through its whole decay however short the hold.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked or struck sound: instant rise, then falls away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay, float release = 0.02f) => new(0.002f, decay, 0f, release);

    /// <summary>An organ-like note: quick rise, held, short release.</summary>
    public static Envelope Held(float release = 0.04f, float sustain = 0.8f) => new(0.005f, 0.06f, sustain, release);

    /// <summary>Seconds until the release starts for a note held <paramref name="hold"/> seconds.</summary>
    public float Sounding(float hold) => Sustain > 0f ? hold : MathF.Max(hold, Attack + Decay);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t >= hold)
        {
            var level = Before(hold);
            var r = (t - hold) / MathF.Max(Release, 1e-4f);
            return r >= 1f ? 0f : level * (1f - r) * (1f - r);
        }
        return Before(t);
    }

    private float Before(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            // Exponential-looking fall (squared) sounds natural on struck sounds.
            var k = 1f - t / Decay;
            return Sustain + (1f - Sustain) * k * k;
        }
        return Sustain;
    }
}
