using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

/// <summary>What the relay must do after a change of the registry: frames to send and links to end, done outside its lock.</summary>
internal readonly record struct RelayAction(RelayLink Link, byte[]? Frame, RelayClose? Close);

/// <summary>
/// Allocations, their codes and slots, under one lock: created and joined over HTTP, admitted
/// and released by the UDP relay, freed by the sweep. A freed allocation's code is remembered
/// for a while so a late join hears "expired", and its counters stay readable.
/// </summary>
internal sealed class RelayRegistry(RelayOptions options, RelayKeys keys, TimeProvider time)
{
    private const int MaxRememberedFreed = 256;

    private readonly Lock _lock = new();
    private readonly Dictionary<Guid, RelayAllocation> _byId = [];
    private readonly Dictionary<string, RelayAllocation> _byCode = new(StringComparer.Ordinal);
    private readonly List<RelayAllocation> _freed = [];

    public RelayOptions Options => options;

    public int LiveCount
    {
        get
        {
            lock (_lock) return _byId.Count - _freed.Count;
        }
    }

    public RelayAllocation Create(string hostPlayerId, int maxGuests)
    {
        lock (_lock)
        {
            string code;
            do code = JoinCode.New();
            while (_byCode.ContainsKey(code));
            var allocation = new RelayAllocation(Guid.NewGuid(), hostPlayerId, maxGuests, code, time.GetUtcNow());
            _byId[allocation.Id] = allocation;
            _byCode[code] = allocation;
            return allocation;
        }
    }

    /// <summary>The allocation's code for its host; null with the error to answer otherwise.</summary>
    public (RelayAllocation? Allocation, ErrorCode? Error) ForHost(string allocationId, string playerId)
    {
        if (!RelayRoutes.IsAllocationId(allocationId)) return (null, ErrorCodes.NotFound);
        lock (_lock)
        {
            if (!_byId.TryGetValue(Guid.ParseExact(allocationId, "N"), out var a)) return (null, ErrorCodes.NotFound);
            if (a.HostPlayerId != playerId) return (null, ErrorCodes.Forbidden);
            return a.State == AllocationState.Freed ? (null, RelayRoutes.Expired) : (a, null);
        }
    }

    /// <summary>Gives the caller the next free guest slot of the code's allocation; exactly one caller gets each slot.</summary>
    public (RelayAllocation? Allocation, int Slot, ErrorCode? Error) Join(string code, string playerId)
    {
        lock (_lock)
        {
            if (!_byCode.TryGetValue(code, out var a)) return (null, 0, ErrorCodes.NotFound);
            if (a.State == AllocationState.Freed || time.GetUtcNow() >= a.JoinBy(options.UnjoinedTimeout) && !a.GuestConnected)
                return (null, 0, RelayRoutes.Expired);
            for (var slot = 1; slot <= a.MaxGuests; slot++)
            {
                if (a.Issued[slot] is not null) continue;
                a.Issued[slot] = playerId;
                return (a, slot, null);
            }
            return (null, 0, RelayRoutes.Full);
        }
    }

    /// <summary>Signs the join data of one slot: a token naming a fresh key id, and the key that id derives.</summary>
    public RelayJoinData JoinData(RelayAllocation a, int slot, string playerId, string relayHost, int relayPort)
    {
        var keyId = RelayKeys.NewKeyId();
        var expires = time.GetUtcNow() + options.TokenLifetime;
        var token = new RelayConnectToken(a.Id, playerId, slot == 0 ? RelayRole.Host : RelayRole.Guest, slot, expires, keyId).Sign(keys.TokenKey);
        Span<byte> key = stackalloc byte[RelayCipher.KeySize];
        keys.LinkKey(keyId, key);
        return new RelayJoinData(relayHost, relayPort, a.IdText, slot == 0 ? RelayRoutes.HostRole : RelayRoutes.GuestRole, slot, playerId,
            Base64Url(token), Base64Url(key), Base64Url(keyId), DateTimeOffset.FromUnixTimeSeconds(expires.ToUnixTimeSeconds()));
    }

    /// <summary>
    /// Checks a connect from a pending link and, when it passes, binds the link to its slot.
    /// Nothing is bound (or kept) for a connect that fails.
    /// </summary>
    public RelayClose? Admit(ReadOnlySpan<byte> payload, RelayLink link)
    {
        if (!RelayConnect.TryRead(payload, out var asked, out var tokenBytes)) return RelayClose.MalformedToken;
        var check = RelayConnectToken.Check(tokenBytes, keys.TokenKey, time.GetUtcNow(), out var token);
        switch (check)
        {
            case RelayTokenCheck.Malformed: return RelayClose.MalformedToken;
            case RelayTokenCheck.Tampered: return RelayClose.TamperedToken;
            case RelayTokenCheck.Expired: return RelayClose.ExpiredToken;
        }
        if (token!.AllocationId != asked) return RelayClose.WrongAllocation;
        if (!link.Cipher.KeyId.SequenceEqual(token.KeyId)) return RelayClose.KeyMismatch;
        lock (_lock)
        {
            if (link.Allocation is not null) return RelayClose.SlotTaken;
            if (!_byId.TryGetValue(asked, out var a) || a.State == AllocationState.Freed) return RelayClose.UnknownAllocation;
            var slot = token.Slot;
            var roleFits = token.Role == RelayRole.Host ? slot == 0 : slot >= 1;
            if (!roleFits || slot > a.MaxGuests || a.Issued[slot] != token.PlayerId) return RelayClose.TamperedToken;
            if (a.Used[slot]) return RelayClose.SlotTaken;
            a.Used[slot] = true;
            a.Links[slot] = link;
            if (slot > 0) a.GuestConnected = true;
            link.Allocation = a;
            link.Slot = slot;
            link.PlayerId = token.PlayerId;
            return null;
        }
    }

