namespace Wallwarden.Engine.Animation;

/// <summary>
/// The state machine of an animated thing: states with clips, a default state, and
/// transitions on bool and trigger parameters. One controller is shared by every animator
/// that plays it; the animators hold the parameters and the time.
/// </summary>
public sealed class AnimatorController(string name = "controller")
{
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = [];

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked from every state, before the current state's own, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    internal List<AnimatorTransition> AnyStateList => _anyState;

    /// <summary>The state an animator enters first: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; private set; }

    /// <exception cref="ArgumentException">The name is empty or already used.</exception>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        _byName.Add(name, state);
        DefaultState ??= state;
        return state;
    }

    public bool TryGetState(string name, out AnimatorState state) => _byName.TryGetValue(name, out state!);

    /// <exception cref="ArgumentException">There is no such state.</exception>
    public AnimatorState GetState(string name)
        => _byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"Controller '{Name}' has no state '{name}'.", nameof(name));

    /// <exception cref="ArgumentException">There is no such state.</exception>
    public void SetDefaultState(string name) => DefaultState = GetState(name);

    /// <summary>Adds a transition between two states; add its conditions to the returned transition.</summary>
    /// <exception cref="ArgumentException">Either state does not exist.</exception>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = GetState(from);
        var t = new AnimatorTransition(source, GetState(to));
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>Adds a transition taken from whatever state is playing (hurt, dead).</summary>
    /// <exception cref="ArgumentException">The state does not exist.</exception>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(null, GetState(to));
        _anyState.Add(t);
        return t;
    }
}
