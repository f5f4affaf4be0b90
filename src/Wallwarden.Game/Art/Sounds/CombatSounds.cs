using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>Battlefield sounds. They repeat constantly in a fight, so each blow has variants and soft edges.</summary>
internal static class CombatSounds
{
    /// <summary>
    /// The four sword blows, told apart by their swing and by the ring of the blade: a clean
    /// clash, a quick low one, a double clang, and a clash that scrapes down the blade.
    /// </summary>
    public static AudioClip Sword(int variant)
    {
        var m = new Mix();
        switch (variant)
        {
            case 0:
                Swoosh(m, 0f, 0.14f, 600f, 2600f, 0.45f, seed: 101);
                Clash(m, 0.11f, [2240f, 3360f, 4970f, 6200f], decay: 0.35f, slide: 1f, gain: 1f, seed: 102);
                break;
            case 1:
                Swoosh(m, 0f, 0.1f, 800f, 3000f, 0.4f, seed: 201);
                Clash(m, 0.08f, [1650f, 2710f, 3900f, 5300f], decay: 0.25f, slide: 0.985f, gain: 1f, seed: 202);
                break;
            case 2:
                Clash(m, 0f, [2550f, 3720f, 5480f], decay: 0.18f, slide: 1f, gain: 0.8f, seed: 301);
                Clash(m, 0.09f, [2700f, 3940f, 5810f], decay: 0.3f, slide: 1f, gain: 1f, seed: 302);
                break;
            default:
                Swoosh(m, 0f, 0.2f, 400f, 1800f, 0.45f, seed: 401);
                Clash(m, 0.16f, [1980f, 3050f, 4410f, 5900f], decay: 0.45f, slide: 0.94f, gain: 1f, seed: 402);
                m.Add(new Tone(Wave.Noise, Mix.Rate, 0.16f) { HighPass = 3500f, LowPass = 8000f, Envelope = new Envelope(0.01f, 0.15f, 0f, 0.03f), Gain = 0.18f, Seed = 403 }, 0.17f);
                break;
        }
        return m.ToClip("sword" + variant);
    }

    /// <summary>A bow: the string's low twang as it lets go, then the arrow's rising whoosh.</summary>
    public static AudioClip Arrow() => new Mix()
        .Add(new Tone(Wave.Triangle, 200f, 0.03f) { FreqEnd = 172f, Envelope = Envelope.Pluck(0.2f, 0.03f), LowPass = 1400f, Gain = 0.8f })
        .Add(new Tone(Wave.Saw, 100f, 0.03f) { FreqEnd = 92f, Envelope = Envelope.Pluck(0.13f, 0.03f), LowPass = 700f, Gain = 0.45f })
        .Add(new Tone(Wave.Noise, Mix.Rate, 0.22f) { LowPass = 300f, LowPassEnd = 2400f, Envelope = new Envelope(0.12f, 0.1f, 0f, 0.03f), Gain = 0.6f, Seed = 501 }, 0.02f)
        .ToClip("arrow");

    /// <summary>A wall coming down: a deep thump, a long rumble, and stones tumbling off it.</summary>
    public static AudioClip Wall()
    {
        var m = new Mix();
        m.Add(new Tone(Wave.Sine, 82f, 0.25f) { FreqEnd = 32f, Envelope = Envelope.Pluck(0.55f, 0.05f), Gain = 1f });
        m.Add(new Tone(Wave.Noise, 520f, 1.05f) { LowPass = 800f, LowPassEnd = 220f, Envelope = new Envelope(0.01f, 1.2f, 0f, 0.1f), Gain = 0.9f, Seed = 601 });
        var rng = 0x9E3779B9u;
        for (var i = 0; i < 16; i++)
        {
            var at = 0.05f + 1.05f * (i / 16f) + 0.05f * Unit(ref rng);
            var weight = 1f - i / 20f;
            m.Add(new Tone(Wave.Noise, Mix.Rate, 0.01f)
            {
                LowPass = 1200f + 2400f * Unit(ref rng),
                HighPass = 200f,
                Envelope = Envelope.Pluck(0.03f + 0.05f * Unit(ref rng), 0.01f),
                Gain = 0.5f * weight,
                Seed = 610u + (uint)i,
            }, at);
            m.Add(new Tone(Wave.Triangle, 280f + 320f * Unit(ref rng), 0.01f) { Envelope = Envelope.Pluck(0.04f, 0.01f), Gain = 0.25f * weight }, at);
        }
        return m.SoftClip(1.5f).ToClip("wall");
    }

    /// <summary>A blow landing: a short body thud under a dull crack.</summary>
    public static AudioClip Hit() => new Mix()
        .Add(new Tone(Wave.Sine, 170f, 0.06f) { FreqEnd = 55f, Envelope = Envelope.Pluck(0.12f, 0.02f), Gain = 1f })
        .Add(new Tone(Wave.Noise, Mix.Rate, 0.02f) { LowPass = 2500f, Envelope = Envelope.Pluck(0.05f, 0.01f), Gain = 0.6f, Seed = 701 })
        .Add(new Tone(Wave.Triangle, 420f, 0.02f) { FreqEnd = 200f, Envelope = Envelope.Pluck(0.04f, 0.01f), Gain = 0.3f })
        .ToClip("hit");

    /// <summary>Steel on steel: inharmonic partials ring over a bright strike and a dull body knock.</summary>
    private static void Clash(Mix m, float at, float[] partials, float decay, float slide, float gain, uint seed)
    {
        for (var k = 0; k < partials.Length; k++)
            m.Add(new Tone(Wave.Sine, partials[k], 0.005f)
            {
                FreqEnd = slide == 1f ? 0f : partials[k] * slide,
                Envelope = Envelope.Pluck(decay * (1f - 0.15f * k), 0.03f),
                Gain = gain * 0.45f / (1f + 0.5f * k),
            }, at);
        m.Add(new Tone(Wave.Noise, Mix.Rate, 0.005f) { HighPass = 2500f, LowPass = 8000f, Envelope = Envelope.Pluck(0.035f, 0.01f), Gain = gain * 0.5f, Seed = seed }, at);
        m.Add(new Tone(Wave.Triangle, 320f, 0.01f) { FreqEnd = 180f, Envelope = Envelope.Pluck(0.05f, 0.01f), Gain = gain * 0.3f }, at);
    }

    /// <summary>The swing: noise swelling then fading while its brightness sweeps up, like air past a blade.</summary>
    private static void Swoosh(Mix m, float at, float length, float fromHz, float toHz, float gain, uint seed)
        => m.Add(new Tone(Wave.Noise, Mix.Rate, length)
        {
            LowPass = fromHz,
            LowPassEnd = toHz,
            HighPass = 150f,
            Envelope = new Envelope(length * 0.6f, length * 0.4f, 0f, 0.02f),
            Gain = gain,
            Seed = seed,
        }, at);

    private static float Unit(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / 16777216f;
    }
}
