using Wallwarden.Engine.Hosting;

namespace Wallwarden.Services.Tests.Support;

/// <summary>
/// Stands in for the game's main thread: the engine's main-thread context, pumped by the test
/// thread, which checks that every callback ran while it pumped (and so on its thread).
/// </summary>
public sealed class GameThread
{
    public MainThreadContext Context { get; } = new();

    private int _pumper;

    public int OffThreadCallbacks { get; private set; }

    /// <summary>Starts a call and pumps until its callback has run there.</summary>
    public T Wait<T>(Action<Action<T>> start, double seconds = 15)
    {
        var done = false;
        T? result = default;
        start(value =>
        {
            if (Environment.CurrentManagedThreadId != _pumper) OffThreadCallbacks++;
            result = value;
            done = true;
        });
        PumpUntil(() => done, seconds);
        return result!;
    }

    /// <summary>Pumps until the condition holds; fails after the time given.</summary>
    public void PumpUntil(Func<bool> condition, double seconds = 15)
    {
        _pumper = Environment.CurrentManagedThreadId;
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Context.Pump();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Nothing arrived within {seconds} s.");
            Thread.Sleep(2);
        }
    }
}
