namespace Wallwarden.Game.Art.Sounds;

/// <summary>
/// One synthesised voice: a wave at a pitch (sliding to <see cref="FreqEnd"/> over the note),
/// shaped by an envelope and optionally filtered. Hold is the time before release (a struck
/// envelope stretches it to its decay); slides and sweeps run over that time.
/// </summary>
public readonly record struct Tone(Wave Wave, float Freq, float Hold)
{
    public Envelope Envelope { get; init; } = Envelope.Held();

    public float Gain { get; init; } = 1f;

    /// <summary>The pitch reached at the end of the hold (a slide when it differs from <see cref="Freq"/>); 0 keeps the pitch.</summary>
    public float FreqEnd { get; init; }

    /// <summary>Share of the cycle a square spends high (0.5 hollow, 0.25 and 0.125 thinner and brighter).</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Two-pole low-pass cut-off in Hz at the start of the note; 0 leaves the wave unfiltered.</summary>
    public float LowPass { get; init; }

    /// <summary>Low-pass cut-off reached at the end of the hold (a sweep); 0 keeps <see cref="LowPass"/>.</summary>
    public float LowPassEnd { get; init; }

    /// <summary>One-pole high-pass cut-off in Hz; 0 for none.</summary>
    public float HighPass { get; init; }

    /// <summary>Vibrato depth in semitones, starting after a short delay so note attacks stay clean.</summary>
    public float Vibrato { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>Seed of the noise wave; the same seed gives the same noise every build.</summary>
    public uint Seed { get; init; } = 0x2545F491u;

    /// <summary>Seconds from the start of the note until it is silent.</summary>
    public float Length => Envelope.Sounding(Hold) + Envelope.Release;
}
