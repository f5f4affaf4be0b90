using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Services.Relay;

/// <summary>What the relay must do after a change of the registry: frames to send and links to end, done outside its lock.</summary>
internal readonly record struct RelayAction(RelayLink Link, byte[]? Frame, RelayClose? Close);

/// <summary>The shared directory, as the relay node that holds an allocation sees it: what it reads and what it tells.</summary>
internal interface IRelayShared
{
    string NodeId { get; }

    /// <summary>The shared entry (a blocking read: the relay's own thread, only while it admits a connect).</summary>
    RelayEntry? Find(Guid id);

    /// <summary>The open allocations given to this node, its own load.</summary>
    IReadOnlyList<Guid> Assigned();

    void GuestConnected(Guid id);

    void Freed(Guid id, string code);
}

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

    /// <summary>The directory other nodes share (Redis), or null for one node: then this registry is the directory.</summary>
    public IRelayShared? Shared { get; set; }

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

    /// <summary>What other nodes may be told of a local allocation.</summary>
    public RelayEntry EntryOf(RelayAllocation a, string nodeId)
    {
        lock (_lock) return new RelayEntry(a.Id, a.HostPlayerId, a.MaxGuests, a.Code, a.CreatedAt, nodeId, a.GuestConnected, a.State == AllocationState.Freed, [.. a.Issued]);
    }

    /// <summary>Takes on an allocation that another node recorded for this one; the registry's own copy wins when it has one.</summary>
    public RelayAllocation? Adopt(RelayEntry e)
    {
        lock (_lock)
        {
            if (_byId.TryGetValue(e.Id, out var known)) return known;
            if (e.Freed || e.MaxGuests is < RelayRoutes.MinConnections or > RelayRoutes.MaxConnections) return null;
            var a = new RelayAllocation(e.Id, e.HostPlayerId, e.MaxGuests, e.Code, e.CreatedAt) { GuestConnected = e.GuestConnected };
            for (var s = 1; s <= a.MaxGuests; s++) a.Issued[s] = e.Issued[s];
            _byId[a.Id] = a;
            if (a.Code.Length > 0) _byCode.TryAdd(a.Code, a);
            return a;
        }
    }

    // A guest slot given through another node since this one last read the entry.
    private void Reread(RelayEntry e)
    {
        lock (_lock)
        {
            if (!_byId.TryGetValue(e.Id, out var a)) return;
            for (var s = 1; s <= a.MaxGuests && s < e.Issued.Length; s++) a.Issued[s] ??= e.Issued[s];
        }
    }

    /// <summary>Signs the join data of one slot: a token naming a fresh key id, and the key that id derives.</summary>
    public RelayJoinData JoinData(Guid allocationId, int slot, string playerId, string relayHost, int relayPort)
    {
        var keyId = RelayKeys.NewKeyId();
        var expires = time.GetUtcNow() + options.TokenLifetime;
        var token = new RelayConnectToken(allocationId, playerId, slot == 0 ? RelayRole.Host : RelayRole.Guest, slot, expires, keyId).Sign(keys.TokenKey);
        Span<byte> key = stackalloc byte[RelayCipher.KeySize];
        keys.LinkKey(keyId, key);
        return new RelayJoinData(relayHost, relayPort, allocationId.ToString("N"), slot == 0 ? RelayRoutes.HostRole : RelayRoutes.GuestRole, slot, playerId,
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
        if (Shared is { } shared) Consult(shared, asked, token);
        var guestArrived = false;
        RelayClose? refusal;
        lock (_lock) refusal = Bind(asked, token, link, ref guestArrived);
        if (guestArrived) Shared?.GuestConnected(asked);
        return refusal;
    }

    // A connect to an allocation this node holds but has not seen yet, or for a slot given elsewhere: read the shared entry first.
    private void Consult(IRelayShared shared, Guid id, RelayConnectToken token)
    {
        bool known, issuedHere;
        lock (_lock)
        {
            known = _byId.TryGetValue(id, out var a);
            issuedHere = known && token.Slot <= a!.MaxGuests && a.Issued[token.Slot] == token.PlayerId;
        }
        if (known && issuedHere) return;
        if (shared.Find(id) is not { } e || e.NodeId != shared.NodeId) return;
        if (known) Reread(e);
        else Adopt(e);
    }

    private RelayClose? Bind(Guid asked, RelayConnectToken token, RelayLink link, ref bool guestArrived)
    {
        if (link.Allocation is not null) return RelayClose.SlotTaken;
        if (!_byId.TryGetValue(asked, out var a) || a.State == AllocationState.Freed) return RelayClose.UnknownAllocation;
        var slot = token.Slot;
        var roleFits = token.Role == RelayRole.Host ? slot == 0 : slot >= 1;
        if (!roleFits || slot > a.MaxGuests || a.Issued[slot] != token.PlayerId) return RelayClose.TamperedToken;
        if (a.Used[slot]) return RelayClose.SlotTaken;
        a.Used[slot] = true;
        a.Links[slot] = link;
        if (slot > 0)
        {
            guestArrived = !a.GuestConnected;
            a.GuestConnected = true;
        }
        link.Allocation = a;
        link.Slot = slot;
        link.PlayerId = token.PlayerId;
        return null;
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
        // Allocations other nodes gave this one whose host has not come yet: held here, so they are freed in time.
        if (Shared is { } shared)
        {
            foreach (var id in shared.Assigned())
            {
                bool known;
                lock (_lock) known = _byId.ContainsKey(id);
                if (!known && shared.Find(id) is { } e && e.NodeId == shared.NodeId)
                {
                    if (e.Freed) shared.Freed(e.Id, e.Code);
                    else Adopt(e);
                }
            }
        }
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
        Shared?.Freed(a.Id, a.Code);
    }

    public List<RelayAllocationCounters> Counters()
    {
        lock (_lock) return [.. _byId.Values.OrderBy(a => a.CreatedAt).Select(a => a.Counters())];
    }

    public RelayAllocation? Find(string allocationId)
        => RelayRoutes.IsAllocationId(allocationId) ? Find(Guid.ParseExact(allocationId, "N")) : null;

    public RelayAllocation? Find(Guid id)
    {
        lock (_lock) return _byId.GetValueOrDefault(id);
    }

    private static string Base64Url(ReadOnlySpan<byte> bytes) => Auth.Secrets.Base64Url(bytes);
}
