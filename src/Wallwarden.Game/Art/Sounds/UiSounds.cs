using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>Interface and reward sounds: short, bright and round, since they repeat a lot.</summary>
internal static class UiSounds
{
    /// <summary>A soft tick with a falling blip; under 60 ms so rapid taps stay clean.</summary>
    public static AudioClip Click() => new Mix()
        .Add(new Tone(Wave.Triangle, 1500f, 0.012f) { FreqEnd = 950f, Envelope = Envelope.Pluck(0.035f, 0.012f), Gain = 0.8f })
        .Add(new Tone(Wave.Noise, Mix.Rate, 0.003f) { HighPass = 3000f, LowPass = 9000f, Envelope = Envelope.Pluck(0.008f, 0.004f), Gain = 0.25f, Seed = 7 })
        .ToClip("click", peakDb: -5f);

    /// <summary>The purchase jingle: a quick grace note up a fourth into a ringing coin, with a glint on top.</summary>
    public static AudioClip Buy()
    {
        var m = new Mix();
        m.Add(new Tone(Wave.Square, Pitch.Hz("B5"), 0.065f) { Envelope = new Envelope(0.002f, 0.03f, 0.8f, 0.01f), LowPass = 5000f, Gain = 0.55f });
        m.Add(new Tone(Wave.Square, Pitch.Hz("E6"), 0.03f) { Envelope = Envelope.Pluck(0.45f, 0.02f), LowPass = 5000f, Gain = 0.55f }, 0.075f);
        m.Add(new Tone(Wave.Triangle, Pitch.Hz("E7"), 0.02f) { Envelope = Envelope.Pluck(0.3f, 0.02f), Gain = 0.25f }, 0.08f);
        m.Add(new Tone(Wave.Triangle, Pitch.Hz("B7"), 0.02f) { Envelope = Envelope.Pluck(0.2f, 0.02f), Gain = 0.15f }, 0.16f);
        return m.Echo(0.09f, 0.25f, 0.3f).ToClip("buy");
    }

    /// <summary>The kill reward: a lighter, shorter coin than the purchase, so a busy wave doesn't clutter.</summary>
    public static AudioClip Coin() => new Mix()
        .Add(new Tone(Wave.Square, Pitch.Hz("A6"), 0.04f) { Duty = 0.25f, Envelope = new Envelope(0.002f, 0.02f, 0.7f, 0.01f), LowPass = 6000f, Gain = 0.4f })
        .Add(new Tone(Wave.Triangle, Pitch.Hz("E7"), 0.02f) { Envelope = Envelope.Pluck(0.18f, 0.02f), Gain = 0.6f }, 0.045f)
        .ToClip("coin", peakDb: -5f);

    /// <summary>A rising sparkle: a fast major arpeggio over a swelling sweep, with echoes that shimmer.</summary>
    public static AudioClip Upgrade()
    {
        var m = new Mix();
        string[] run = ["C5", "E5", "G5", "C6", "E6", "G6", "C7"];
        for (var i = 0; i < run.Length; i++)
            m.Add(new Tone(Wave.Square, Pitch.Hz(run[i]), 0.03f)
            {
                Duty = 0.25f,
                Envelope = Envelope.Pluck(0.22f, 0.03f),
                LowPass = 6000f,
                Gain = 0.3f + 0.05f * i,
            }, i * 0.055f);
        m.Add(new Tone(Wave.Sine, 420f, 0.36f) { FreqEnd = 1680f, Envelope = new Envelope(0.2f, 0.16f, 0f, 0.05f), Gain = 0.25f });
        foreach (var (note, at) in (ReadOnlySpan<(string, float)>)[("E7", 0.40f), ("G7", 0.47f), ("C8", 0.55f)])
            m.Add(new Tone(Wave.Triangle, Pitch.Hz(note), 0.01f) { Envelope = Envelope.Pluck(0.12f, 0.02f), Gain = 0.18f }, at);
        return m.Echo(0.11f, 0.35f, 0.4f).ToClip("upgrade");
    }

    /// <summary>"Not enough": two low, muffled notes stepping down; clear but never a buzzer, and kept softer since it is dense.</summary>
    public static AudioClip Error() => new Mix()
        .Add(new Tone(Wave.Square, Pitch.Hz("E4"), 0.08f) { Envelope = Envelope.Held(0.03f, 0.7f), LowPass = 1400f, Gain = 0.7f })
        .Add(new Tone(Wave.Square, Pitch.Hz("B3"), 0.16f) { Envelope = Envelope.Held(0.08f, 0.7f), LowPass = 1100f, Gain = 0.7f }, 0.12f)
        .Add(new Tone(Wave.Triangle, Pitch.Hz("B2"), 0.16f) { Envelope = Envelope.Held(0.08f, 0.8f), Gain = 0.5f }, 0.12f)
        .ToClip("error", peakDb: -6f);
}
