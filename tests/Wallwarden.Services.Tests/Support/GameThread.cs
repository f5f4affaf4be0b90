using Wallwarden.Engine.Hosting;
using Wallwarden.Game.Platform.Services;

namespace Wallwarden.Services.Tests.Support;

/// <summary>
/// Stands in for the game's main thread: the engine's main-thread context, pumped by the test
/// thread, which checks that every callback ran while it pumped (and so on its thread).
/// </summary>
public sealed class GameThread
{
    public MainThreadContext Context { get; } = new();

    private int _pumper;

    /// <summary>A client of the game's services whose callbacks come to this thread; short reconnect pauses so tests stay quick.</summary>
    public GameServicesClient ClientFor(Uri address, TimeProvider? time = null, TimeSpan? timeout = null) => new(new ServicesClientOptions
    {
        BaseAddress = address,
        Time = time ?? TimeProvider.System,
        Timeout = timeout ?? TimeSpan.FromSeconds(10),
        FirstReconnectDelay = TimeSpan.FromMilliseconds(50),
        MaxReconnectDelay = TimeSpan.FromMilliseconds(400),
    }, Context);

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
