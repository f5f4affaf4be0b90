using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Audio;

/// <summary>A named player of one clip on an object; looping sources restart when their clip ends.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private bool _playing;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) AudioSystem.Backend.SetVolume(_voice, _volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != 0) AudioSystem.Backend.SetPitch(_voice, _pitch);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Times Play was called (tests and the log read it; playback itself may be silent).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _playing && (Loop || (_voice != 0 && AudioSystem.Backend.IsPlaying(_voice)));

    public void Play()
    {
        if (Clip is null) return;
        PlayCount++;
        if (_voice != 0 && !Loop) AudioSystem.Backend.Stop(_voice);
        if (Loop && _voice != 0 && AudioSystem.Backend.IsPlaying(_voice))
        {
            _playing = true;
            return;
        }
        _voice = AudioSystem.Backend.Play(Clip, _volume, _pitch);
        _playing = true;
    }

    public void Stop()
    {
        _playing = false;
        if (_voice != 0) AudioSystem.Backend.Stop(_voice);
        _voice = 0;
    }

    protected internal override void Update()
    {
        if (_playing && Loop && Clip is not null && (_voice == 0 || !AudioSystem.Backend.IsPlaying(_voice)))
            _voice = AudioSystem.Backend.Play(Clip, _volume, _pitch);
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The current world's audio backend (silent until its host sets one).</summary>
public static class AudioSystem
{
    public static IAudioBackend Backend => Core.World.Current.Audio;
}

/// <summary>No device: nothing is heard, but voices report playing for their clip's length so game logic behaves the same.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, double> _endsAt = [];
    private int _next;

    public bool IsReady => false;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        var id = ++_next;
        if (_endsAt.Count > 256)
        {
            var now = Timing.Time.UnscaledTimeAsDouble;
            foreach (var (k, end) in _endsAt.ToArray())
                if (end <= now) _endsAt.Remove(k);
        }
        _endsAt[id] = Timing.Time.UnscaledTimeAsDouble + clip.Length / Math.Max(0.01f, pitch);
        return id;
    }

    public void Stop(int voice) => _endsAt.Remove(voice);

    public bool IsPlaying(int voice) => _endsAt.TryGetValue(voice, out var end) && Timing.Time.UnscaledTimeAsDouble < end;

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void Dispose() { }
}
