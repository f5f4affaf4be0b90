namespace Wallwarden.Engine.Backends;

/// <summary>
/// Turns real elapsed time into a count of fixed game steps. After a stall (debugger, window
/// drag, slow frame) it runs at most a few catch-up steps and drops the rest, so a slow
/// machine slows the game down instead of spiralling.
/// </summary>
public sealed class FixedStepClock(double step, int maxStepsPerFrame = 5)
{
    // Display frames at the step rate jitter by a fraction of a millisecond; snapping them to
    // the step keeps one step per frame instead of an occasional 0-then-2.
    private const double SnapTolerance = 0.0005;

    private double _accumulated;

    public double Step { get; } = step;

    public int MaxStepsPerFrame { get; } = maxStepsPerFrame;

    /// <summary>Steps thrown away by the catch-up limit since start (the log reports them).</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>Adds real seconds and returns how many steps to run now.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!(elapsedSeconds > 0)) return 0;
        var whole = Math.Round(elapsedSeconds / Step);
        if (whole >= 1 && Math.Abs(elapsedSeconds - whole * Step) < SnapTolerance) elapsedSeconds = whole * Step;
        _accumulated += elapsedSeconds;
        // A hair under a whole step (rounding of the timer) counts as the whole step.
        var steps = (long)Math.Floor(_accumulated / Step + 1e-4);
        if (steps > MaxStepsPerFrame)
        {
            DroppedSteps += steps - MaxStepsPerFrame;
            _accumulated = 0;
            return MaxStepsPerFrame;
        }
        _accumulated = Math.Max(0, _accumulated - steps * Step);
        return (int)steps;
    }
}
