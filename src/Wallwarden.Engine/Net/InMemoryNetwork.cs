namespace Wallwarden.Engine.Net;

/// <summary>
/// A pretend network inside one process, for tests: transports made on it find each other
/// by address. It can delay every packet, lose unreliable ones (reliable ones stay reliable
/// and ordered, as on a real transport) and cut links. Time is the engine's unscaled clock
/// unless another is given, so stepping the game is what moves packets along.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Dictionary<string, InMemoryTransport> _listeners = [];
    private readonly Random _random;
    private readonly Func<double> _clock;

    /// <param name="seed">Seed of the loss draw.</param>
    /// <param name="clock">Seconds; the engine's unscaled time when null.</param>
    public InMemoryNetwork(int seed = 1, Func<double>? clock = null)
    {
        _random = new Random(seed);
        _clock = clock ?? (static () => Timing.Time.UnscaledTimeAsDouble);
    }

    /// <summary>One-way delay of every packet and connection event, in seconds.</summary>
    public double Latency { get; set; }

    /// <summary>Share (0 to 1) of unreliable packets that never arrive.</summary>
    public double Loss { get; set; }

    /// <summary>Seconds after a link is cut until both ends report <see cref="NetDisconnectReason.TimedOut"/>.</summary>
    public double Timeout { get; set; } = 5;

    /// <summary>Packets lost on purpose so far.</summary>
    public int Lost { get; private set; }

    internal double Now => _clock();

    internal bool Listen(string address, InMemoryTransport host) => _listeners.TryAdd(address, host);

    internal void StopListening(string address, InMemoryTransport host)
    {
        if (_listeners.TryGetValue(address, out var t) && t == host) _listeners.Remove(address);
    }

    internal InMemoryTransport? FindHost(string address) => _listeners.GetValueOrDefault(address);

    internal bool DrawLoss()
    {
        if (Loss <= 0 || _random.NextDouble() >= Loss) return false;
        Lost++;
        return true;
    }
}
