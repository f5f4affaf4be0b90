using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

internal enum AllocationState
{
    Open,
    Freed,
}

/// <summary>One host and its guest slots. Slot 0 is the host; a guest slot is given once (by a join) and connected once.</summary>
internal sealed class RelayAllocation
{
    public RelayAllocation(Guid id, string hostPlayerId, int maxGuests, string code, DateTimeOffset createdAt)
    {
        Id = id;
        IdText = id.ToString("N");
        HostPlayerId = hostPlayerId;
        MaxGuests = maxGuests;
        Code = code;
        CreatedAt = createdAt;
        Issued = new string?[maxGuests + 1];
        Issued[0] = hostPlayerId;
        Links = new RelayLink?[maxGuests + 1];
        Used = new bool[maxGuests + 1];
    }

    public Guid Id { get; }

    public string IdText { get; }

    public string HostPlayerId { get; }

    public int MaxGuests { get; }

    public string Code { get; }

    public DateTimeOffset CreatedAt { get; }

    /// <summary>The player each slot was given to (the registry's lock guards these arrays).</summary>
    public string?[] Issued { get; }

    /// <summary>The live link of each slot; read without the lock to forward.</summary>
    public RelayLink?[] Links { get; }

    /// <summary>A slot that has connected once is spent: a second connect with its token is refused.</summary>
    public bool[] Used { get; }

    public bool GuestConnected { get; set; }

    public AllocationState State { get; set; }

    public DateTimeOffset FreedAt { get; set; }

    public RelayTraffic Traffic { get; } = new();

    public DateTimeOffset JoinBy(TimeSpan unjoined) => CreatedAt + unjoined;

    public int GuestCount()
    {
        var n = 0;
        for (var i = 1; i < Links.Length; i++)
            if (Links[i] is not null) n++;
        return n;
    }

    public RelayAllocationCounters Counters() => new(
        IdText,
        State == AllocationState.Open ? "open" : "freed",
        GuestCount(),
        Traffic.HostToGuest.Snapshot(),
        Traffic.GuestToHost.Snapshot(),
        Traffic.WireIn.Snapshot(),
        Traffic.WireOut.Snapshot(),
        Interlocked.Read(ref Traffic.BadTag),
        Interlocked.Read(ref Traffic.RateLimited),
        Interlocked.Read(ref Traffic.Malformed));
}

/// <summary>Counters of one allocation, bumped from the library's threads.</summary>
internal sealed class RelayTraffic
{
    public readonly Flow HostToGuest = new();
    public readonly Flow GuestToHost = new();
    public readonly Flow WireIn = new();
    public readonly Flow WireOut = new();
    public long BadTag;
    public long RateLimited;
    public long Malformed;

    public sealed class Flow
    {
        private long _packets;
        private long _bytes;

        public void Add(int bytes)
        {
            Interlocked.Increment(ref _packets);
            Interlocked.Add(ref _bytes, bytes);
        }

        public RelayFlow Snapshot() => new(Interlocked.Read(ref _packets), Interlocked.Read(ref _bytes));
    }
}
