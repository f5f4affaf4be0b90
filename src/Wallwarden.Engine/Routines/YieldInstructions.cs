namespace Wallwarden.Engine.Routines;

/// <summary>Something a routine can yield to wait on; the routine resumes once it stops waiting.</summary>
public abstract class YieldInstruction
{
    internal virtual void Begin() { }

    internal abstract bool KeepWaiting { get; }
}

/// <summary>Waits for seconds of game time (scaled; stops while paused).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Timing.Time.TimeAsDouble + Seconds;

    internal override bool KeepWaiting => Timing.Time.TimeAsDouble + 1e-6 < _until;
}

/// <summary>Waits for seconds of real time (ignores pause and game speed).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Timing.Time.UnscaledTimeAsDouble + Seconds;

    internal override bool KeepWaiting => Timing.Time.UnscaledTimeAsDouble + 1e-6 < _until;
}

/// <summary>Waits until the condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds; checked once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting => condition();
}

/// <summary>Waits for a task to complete (its result or fault is the caller's to read).</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    internal override bool KeepWaiting => !task.IsCompleted;
}
