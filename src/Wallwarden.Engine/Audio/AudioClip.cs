namespace Wallwarden.Engine.Audio;

/// <summary>Mono 16-bit samples in memory (the game's sounds are synthesised in code).</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate = 22050)
{
    private static int s_nextId;

    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => Samples.Length / (float)SampleRate;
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
