namespace Wallwarden.Engine.Animation;

/// <summary>
/// A move to another state, taken when every condition holds and, with an exit time, once the
/// current state reaches it. A transition with neither waits for the end of the clip.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> ConditionList = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>
    /// Normalised time of the current state from which the transition may be taken (1 = the end
    /// of the first pass). In a looping state a value up to 1 recurs on every pass, so "walk to
    /// idle at exit time 1" always finishes the stride.
    /// </summary>
    public float? ExitTime { get; private set; }

    /// <summary>Whether a from-any-state transition may restart the state it leads to (off: a held "dead" bool does not restart the fall each frame).</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ConditionList.Add(new AnimatorCondition(AnimatorConditionKind.Bool, parameter, value));
        return this;
    }

    public AnimatorTransition WhenTrigger(string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ConditionList.Add(new AnimatorCondition(AnimatorConditionKind.Trigger, parameter));
        return this;
    }

    /// <exception cref="ArgumentOutOfRangeException">The time is negative or not a number.</exception>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An exit time is a normalised time of 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    /// <summary>The exit time in force: the set one, else the end of the clip when there are no conditions.</summary>
    internal float? EffectiveExitTime => ExitTime ?? (ConditionList.Count == 0 ? 1f : null);

    public override string ToString() => $"AnimatorTransition({From?.Name ?? "any"} -> {To.Name})";
}