    /// <summary>The link's connection is up: each side learns of the other once both are here.</summary>
    public List<RelayAction> Connected(RelayLink link)
    {
        var actions = new List<RelayAction>();
        lock (_lock)
        {
            var a = link.Allocation;
            if (a is null || a.Links[link.Slot] != link || a.State == AllocationState.Freed) return actions;
            link.Connected = true;
            if (link.IsHost)
            {
                for (var s = 1; s < a.Links.Length; s++)
                    if (a.Links[s] is { Connected: true } guest) Introduce(a, link, guest, actions);
            }
            else if (a.Links[0] is { Connected: true } host)
            {
                Introduce(a, host, link, actions);
            }
        }
        return actions;
    }

    // The guest hears first: its host's data follows its PeerJoined on the same ordered channel.
    private static void Introduce(RelayAllocation a, RelayLink host, RelayLink guest, List<RelayAction> actions)
    {
        actions.Add(new RelayAction(guest, RelayFrames.PeerJoined(0, a.HostPlayerId), null));
        actions.Add(new RelayAction(host, RelayFrames.PeerJoined(guest.Slot, guest.PlayerId), null));
    }

    /// <summary>The link's connection ended: the host's leaving frees the allocation and ends its guests.</summary>
    public List<RelayAction> Gone(RelayLink link, RelayLeave reason)
    {
        var actions = new List<RelayAction>();
        lock (_lock)
        {
            link.ClosedAt = time.GetUtcNow();
            var a = link.Allocation;
            if (a is null || a.Links[link.Slot] != link) return actions;
            a.Links[link.Slot] = null;
            var wasConnected = link.Connected;
            link.Connected = false;
            if (link.IsHost)
            {
                for (var s = 1; s < a.Links.Length; s++)
                {
                    if (a.Links[s] is not { } guest) continue;
                    if (wasConnected && guest.Connected) actions.Add(new RelayAction(guest, RelayFrames.PeerLeft(0, reason), null));
                    actions.Add(new RelayAction(guest, null, RelayClose.HostLeft));
                }
                Free(a);
            }
            else if (a.Links[0] is { Connected: true } host && wasConnected)
            {
                actions.Add(new RelayAction(host, RelayFrames.PeerLeft(link.Slot, reason), null));
            }
        }
        return actions;
    }

    /// <summary>Frees allocations nobody joined in time (their host told), drops silent peers, forgets old freed ones.</summary>
    public List<RelayAction> Sweep()
    {
        var now = time.GetUtcNow();
        var actions = new List<RelayAction>();
        lock (_lock)
        {
            foreach (var a in _byId.Values)
            {
                if (a.State == AllocationState.Freed) continue;
                // Nobody joined in time, or the host itself never came: the guest would wait for ever.
                if ((!a.GuestConnected || !a.Used[0]) && now >= a.JoinBy(options.UnjoinedTimeout))
                {
                    foreach (var l in a.Links)
                        if (l is not null) actions.Add(new RelayAction(l, null, RelayClose.AllocationExpired));
                    Free(a);
                    continue;
                }
                foreach (var l in a.Links)
                {
                    if (l is null || now - l.LastHeard < options.SilentPeerTimeout) continue;
                    l.EndedBy = RelayLeave.Silent;
                    actions.Add(new RelayAction(l, null, RelayClose.Silent));
                }
            }
            // Oldest first: past their time, or past the cap.
            while (_freed.Count > 0 && (now - _freed[0].FreedAt >= options.FreedMemory || _freed.Count > MaxRememberedFreed))
            {
                var f = _freed[0];
                _freed.RemoveAt(0);
                _byId.Remove(f.Id);
                _byCode.Remove(f.Code);
            }
        }
        return actions;
    }

    private void Free(RelayAllocation a)
    {
        if (a.State == AllocationState.Freed) return;
        a.State = AllocationState.Freed;
        a.FreedAt = time.GetUtcNow();
        _freed.Add(a);
    }

    public List<RelayAllocationCounters> Counters()
    {
        lock (_lock) return [.. _byId.Values.OrderBy(a => a.CreatedAt).Select(a => a.Counters())];
    }

    public RelayAllocation? Find(string allocationId)
    {
        if (!RelayRoutes.IsAllocationId(allocationId)) return null;
        lock (_lock) return _byId.GetValueOrDefault(Guid.ParseExact(allocationId, "N"));
    }

    private static string Base64Url(ReadOnlySpan<byte> bytes) => Auth.Secrets.Base64Url(bytes);
}
