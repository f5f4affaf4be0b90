using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>
/// The music: a 24-second march in D minor (12 bars at 120 beats a minute) for a square lead
/// with echo, a galloping triangle bass, a thin pulse arpeggio and noise drums. The chords run
/// i–VII–VI–V twice, then a bridge that opens on F (the relative major), and the closing
/// A major leads straight back into bar 1, so the loop never sounds like it restarts.
/// </summary>
internal static class ThemeTune
{
    private const float StepSeconds = 0.125f; // a sixteenth at 120 bpm
    private const int StepsPerBar = 16;

    // Melody in "note:sixteenths", "-" for a rest, "|" between bars.
    private const string Melody =
        "D5:4 A4:2 D5:2 F5:4 E5:2 D5:2 | E5:4 C5:2 E5:2 G5:4 F5:2 E5:2 | F5:4 D5:2 F5:2 Bb5:4 A5:2 G5:2 | A5:6 G5:2 F5:2 E5:2 C#5:4 |" +
        "D5:2 D5:2 A5:4 F5:2 E5:2 D5:4 | C5:2 E5:2 G5:4 E5:2 G5:2 C6:4 | Bb5:4 A5:2 G5:2 F5:2 G5:2 A5:4 | E5:4 A4:2 C#5:2 E5:8 |" +
        "C6:6 A5:2 F5:4 A5:4 | G5:6 E5:2 C5:4 E5:4 | F5:4 G5:4 A5:4 Bb5:4 | A5:8 G5:2 E5:2 C#5:2 -:2";

    // One chord a bar: bass root, then the triad the arpeggio walks.
    private static readonly string[][] s_chords =
    [
        ["D3", "D4", "F4", "A4"], ["C3", "C4", "E4", "G4"], ["Bb2", "Bb3", "D4", "F4"], ["A2", "A3", "C#4", "E4"],
        ["D3", "D4", "F4", "A4"], ["C3", "C4", "E4", "G4"], ["Bb2", "Bb3", "D4", "F4"], ["A2", "A3", "C#4", "E4"],
        ["F2", "F3", "A3", "C4"], ["C3", "C4", "E4", "G4"], ["Bb2", "Bb3", "D4", "F4"], ["A2", "A3", "C#4", "E4"],
    ];

    public static AudioClip Build()
    {
        var bars = s_chords.Length;
        var loopSeconds = bars * StepsPerBar * StepSeconds;
        var lead = Mix.Loop(loopSeconds);
        var band = Mix.Loop(loopSeconds);

        var step = 0;
        foreach (var (note, length) in Parse(Melody))
        {
            if (note is not null)
                lead.Add(new Tone(Wave.Square, Pitch.Hz(note), length * StepSeconds - 0.03f)
                {
                    Envelope = new Envelope(0.008f, 0.12f, 0.65f, 0.08f),
                    Gain = 0.5f,
                    LowPass = 3200f,
                    Vibrato = length >= 4 ? 0.18f : 0f,
                }, step * StepSeconds);
            step += length;
        }
        if (step != bars * StepsPerBar)
            throw new InvalidOperationException($"The melody lasts {step} sixteenths; the chords need {bars * StepsPerBar}.");
        lead.Echo(3 * StepSeconds, 0.3f, 0.35f);

        for (var bar = 0; bar < bars; bar++)
        {
            var t0 = bar * StepsPerBar * StepSeconds;
            AddBass(band, s_chords[bar][0], t0);
            AddArpeggio(band, s_chords[bar], t0, sixteenths: bar >= 4);
            AddDrums(band, t0, fill: bar % 4 == 3, bigFill: bar == bars - 1);
        }

        band.Add(lead);
        // The music sits well under the effects so blows and coins always read over it.
        return band.SoftClip(1.3f).ToClip("theme", peakDb: -12f);
    }

    private static void AddBass(Mix mix, string root, float t0)
    {
        // Gallop: an eighth and two sixteenths a beat, on root, root, fifth, octave.
        var hz = Pitch.Hz(root);
        ReadOnlySpan<float> beatSemis = [0f, 0f, 7f, 12f];
        ReadOnlySpan<int> gallop = [0, 2, 3];
        ReadOnlySpan<int> lengths = [2, 1, 1];
        for (var beat = 0; beat < 4; beat++)
            for (var k = 0; k < 3; k++)
                mix.Add(new Tone(Wave.Triangle, Pitch.Shift(hz, beatSemis[beat]), lengths[k] * StepSeconds - 0.02f)
                {
                    Envelope = new Envelope(0.004f, 0.1f, 0.6f, 0.04f),
                    Gain = k == 0 ? 0.75f : 0.55f,
                }, t0 + (beat * 4 + gallop[k]) * StepSeconds);
    }

    private static void AddArpeggio(Mix mix, string[] chord, float t0, bool sixteenths)
    {
        ReadOnlySpan<int> walk = [1, 2, 3, 2];
        var every = sixteenths ? 1 : 2;
        for (var s = 0; s < StepsPerBar; s += every)
            mix.Add(new Tone(Wave.Square, Pitch.Shift(Pitch.Hz(chord[walk[s / every % 4]]), 12f), StepSeconds * 0.6f)
            {
                Envelope = Envelope.Pluck(0.09f, 0.02f),
                Duty = 0.125f,
                Gain = 0.13f,
                LowPass = 2600f,
            }, t0 + s * StepSeconds);
    }

    private static void AddDrums(Mix mix, float t0, bool fill, bool bigFill)
    {
        foreach (var s in (ReadOnlySpan<int>)[0, 6, 8])
            mix.Add(new Tone(Wave.Sine, 140f, 0.09f) { FreqEnd = 45f, Envelope = Envelope.Pluck(0.15f, 0.03f), Gain = 0.9f }, t0 + s * StepSeconds);
        for (var s = 0; s < StepsPerBar; s += 2)
            mix.Add(new Tone(Wave.Noise, Mix.Rate, 0.02f) { HighPass = 6000f, Envelope = Envelope.Pluck(0.03f, 0.01f), Gain = s % 4 == 2 ? 0.14f : 0.08f, Seed = (uint)(s + 11) }, t0 + s * StepSeconds);
        ReadOnlySpan<int> snares = bigFill ? [4, 12, 13, 14, 15] : fill ? [4, 12, 14, 15] : [4, 12];
        for (var k = 0; k < snares.Length; k++)
        {
            var accent = k < 2 ? 1f : 0.55f + 0.12f * k;
            var at = t0 + snares[k] * StepSeconds;
            mix.Add(new Tone(Wave.Noise, Mix.Rate, 0.06f) { LowPass = 7000f, HighPass = 350f, Envelope = Envelope.Pluck(0.13f, 0.02f), Gain = 0.42f * accent, Seed = (uint)(snares[k] * 7919 + 3) }, at);
            mix.Add(new Tone(Wave.Triangle, 210f, 0.05f) { FreqEnd = 160f, Envelope = Envelope.Pluck(0.08f, 0.02f), Gain = 0.3f * accent }, at);
        }
    }

    private static List<(string? Note, int Steps)> Parse(string score)
    {
        var notes = new List<(string?, int)>();
        foreach (var token in score.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var name = token[..colon];
            notes.Add((name == "-" ? null : name, int.Parse(token[(colon + 1)..])));
        }
        return notes;
    }
}
