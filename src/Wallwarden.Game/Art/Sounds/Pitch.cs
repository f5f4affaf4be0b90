namespace Wallwarden.Game.Art.Sounds;

/// <summary>Note names ("A4", "F#3", "Bb5") to frequencies in equal temperament, A4 = 440 Hz.</summary>
public static class Pitch
{
    private static readonly int[] s_letterSemis = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    public static float Hz(string note) => 440f * MathF.Pow(2f, (Midi(note) - 69) / 12f);

    /// <summary>The MIDI number of a note name (C4 = 60).</summary>
    public static int Midi(string note)
    {
        if (note.Length < 2 || note[0] is < 'A' or > 'G')
            throw new FormatException($"'{note}' is not a note name.");
        var semis = s_letterSemis[note[0] - 'A'];
        var i = 1;
        for (; i < note.Length && note[i] is '#' or 'b'; i++) semis += note[i] == '#' ? 1 : -1;
        if (!int.TryParse(note.AsSpan(i), out var octave))
            throw new FormatException($"'{note}' has no octave.");
        return (octave + 1) * 12 + semis;
    }

    /// <summary>The frequency <paramref name="semitones"/> above (or below) <paramref name="hz"/>.</summary>
    public static float Shift(float hz, float semitones) => hz * MathF.Pow(2f, semitones / 12f);
}
