using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the bool and trigger
/// parameters, the current state and its time, sets the sprite frames, runs clip samplers,
/// takes transitions and raises clip events. It steps in LateUpdate, so parameters set by any
/// Update or routine of the frame take effect in that same frame.
/// </summary>
public sealed class Animator : Component
{
    // Slack on summed frame steps, so an event or exit time reached "exactly" is not missed by rounding.
    private const double Slack = 1e-5;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private SpriteRenderer? _target;
    private double _time;
    private double _stepFrom;
    private bool _stepFromStart;
    private bool _fromStart;
    private int _entries;
    private float _speed = 1f;

    /// <summary>Setting it enters the controller's default state at once; parameters already set are kept.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _target = null;
            if (value?.DefaultState is { } first) Enter(first);
        }
    }

    /// <summary>Play rate of every state; never negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    public AnimatorState? CurrentState => _state;

    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Time in the current state in passes of its clip: 0 to 1 over the first pass, and on past 1 as it loops or holds its end.</summary>
    public float NormalizedTime => _state is null ? 0f : (float)(_time / _state.Clip.Length);

    /// <summary>Raised for every clip event, before the <see cref="IAnimationEventReceiver"/> components hear it.</summary>
    public event Action<string>? AnimationEventRaised;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Enters a state now, from its start, even when it is the current one.</summary>
    /// <exception cref="InvalidOperationException">No controller is set.</exception>
    /// <exception cref="ArgumentException">The controller has no such state.</exception>
    public void Play(string stateName)
    {
        var controller = _controller ?? throw new InvalidOperationException($"{this} has no controller to play '{stateName}' from.");
        Enter(controller.GetState(stateName));
    }

    protected internal override IEnumerator? Start()
    {
        // The renderer may have been added after the controller was set.
        if (_state is not null)
        {
            _target = FindTarget(_state.Clip);
            if (_target is null && _state.Clip.FrameArray.Length > 0)
                Log.Warn($"{this}: no sprite renderer at '{_state.Clip.RendererPath ?? "(own object)"}' for clip '{_state.Clip.Name}'.");
            Sample();
        }
        return null;
    }

    protected internal override void LateUpdate()
        => Step(UpdateMode == AnimatorUpdateMode.Unscaled ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);

    /// <summary>Advances by seconds of the animator's clock: time, frames, events, then at most one transition.</summary>
    internal void Step(float seconds)
    {
        if (_state is null) return;
        var entry = _entries;
        var clip = _state.Clip;
        _stepFrom = _time;
        _stepFromStart = _fromStart;
        _fromStart = false;
        _time += seconds * _speed * _state.Speed;
        Sample();
        if (clip.EventList.Count > 0)
        {
            RaiseEvents(clip, entry);
            // A listener that played another state or switched the animator off has the last word.
            if (entry != _entries || !Live) return;
        }
        var next = FindTransition();
        if (next is null) return;
        ConsumeTriggers(next);
        Enter(next.To);
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0;
        _fromStart = true;
        _entries++;
        _target = FindTarget(state.Clip);
        Sample();
    }

    private void Sample()
    {
        var clip = _state!.Clip;
        var length = clip.Length;
        var t = clip.Loop ? _time % length : Math.Min(_time, length);
        var frames = clip.FrameArray;
        if (frames.Length > 0 && _target is not null && !_target.IsDestroyed)
            _target.Sprite = frames[clip.FrameAt((float)t)];
        clip.Sampler?.Invoke(GameObject, clip.Loop ? (float)(t / length) : (float)Math.Min(1.0, _time / length));
    }

    /// <summary>Raises each event whose time this step passed, once per pass, however many passes the step spans.</summary>
    private void RaiseEvents(AnimationClip clip, int entry)
    {
        var length = (double)clip.Length;
        // The window is (from, to] in clip seconds, shifted by the slack; a fresh state also includes its start.
        var lo = _stepFromStart ? -Slack : _stepFrom + Slack;
        var hi = _time + Slack;
        var firstPass = clip.Loop ? Math.Max(0, (long)Math.Floor(lo / length)) : 0;
        var lastPass = clip.Loop ? (long)Math.Floor(hi / length) : 0;
        var events = clip.EventList;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var start = pass * length;
            for (var i = 0; i < events.Count; i++)
            {
                var at = start + events[i].Time;
                if (at <= lo) continue;
                if (at > hi) break;
                Raise(events[i].Name);
                if (entry != _entries || !Live) return;
            }
        }
    }

    private void Raise(string name)
    {
        AnimationEventRaised?.Invoke(name);
        var comps = GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IAnimationEventReceiver receiver && c.Enabled && !c.IsDestroyed) receiver.OnAnimationEvent(name);
        }
    }

    private AnimatorTransition? FindTransition()
    {
        var any = _controller!.AnyStateList;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == _state && !t.CanTransitionToSelf) continue;
            if (Holds(t)) return t;
        }
        var own = _state!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.EffectiveExitTime is { } exit && !ReachedExit(exit)) return false;
        var conditions = t.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var ok = c.Kind == AnimatorConditionKind.Trigger ? _triggers.Contains(c.Parameter) : GetBool(c.Parameter) == c.Value;
            if (!ok) return false;
        }
        return true;
    }

    private bool ReachedExit(float exit)
    {
        var length = (double)_state!.Clip.Length;
        var now = _time / length + Slack;
        if (!_state.Clip.Loop || exit > 1f) return now >= exit;
        // A loop offers the exit once per pass, in the step that crosses it.
        var passNow = Math.Floor(now - exit);
        if (passNow < 0) return false;
        return _stepFromStart || Math.Floor(_stepFrom / length + Slack - exit) < passNow;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
            if (conditions[i].Kind == AnimatorConditionKind.Trigger) _triggers.Remove(conditions[i].Parameter);
    }

    private SpriteRenderer? FindTarget(AnimationClip clip)
    {
        if (clip.FrameArray.Length == 0) return null;
        var path = clip.RendererPath;
        if (string.IsNullOrEmpty(path)) return GameObject.GetComponent<SpriteRenderer>();
        var at = Transform;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            Transform? found = null;
            for (var i = 0; i < at.ChildCount; i++)
            {
                var child = at.GetChild(i);
                if (part.SequenceEqual(child.GameObject.Name)) { found = child; break; }
            }
            if (found is null) return null;
            at = found;
        }
        return at.GameObject.GetComponent<SpriteRenderer>();
    }
}
