using Wallwarden.Engine.Timing;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>
/// A world-time client whose replies the test decides: each request fails while failures are
/// left, then answers with the reply, or waits until <see cref="Answer"/> when it is held.
/// It notes the real time and the cancellation of each request, and whether they were all
/// cancelled by the time it was disposed.
/// </summary>
internal sealed class ScriptedTimeClient(string reply, int failures = 0, bool held = false) : IWorldTimeClient, IDisposable
{
    private TaskCompletionSource<string>? _waiting;
    private int _failuresLeft = failures;

    /// <summary>Seconds of real time since start at each request.</summary>
    public List<double> Requests { get; } = [];

    public List<CancellationToken> Cancellations { get; } = [];

    /// <summary>Null until disposed; then whether every request's cancellation had been asked for.</summary>
    public bool? CancelledBeforeDispose { get; private set; }

    public void Dispose() => CancelledBeforeDispose = Cancellations.TrueForAll(static c => c.IsCancellationRequested);

    public Task<string> GetTimeJsonAsync(CancellationToken cancellation = default)
    {
        Requests.Add(Time.UnscaledTimeAsDouble);
        Cancellations.Add(cancellation);
        if (_failuresLeft > 0)
        {
            _failuresLeft--;
            return Task.FromException<string>(new HttpRequestException("Connection refused"));
        }
        if (!held) return Task.FromResult(reply);
        _waiting = new TaskCompletionSource<string>();
        return _waiting.Task;
    }

    /// <summary>Lets a held request answer.</summary>
    public void Answer() => (_waiting ?? throw new InvalidOperationException("No request is waiting.")).SetResult(reply);

    public static string Reply(DateTime zoneTime) => $"{{\"datetime\":\"{WorldTimeServer.Stamp(zoneTime)}\",\"week_number\":9}}";
}
