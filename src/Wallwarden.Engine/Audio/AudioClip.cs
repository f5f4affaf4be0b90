namespace Wallwarden.Engine.Audio;

/// <summary>
/// Mono 16-bit samples in memory (the game's sounds are synthesised in code). A clip can be
/// made before its samples: they are then synthesised on first need, or on a worker thread
/// after <see cref="Prepare"/>, and reading them waits for a synthesis in progress.
/// </summary>
public sealed class AudioClip
{
    private static int s_nextId;

    private readonly Lazy<short[]> _samples;

    public AudioClip(string name, short[] samples, int sampleRate = 22050)
        : this(name, sampleRate, new Lazy<short[]>(samples))
    {
    }

    /// <summary>A clip whose samples come from <paramref name="synthesize"/>, run once, when first needed.</summary>
    public AudioClip(string name, Func<short[]> synthesize, int sampleRate = 22050)
        : this(name, sampleRate, new Lazy<short[]>(synthesize, LazyThreadSafetyMode.ExecutionAndPublication))
    {
    }

    private AudioClip(string name, int sampleRate, Lazy<short[]> samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    public string Name { get; }

    /// <summary>The samples; waits for their synthesis if it is still running.</summary>
    public short[] Samples => _samples.Value;

    /// <summary>True once the samples exist (reading them will not wait).</summary>
    public bool IsReady => _samples.IsValueCreated;

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Starts synthesising the samples on a worker thread, unless they exist already.</summary>
    public void Prepare()
    {
        if (!_samples.IsValueCreated) ThreadPool.UnsafeQueueUserWorkItem(static c => c.Make(), this, preferLocal: false);
    }

    /// <summary>Synthesises the samples now on this thread (for a worker); a failure is kept for whoever reads them.</summary>
    public void Make()
    {
        try
        {
            _ = _samples.Value;
        }
        catch (Exception)
        {
            // Lazy keeps the exception: reading Samples throws it where the clip is used.
        }
    }
}

/// <summary>Plays clips. The window backend uses the audio device; without one (or headless) it is silent.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsReady { get; }

    /// <summary>Starts a clip and returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);
}
