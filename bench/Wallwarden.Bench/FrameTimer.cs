using System.Diagnostics;
using System.Runtime;

namespace Wallwarden.Bench;

/// <summary>
/// Times whole frames of a window loop, present included: told after every shown frame, it
/// first waits until the runtime has compiled nothing new for a while (the optimised code
/// runs), then times batches of a quarter second and keeps their median.
/// </summary>
public sealed class FrameTimer
{
    private const double MinWarmSeconds = 2;
    private const double QuietSeconds = 0.75;
    private const double MaxWarmSeconds = 20;
    private const double BatchSeconds = 0.25;
    private const int Batches = 15;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<double> _batches = [];
    private long _jitted = JitInfo.GetCompiledMethodCount();
    private double _quietSince;
    private bool _warm;
    private long _batchStart;
    private int _batchFrames;

    public bool Done => _batches.Count >= Batches;

    /// <summary>Median microseconds of a whole frame over the timed batches.</summary>
    public double MedianUs => Measure.Median(_batches);

    public int TimedFrames { get; private set; }

    public void Shown()
    {
        if (Done) return;
        if (!_warm)
        {
            var t = _clock.Elapsed.TotalSeconds;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != _jitted)
            {
                _jitted = now;
                _quietSince = t;
            }
            if (t < MaxWarmSeconds && (t < MinWarmSeconds || t - _quietSince < QuietSeconds)) return;
            _warm = true;
            _batchStart = Stopwatch.GetTimestamp();
            return;
        }
        _batchFrames++;
        TimedFrames++;
        var elapsed = Stopwatch.GetElapsedTime(_batchStart);
        if (elapsed.TotalSeconds < BatchSeconds) return;
        _batches.Add(elapsed.TotalMicroseconds / _batchFrames);
        _batchStart = Stopwatch.GetTimestamp();
        _batchFrames = 0;
    }
}
