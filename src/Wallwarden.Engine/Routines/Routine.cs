/*
 * Runs enumerators as cooperative routines on the frame loop. Start runs a body at once up to its
 * first wait; after that, each Tick asks Ready whether the wait is over and calls Advance to run
 * on to the next wait or the end. Nested enumerators share their routine's stack, while a yielded
 * Routine runs on its own and is linked to the one waiting for it. Stopping marks a routine done
 * but leaves it listed until Tick's final sweep, so a body can stop routines while the list is
 * being walked.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Routines;

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private YieldInstruction? _wait;
    private Routine? _waitFor;
    private double _yieldedAt;
    private double _yieldedAtUnscaled;
    /// <summary>
    /// The first frame in which the routine may run again; a wait begun in frame 7 sets 8.
    /// </summary>
    private int _resumeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>The routine that yielded this one's handle; resumed in the frame this one ends.</summary>
    internal Routine? Waiter { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _wait = null;
        _waitFor = null;
    }

    internal bool Ready(int frame)
    {
        // Tested first, so a wait condition is not evaluated in the frame that yielded it.
        if (frame < _resumeFrame) return false;
        if (_waitFor is not null)
        {
            if (!_waitFor.IsDone) return false;
            _waitFor = null;
        }
        if (_wait is not null)
        {
            if (_wait.KeepWaiting(_yieldedAt, _yieldedAtUnscaled)) return false;
            _wait = null;
        }
        return true;
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Advance(int frame)
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {Owner}");
                Stop();
                World.Current.ReportError(e);
                return;
            }
            // The step may have stopped its own routine, which emptied the stack; the Pop below
            // would then throw.
            if (IsDone) return;
            if (!more)
            {
                _stack.Pop();
                // The enclosing enumerator goes on in the same frame; finishing a nested one costs
                // no wait.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _resumeFrame = frame + 1;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    // A routine that has already ended costs no frame.
                    if (other.IsDone) continue;
                    _waitFor = other;
                    // Only one waiter is linked for resuming in the ending frame. Others find the
                    // end through Ready on their own turn, which may be a frame later.
                    if (other.Waiter is null || other.Waiter.IsDone) other.Waiter = this;
                    _resumeFrame = frame + 1;
                    return;
                case YieldInstruction y:
                    // The start is kept here because the instruction may be shared: a 2 second
                    // wait yielded at 10 ends at 12.
                    _yieldedAt = Timing.Time.TimeAsDouble;
                    _yieldedAtUnscaled = Timing.Time.UnscaledTimeAsDouble;
                    _wait = y;
                    _resumeFrame = frame + 1;
                    return;
                default:
                    // Other values, such as a number, wait one frame just as null does.
                    _resumeFrame = frame + 1;
                    return;
            }
        }
        IsDone = true;
    }
}

/// <summary>Keeps every live routine and steps the ready ones once a frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"{owner} started a routine while inactive; it does not run.");
            // The handle comes back already done, so a routine that yields it carries on without
            // waiting.
            r.Stop();
            return r;
        }
        // Listed before its first step, so a StopAll called from within the body reaches it too.
        _routines.Add(r);
        r.Advance(Timing.Time.FrameCount);
        return r;
    }

    internal void Stop(Routine? r) => r?.Stop();

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAll(GameObject go)
    {
        foreach (var r in _routines)
            if (r.Owner.GameObject == go) r.Stop();
    }

    internal void Tick()
    {
        var frame = Timing.Time.FrameCount;
        // The count is fixed up front: routines started during this tick are appended beyond it
        // and have already taken their first step in Start.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !r.Ready(frame)) continue;
            r.Advance(frame);
            // A routine waiting on this one resumes now, wherever it sits in the list.
            for (var w = r; w.IsDone && w.Waiter is { IsDone: false } next && next.Ready(frame); w = next)
                next.Advance(frame);
        }
        // Removal waits until the loop is over, because removing earlier would shift the indexes
        // still to be visited.
        _routines.RemoveAll(static r => r.IsDone);
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }
}
