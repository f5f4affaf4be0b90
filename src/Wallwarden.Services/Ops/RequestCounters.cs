using System.Collections.Concurrent;

namespace Wallwarden.Services.Ops;

/// <summary>Requests answered since start, by status code; read by the operators' counters route.</summary>
internal sealed class RequestCounters
{
    private readonly ConcurrentDictionary<string, long> _counts = new();

    public void Count(int status)
    {
        _counts.AddOrUpdate("total", 1, static (_, n) => n + 1);
        _counts.AddOrUpdate("status." + status, 1, static (_, n) => n + 1);
    }

    public IReadOnlyDictionary<string, long> Snapshot() => new SortedDictionary<string, long>(_counts, StringComparer.Ordinal);
}
