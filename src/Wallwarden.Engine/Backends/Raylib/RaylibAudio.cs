using Raylib_cs;
using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>
/// Plays engine clips on the audio device. Each clip becomes one raylib sound on first play;
/// overlapping plays of the same clip get aliases (cheap copies sharing the samples). With no
/// device the backend behaves like <see cref="SilentAudio"/>, so the game's timing stays the same.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    // Past this many overlapping voices of one clip the oldest is cut off: a swarm of hits
    // does not need forty copies of the same sound.
    private const int MaxVoicesPerClip = 12;

    private readonly bool _ready;
    private readonly SilentAudio _silent = new();
    private readonly Dictionary<int, List<Voice>> _voicesByClip = [];
    private readonly Dictionary<int, Voice> _voicesByHandle = [];
    private int _nextHandle;
    private bool _disposed;

    public RaylibAudio()
    {
        RaylibLog.Install();
        Rl.InitAudioDevice();
        _ready = Rl.IsAudioDeviceReady();
        if (!_ready) Log.Warn("Audio device did not open; sounds are silent.");
    }

    public bool IsReady => _ready && !_disposed;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        // A frame never waits for a synthesis, with or without a device: a clip still being made
        // plays nothing (a looping source asks again next frame, so the music starts once it exists).
        if (!clip.IsReady)
        {
            if (!_disposed) clip.Prepare();
            return 0;
        }
        if (!IsReady) return _disposed ? 0 : _silent.Play(clip, volume, pitch);
        if (clip.Samples.Length == 0) return 0;
        var voice = FreeVoice(clip);
        if (voice.Handle != 0) _voicesByHandle.Remove(voice.Handle);
        voice.Handle = ++_nextHandle;
        voice.StartedAt = voice.Handle;
        _voicesByHandle[voice.Handle] = voice;
        Rl.SetSoundVolume(voice.Sound, volume);
        Rl.SetSoundPitch(voice.Sound, Math.Max(0.01f, pitch));
        Rl.PlaySound(voice.Sound);
        return voice.Handle;
    }

    public void Stop(int voice)
    {
        if (!IsReady)
        {
            if (!_disposed) _silent.Stop(voice);
            return;
        }
        if (_voicesByHandle.TryGetValue(voice, out var v)) Rl.StopSound(v.Sound);
    }

    public bool IsPlaying(int voice)
    {
        if (!IsReady) return !_disposed && _silent.IsPlaying(voice);
        return _voicesByHandle.TryGetValue(voice, out var v) && Rl.IsSoundPlaying(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (IsReady && _voicesByHandle.TryGetValue(voice, out var v)) Rl.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (IsReady && _voicesByHandle.TryGetValue(voice, out var v)) Rl.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        foreach (var voices in _voicesByClip.Values)
        {
            // Aliases first: they borrow the first sound's samples.
            for (var i = voices.Count - 1; i >= 1; i--) Rl.UnloadSoundAlias(voices[i].Sound);
            Rl.UnloadSound(voices[0].Sound);
        }
        _voicesByClip.Clear();
        _voicesByHandle.Clear();
        Rl.CloseAudioDevice();
    }

    private Voice FreeVoice(AudioClip clip)
    {
        if (!_voicesByClip.TryGetValue(clip.Id, out var voices))
        {
            voices = [new Voice(Load(clip))];
            _voicesByClip[clip.Id] = voices;
            return voices[0];
        }
        Voice? oldest = null;
        foreach (var v in voices)
        {
            if (!Rl.IsSoundPlaying(v.Sound)) return v;
            if (oldest is null || v.StartedAt < oldest.StartedAt) oldest = v;
        }
        if (voices.Count < MaxVoicesPerClip)
        {
            var alias = new Voice(Rl.LoadSoundAlias(voices[0].Sound));
            voices.Add(alias);
            return alias;
        }
        Rl.StopSound(oldest!.Sound);
        return oldest;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        var n = clip.Samples.Length;
        // raylib frees the buffer itself (UnloadWave), so it must come from raylib's allocator.
        var buffer = (short*)Rl.MemAlloc((uint)(n * sizeof(short)));
        clip.Samples.AsSpan().CopyTo(new Span<short>(buffer, n));
        var wave = new Wave
        {
            SampleCount = (uint)n,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = buffer,
        };
        var sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        return sound;
    }

    private sealed class Voice(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public int Handle { get; set; }

        public long StartedAt { get; set; }
    }
}
