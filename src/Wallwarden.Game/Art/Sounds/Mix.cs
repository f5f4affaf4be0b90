using System.Runtime.CompilerServices;
using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>
/// A mono buffer that tones are mixed into, then finished into an engine clip. A one-shot mix
/// grows to fit what is added; a loop mix has a fixed length and wraps tails to its start, so
/// the seam of the loop is continuous.
/// </summary>
public sealed class Mix
{
    public const int Rate = 22050;

    private float[] _data;
    private int _used;

    /// <summary>A one-shot mix that grows as tones are added.</summary>
    public Mix() => _data = new float[Rate];

    private Mix(int loopSamples)
    {
        _data = new float[loopSamples];
        _used = loopSamples;
        IsLoop = true;
    }

    public static Mix Loop(float seconds) => new((int)MathF.Round(seconds * Rate));

    public bool IsLoop { get; }

    public int Length => _used;

    public float Seconds => _used / (float)Rate;

    internal float[] Data => _data;

    public Mix Add(in Tone tone, float at = 0f)
    {
        var start = (int)MathF.Round(at * Rate);
        if (!IsLoop) Reserve(start + (int)MathF.Ceiling(tone.Length * Rate));
        Voice.Render(tone, _data, start, IsLoop);
        return this;
    }

    /// <summary>Adds another mix (a bus) at a time offset and gain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mix Add(Mix other, float at = 0f, float gain = 1f)
    {
        var start = (int)MathF.Round(at * Rate);
        if (!IsLoop) Reserve(start + other._used);
        for (var i = 0; i < other._used; i++)
        {
            var idx = start + i;
            if (IsLoop) idx %= _data.Length;
            _data[idx] += other._data[i] * gain;
        }
        return this;
    }

    /// <summary>Repeats that fade by <paramref name="feedback"/> each time; on a loop the repeats carry over the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mix Echo(float delay, float feedback, float wet)
    {
        var d = Math.Max(1, (int)(delay * Rate));
        var n = _used;
        if (!IsLoop)
        {
            // Room for the repeats to die away (down to about -40 dB).
            var repeats = (int)MathF.Ceiling(MathF.Log(0.01f) / MathF.Log(MathF.Max(feedback, 0.01f)));
            Reserve(n + d * repeats);
        }
        var dry = new float[_used];
        Array.Copy(_data, dry, _used);
        var line = new float[_used];
        // A loop runs the line twice so the repeats that cross the seam are in place on the second pass.
        var passes = IsLoop ? 2 : 1;
        for (var p = 0; p < passes; p++)
            for (var i = 0; i < _used; i++)
            {
                var j = i - d;
                if (j < 0)
                {
                    if (!IsLoop) continue;
                    j += _used;
                }
                line[i] = dry[j] + feedback * line[j];
            }
        for (var i = 0; i < _used; i++) _data[i] = dry[i] + wet * line[i];
        return this;
    }

    /// <summary>Scales to full range, then rounds the peaks off: louder and warmer than hard limits, never a harsh clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mix SoftClip(float drive)
    {
        ScaleToPeak(1f);
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < _used; i++) _data[i] = MathF.Tanh(drive * _data[i]) * norm;
        return this;
    }

    /// <summary>
    /// Finishes the mix: removes any DC offset, normalises the peak to <paramref name="peakDb"/>
    /// dBFS, fades a one-shot's ends over a few milliseconds (no clicks), and converts to 16 bits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name, float peakDb = -3f, float fadeSeconds = 0.004f)
    {
        RemoveDc();
        ScaleToPeak(MathF.Pow(10f, peakDb / 20f));
        if (!IsLoop) FadeEnds((int)(fadeSeconds * Rate));
        var samples = new short[_used];
        for (var i = 0; i < _used; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(_data[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new AudioClip(name, samples, Rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveDc()
    {
        if (IsLoop)
        {
            // Taking out the mean keeps the seam intact, which a filter's start-up would not.
            var mean = 0.0;
            for (var i = 0; i < _used; i++) mean += _data[i];
            mean /= Math.Max(1, _used);
            for (var i = 0; i < _used; i++) _data[i] -= (float)mean;
            return;
        }
        // A 20 Hz blocker: inaudible, and it starts from silence like the sound does.
        var r = MathF.Exp(-2f * MathF.PI * 20f / Rate);
        float prevIn = 0f, prevOut = 0f;
        for (var i = 0; i < _used; i++)
        {
            var x = _data[i];
            prevOut = x - prevIn + r * prevOut;
            prevIn = x;
            _data[i] = prevOut;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScaleToPeak(float target)
    {
        var peak = 0f;
        for (var i = 0; i < _used; i++) peak = MathF.Max(peak, MathF.Abs(_data[i]));
        if (peak <= 0f) return;
        var k = target / peak;
        for (var i = 0; i < _used; i++) _data[i] *= k;
    }

    private void FadeEnds(int n)
    {
        n = Math.Min(n, _used / 2);
        for (var i = 0; i < n; i++)
        {
            var g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            _data[i] *= g;
            _data[_used - 1 - i] *= g;
        }
    }

    private void Reserve(int samples)
    {
        if (samples > _data.Length) Array.Resize(ref _data, Math.Max(samples, _data.Length * 2));
        _used = Math.Max(_used, samples);
    }
}
