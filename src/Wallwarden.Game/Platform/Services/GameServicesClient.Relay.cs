using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;

namespace Wallwarden.Game.Platform.Services;

/// <summary>Relay allocations: open one as host, read its join code, join one by code. Codes are checked here before anything leaves.</summary>
public sealed partial class GameServicesClient
{
    /// <summary>Opens an allocation with room for <paramref name="maxConnections"/> guests; the answer holds the host's join data.</summary>
    public void CreateAllocation(int maxConnections, Action<ServiceResult<AllocationResponse>> done) => Run(() => CreateAllocationAsync(maxConnections), done);

    public Task<ServiceResult<AllocationResponse>> CreateAllocationAsync(int maxConnections)
        => maxConnections is < RelayRoutes.MinConnections or > RelayRoutes.MaxConnections
            ? Task.FromResult(ServiceResult<AllocationResponse>.Failure(ErrorCodes.InvalidRequest, $"maxConnections must be between {RelayRoutes.MinConnections} and {RelayRoutes.MaxConnections}."))
            : SendAsync<AllocationResponse>(HttpMethod.Post, RelayRoutes.Allocations, new CreateAllocationRequest(maxConnections), authorized: true);

    /// <summary>The join code of an allocation this player hosts.</summary>
    public void GetJoinCode(string allocationId, Action<ServiceResult<JoinCodeResponse>> done) => Run(() => GetJoinCodeAsync(allocationId), done);

    public Task<ServiceResult<JoinCodeResponse>> GetJoinCodeAsync(string allocationId)
        => RelayRoutes.IsAllocationId(allocationId)
            ? SendAsync<JoinCodeResponse>(HttpMethod.Get, RelayRoutes.JoinCodeOf(allocationId), null, authorized: true)
            : Task.FromResult(ServiceResult<JoinCodeResponse>.Failure(ErrorCodes.InvalidRequest, "The allocation id is malformed."));

    /// <summary>Joins the allocation of a code as its guest: "not_found" unknown, "allocation_full", "allocation_expired".</summary>
    public void JoinRelay(string joinCode, Action<ServiceResult<RelayJoinData>> done) => Run(() => JoinRelayAsync(joinCode), done);

    public Task<ServiceResult<RelayJoinData>> JoinRelayAsync(string joinCode)
        => JoinCode.Normalise(joinCode) is { } code
            ? SendAsync<RelayJoinData>(HttpMethod.Post, RelayRoutes.Join, new JoinRequest(code), authorized: true)
            : Task.FromResult(ServiceResult<RelayJoinData>.Failure(ErrorCodes.InvalidRequest, JoinCode.Problem));
}
