using System.Runtime.CompilerServices;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>Renders one <see cref="Tone"/> sample by sample and adds it into a buffer.</summary>
internal static class Voice
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Adds the tone from <paramref name="start"/>; on a loop buffer the tail wraps to the beginning.</summary>
    // Fully optimised from the first call: the library is built once at start-up, before tiering would kick in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(in Tone tone, float[] buffer, int start, bool wrap)
    {
        const float rate = Mix.Rate;
        const float dtime = 1f / rate;
        var env = tone.Envelope;
        var sounding = env.Sounding(tone.Hold);
        var total = (int)MathF.Ceiling(tone.Length * rate);
        var holdSamples = Math.Max(1, (int)(sounding * rate));
        var freq = tone.Freq;
        // Slides and sweeps move in equal ratios per sample, so they sound even to the ear.
        var slide = tone.FreqEnd > 0f ? MathF.Pow(tone.FreqEnd / tone.Freq, 1f / holdSamples) : 1f;
        var cutoff = tone.LowPass;
        var sweep = cutoff > 0f && tone.LowPassEnd > 0f ? MathF.Pow(tone.LowPassEnd / cutoff, 1f / holdSamples) : 1f;
        var lpA = cutoff > 0f ? OnePole(cutoff) : 1f;
        var hpR = tone.HighPass > 0f ? MathF.Exp(-TwoPi * tone.HighPass / rate) : 0f;
        var duty = tone.Duty;
        var dcOffset = 2f * duty - 1f;
        var wave = tone.Wave;
        var gain = tone.Gain;
        var vibrato = tone.Vibrato;
        var vibratoW = TwoPi * tone.VibratoRate;

        // Envelope stages in samples, walked with multiplies rather than divides.
        var attackEnd = Math.Max(1, (int)(env.Attack * rate));
        var decayLen = Math.Max(1, (int)(env.Decay * rate));
        var decayEnd = attackEnd + decayLen;
        var releaseLen = Math.Max(1, (int)(env.Release * rate));
        var atRelease = env.At(sounding, float.MaxValue);
        float invAttack = 1f / attackEnd, invDecay = 1f / decayLen, invRelease = 1f / releaseLen;
        var sustain = env.Sustain;

        var phase = 0f;
        var noiseState = tone.Seed == 0 ? 1u : tone.Seed;
        var held = NextNoise(ref noiseState);
        float lp1 = 0f, lp2 = 0f, hpOut = 0f, hpPrev = 0f;
        var idx = start;
        if (wrap) idx %= buffer.Length;

        for (var i = 0; i < total; i++, idx++)
        {
            if (idx >= buffer.Length)
            {
                if (!wrap) break;
                idx -= buffer.Length;
            }

            var f = freq;
            if (vibrato > 0f)
            {
                // The wobble starts late and eases in, so note attacks stay clean.
                var t = i * dtime;
                if (t > 0.12f) f *= 1f + vibrato * MathF.Min(1f, (t - 0.12f) * 4f) * 0.0578f * MathF.Sin(vibratoW * t);
            }
            var dt = MathF.Min(f * dtime, 1f);

            float v;
            switch (wave)
            {
                case Wave.Sine:
                    v = MathF.Sin(TwoPi * phase);
                    break;
                case Wave.Triangle:
                    // Shifted a quarter so the wave starts at zero.
                    var q = phase + 0.25f;
                    if (q >= 1f) q -= 1f;
                    v = 1f - 4f * MathF.Abs(q - 0.5f);
                    break;
                case Wave.Saw:
                    v = 2f * phase - 1f - Blep(phase, dt);
                    break;
                case Wave.Square:
                    v = (phase < duty ? 1f : -1f) + Blep(phase, dt);
                    var fall = phase - duty;
                    if (fall < 0f) fall += 1f;
                    v -= Blep(fall, dt) + dcOffset;
                    break;
                default:
                    v = held;
                    break;
            }

            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
                if (wave == Wave.Noise) held = NextNoise(ref noiseState);
            }

            if (cutoff > 0f)
            {
                lp1 += lpA * (v - lp1);
                lp2 += lpA * (lp1 - lp2);
                v = lp2;
            }
            if (hpR > 0f)
            {
                hpOut = hpR * (hpOut + v - hpPrev);
                hpPrev = v;
                v = hpOut;
            }

            float level;
            if (i >= holdSamples)
            {
                var r = 1f - (i - holdSamples) * invRelease;
                level = r <= 0f ? 0f : atRelease * r * r;
            }
            else if (i < attackEnd) level = i * invAttack;
            else if (i < decayEnd)
            {
                // Squared fall: sounds natural on struck sounds.
                var k = 1f - (i - attackEnd) * invDecay;
                level = sustain + (1f - sustain) * k * k;
            }
            else level = sustain;

            buffer[idx] += v * level * gain;

            if (i < holdSamples)
            {
                freq *= slide;
                if (sweep != 1f)
                {
                    cutoff *= sweep;
                    // The coefficient costs an exp; refreshing it every few samples is inaudible.
                    if ((i & 15) == 0) lpA = OnePole(cutoff);
                }
            }
        }
    }

    private static float OnePole(float cutoff) => 1f - MathF.Exp(-TwoPi * MathF.Min(cutoff, Mix.Rate * 0.45f) / Mix.Rate);

    /// <summary>Band-limited step correction: rounds off the square's and saw's jumps so high notes don't alias into hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
