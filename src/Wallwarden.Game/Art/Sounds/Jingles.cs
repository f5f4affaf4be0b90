/*
 * Synthesises two one-shot clips by placing notes, timed in seconds, into a fresh Mix. Win voices
 * its line with Brass and Timpani, Defeat with Mellow, and both put plain triangle tones under the
 * last note. Added tones sum, so their order is free, but Echo must follow them because it repeats
 * only what is already in the buffer. ToClip comes last and scales the peak, so gains matter only
 * relative to one another within a clip.
 */
using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>The end-of-battle stings, in the theme's key so they follow the music naturally.</summary>
internal static class Jingles
{
    /// <summary>Victory: a brass call in D major (the theme's minor turned bright), three pickups into a held high note over timpani.</summary>
    public static AudioClip Win()
    {
        var m = new Mix();
        ReadOnlySpan<(string Note, float At, float Hold)> call =
        [
            ("A4", 0f, 0.09f), ("A4", 0.12f, 0.09f), ("A4", 0.24f, 0.09f), ("D5", 0.36f, 0.3f),
            ("F#5", 0.7f, 0.13f), ("E5", 0.86f, 0.13f), ("A5", 1.02f, 0.95f),
        ];
        foreach (var (note, at, hold) in call) Brass(m, Pitch.Hz(note), at, hold, 0.6f);
        // The chord, bass and second drum stroke share the 1.02 start of the final A5; move them
        // together.
        foreach (var note in (ReadOnlySpan<string>)["D4", "F#4", "A4"])
            m.Add(new Tone(Wave.Triangle, Pitch.Hz(note), 0.95f) { Envelope = new Envelope(0.03f, 0.2f, 0.7f, 0.3f), Gain = 0.3f }, 1.02f);
        m.Add(new Tone(Wave.Triangle, Pitch.Hz("D3"), 0.95f) { Envelope = new Envelope(0.02f, 0.3f, 0.6f, 0.3f), Gain = 0.5f }, 1.02f);
        Timpani(m, 0.36f, 0.8f);
        Timpani(m, 1.02f, 1f);
        // With feedback 0.25, Echo reserves four repeats of 0.14 s, lengthening the clip by about
        // 0.56 s.
        return m.Echo(0.14f, 0.25f, 0.25f).ToClip("win");
    }

    /// <summary>Defeat: a slow, mellow line walking down to the tonic, the last note sagging under a dark chord.</summary>
    public static AudioClip Defeat()
    {
        var m = new Mix();
        ReadOnlySpan<(string Note, float At)> line = [("A4", 0f), ("G4", 0.38f), ("F4", 0.76f), ("E4", 1.14f)];
        // Notes start 0.38 s apart but last 0.32 s plus a 0.25 s release, so each tail overlaps
        // the next note.
        foreach (var (note, at) in line) Mellow(m, Pitch.Hz(note), at, 0.32f, 0f);
        // Starts one more 0.38 s step on and glides down a semitone; the chord and bass below
        // enter with it.
        Mellow(m, Pitch.Hz("D4"), 1.52f, 1.0f, Pitch.Hz("Db4"));
        foreach (var note in (ReadOnlySpan<string>)["D3", "F3", "A3"])
            m.Add(new Tone(Wave.Triangle, Pitch.Hz(note), 1.0f) { Envelope = new Envelope(0.15f, 0.3f, 0.6f, 0.5f), Gain = 0.28f }, 1.52f);
        m.Add(new Tone(Wave.Triangle, Pitch.Hz("D2"), 1.2f) { Envelope = new Envelope(0.05f, 0.5f, 0.5f, 0.5f), Gain = 0.5f }, 1.52f);
        return m.Echo(0.2f, 0.3f, 0.25f).ToClip("defeat");
    }

    private static void Brass(Mix m, float hz, float at, float hold, float gain)
    {
        var env = new Envelope(0.02f, 0.1f, 0.75f, 0.1f);
        // Of the notes in Win, only the final 0.95 s one is long enough to get vibrato.
        var vibrato = hold > 0.5f ? 0.2f : 0f;
        m.Add(new Tone(Wave.Saw, hz, hold) { Envelope = env, LowPass = 1800f, LowPassEnd = 2600f, Vibrato = vibrato, Gain = gain }, at);
        m.Add(new Tone(Wave.Square, hz, hold) { Duty = 0.25f, Envelope = env, LowPass = 3000f, Vibrato = vibrato, Gain = gain * 0.35f }, at);
    }

    private static void Mellow(Mix m, float hz, float at, float hold, float sagTo)
    {
        var env = new Envelope(0.04f, 0.12f, 0.7f, 0.25f);
        // Both layers take the same sagTo and vibrato, so they stay in unison as the pitch falls.
        m.Add(new Tone(Wave.Triangle, hz, hold) { FreqEnd = sagTo, Envelope = env, Vibrato = 0.15f, VibratoRate = 4.5f, Gain = 0.7f }, at);
        m.Add(new Tone(Wave.Square, hz, hold) { FreqEnd = sagTo, Envelope = env, LowPass = 1100f, Vibrato = 0.15f, VibratoRate = 4.5f, Gain = 0.3f }, at);
    }

    private static void Timpani(Mix m, float at, float gain)
    {
        // Pluck has no sustain, so the stroke rings for its 0.602 s attack and decay despite the
        // 0.05 s hold.
        m.Add(new Tone(Wave.Sine, 110f, 0.05f) { FreqEnd = 90f, Envelope = Envelope.Pluck(0.6f, 0.05f), Gain = 0.6f * gain }, at);
        m.Add(new Tone(Wave.Noise, 900f, 0.02f) { LowPass = 600f, Envelope = Envelope.Pluck(0.15f, 0.02f), Gain = 0.3f * gain, Seed = 901 }, at);
    }
}
