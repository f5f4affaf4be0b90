using System.Diagnostics;

namespace Wallwarden.Fuzz;

/// <summary>Ends the process with code 3, naming the input, when one input runs far past the hang limit (a true hang never returns to be counted).</summary>
public sealed class Watchdog : IDisposable
{
    private readonly TimeSpan _limit;
    private readonly Timer _timer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _startedAt = long.MaxValue;
    private int _input = -1;

    public Watchdog(TimeSpan limit)
    {
        _limit = limit;
        _timer = new Timer(_ => Check(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    public void Begin(int input)
    {
        Volatile.Write(ref _input, input);
        Volatile.Write(ref _startedAt, _clock.ElapsedTicks);
    }

    public void End() => Volatile.Write(ref _startedAt, long.MaxValue);

    private void Check()
    {
        var started = Volatile.Read(ref _startedAt);
        if (started == long.MaxValue || TimeSpan.FromTicks((long)((_clock.ElapsedTicks - started) * (TimeSpan.TicksPerSecond / (double)Stopwatch.Frequency))) < _limit) return;
        Console.Error.WriteLine($"Input #{Volatile.Read(ref _input)} has run for more than {_limit.TotalSeconds:0} s: a hang. Replay it with --first {_input} --inputs 1.");
        Environment.Exit(3);
    }

    public void Dispose() => _timer.Dispose();
}
