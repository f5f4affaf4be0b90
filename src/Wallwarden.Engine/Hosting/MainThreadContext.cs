using System.Collections.Concurrent;

namespace Wallwarden.Engine.Hosting;

/// <summary>
/// Queues continuations from any thread and runs them on the main thread once a frame, so
/// <c>await</c> in game code always resumes where the game logic lives.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        _queue.Enqueue((s =>
        {
            try { d(s); }
            finally { done.Set(); }
        }, state));
        done.Wait();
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
                Core.World.Current.ReportError(e);
            }
        }
    }
}
