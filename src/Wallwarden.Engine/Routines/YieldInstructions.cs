namespace Wallwarden.Engine.Routines;

/// <summary>Something a routine can yield to wait on; the routine resumes once it stops waiting.</summary>
public abstract class YieldInstruction
{
    /// <summary>Asked once a frame with the clock readings from when this routine yielded it.</summary>
    /// <remarks>The start lives in the routine, so one cached instruction can serve many routines.</remarks>
    internal abstract bool KeepWaiting(double yieldedAt, double yieldedAtUnscaled);
}

/// <summary>Waits for seconds of game time (scaled; stops while paused).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override bool KeepWaiting(double yieldedAt, double yieldedAtUnscaled) => Timing.Time.TimeAsDouble + 1e-6 < yieldedAt + Seconds;
}

/// <summary>Waits for seconds of real time (ignores pause and game speed).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override bool KeepWaiting(double yieldedAt, double yieldedAtUnscaled) => Timing.Time.UnscaledTimeAsDouble + 1e-6 < yieldedAtUnscaled + Seconds;
}

/// <summary>Waits until the condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(double yieldedAt, double yieldedAtUnscaled) => !condition();
}

/// <summary>Waits while the condition holds; checked once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(double yieldedAt, double yieldedAtUnscaled) => condition();
}

/// <summary>Waits for a task to complete (its result or fault is the caller's to read).</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    internal override bool KeepWaiting(double yieldedAt, double yieldedAtUnscaled) => !task.IsCompleted;
}
