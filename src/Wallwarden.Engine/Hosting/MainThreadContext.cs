using System.Collections.Concurrent;
using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Hosting;

/// <summary>
/// Queues continuations from any thread and runs them on the main thread once a frame, so
/// <c>await</c> in game code always resumes where the game logic lives. Each host has its own.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    /// <summary>How long <see cref="Send"/> waits for the main thread by default.</summary>
    public static readonly TimeSpan DefaultSendTimeout = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly World? _world;

    public MainThreadContext()
    {
    }

    internal MainThreadContext(World world) => _world = world;

    public int Pending => _queue.Count;

    /// <summary>How long a <see cref="Send"/> from another thread waits for the main thread to run it.</summary>
    public TimeSpan SendTimeout { get; set; } = DefaultSendTimeout;

    internal bool HasEnded => _world?.HasEnded ?? false;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>Runs the callback on the main thread and waits for it, at most <see cref="SendTimeout"/>.</summary>
    /// <exception cref="TimeoutException">
    /// The main thread did not run it in time (it is busy, waiting on the caller, or the game has
    /// stopped): the callback is dropped and never runs later.
    /// </exception>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            d(state);
            return;
        }
        var call = new PendingSend(d, state);
        _queue.Enqueue((static s => ((PendingSend)s!).Run(), call));
        if (!call.Wait(SendTimeout))
            throw new TimeoutException($"The main thread did not run a sent callback within {SendTimeout.TotalSeconds:0.#} s; it was dropped.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void Pump()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Item1(item.Item2);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, "main-thread continuation");
                (_world ?? World.Current).ReportError(e);
            }
        }
    }

    // Waiting, running or abandoned: a send the caller gave up on must not run afterwards.
    private sealed class PendingSend(SendOrPostCallback callback, object? state)
    {
        private const int Waiting = 0, Running = 1, Abandoned = 2;
        private readonly ManualResetEventSlim _done = new();
        private int _phase;

        // A failure is the pump's to report, as for any posted work.
        public void Run()
        {
            if (Interlocked.CompareExchange(ref _phase, Running, Waiting) != Waiting) return;
            try
            {
                callback(state);
            }
            finally
            {
                _done.Set();
            }
        }

        /// <summary>True when the callback ran; false when the wait ran out first and it never will.</summary>
        public bool Wait(TimeSpan timeout)
        {
            if (_done.Wait(timeout))
            {
                _done.Dispose();
                return true;
            }
            if (Interlocked.CompareExchange(ref _phase, Abandoned, Waiting) == Waiting) return false;
            // It started just as the time ran out: it gets as long again to finish.
            return _done.Wait(timeout);
        }
    }
}
