namespace Wallwarden.Contracts.Relay;

/// <summary>The relay's HTTP paths and the failures they answer with.</summary>
public static class RelayRoutes
{
    public const string Allocations = "/v1/relay/allocations";
    public const string JoinCode = "/v1/relay/allocations/{id}/join-code";
    public const string Join = "/v1/relay/join";
    public const string AdminCounters = "/v1/admin/relay";

    public static string JoinCodeOf(string allocationId) => "/v1/relay/allocations/" + Uri.EscapeDataString(allocationId) + "/join-code";

    /// <summary>Every guest slot of the allocation is taken.</summary>
    public static readonly ErrorCode Full = new(1410, "allocation_full", 409);

    /// <summary>The allocation was freed (nobody joined in time, or its host left).</summary>
    public static readonly ErrorCode Expired = new(1420, "allocation_expired", 410);

    public const int MinConnections = 1;
    public const int MaxConnections = 8;

    /// <summary>The role names in join data.</summary>
    public const string HostRole = "host";
    public const string GuestRole = "guest";

    /// <summary>Allocation ids: 32 lower-case hex digits.</summary>
    public static bool IsAllocationId(string? id)
    {
        if (id is not { Length: 32 }) return false;
        foreach (var c in id)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
