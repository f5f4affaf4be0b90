/*
 * Serves the relay's HTTP routes by pairing the shared directory, which picks nodes and gives out
 * slots, with this node's registry, which signs join data. Create and join take the same path:
 * read and check the body, ask the directory, then have the registry sign a token for the returned
 * slot, with the chosen node's address beside it. Signing works here even when another node holds
 * the allocation, because tokens and link keys derive from the signing key. The handlers keep no
 * state of their own and answer refusals as error results.
 */
using System.Net;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Http;
using Wallwarden.Services.Ops;

namespace Wallwarden.Services.Relay;

/// <summary>
/// Relay allocations over HTTP: create (the caller hosts, on the least loaded relay node), the
/// host's join code, join by code (through any node: the join data names the node that holds
/// the allocation); and the operators' counters of this node's relay.
/// </summary>
internal static class RelayEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(RelayRoutes.Allocations, CreateAsync).RequireAuthorization().LimitWrites()
            .Accepts<CreateAllocationRequest>("application/json").Produces<AllocationResponse>();
        app.MapGet(RelayRoutes.JoinCode, GetJoinCodeAsync).RequireAuthorization().Produces<JoinCodeResponse>();
        app.MapPost(RelayRoutes.Join, JoinAsync).RequireAuthorization().LimitJoins()
            .Accepts<JoinRequest>("application/json").Produces<RelayJoinData>();
        // Anonymous only as far as player sign-in goes: Counters runs the operator check before it
        // reads anything.
        app.MapGet(RelayRoutes.AdminCounters, Counters).AllowAnonymous().Produces<RelayCountersResponse>();
    }

    private static async Task<IResult> CreateAsync(HttpContext http, IRelayDirectory directory, RelayRegistry registry)
    {
        var (body, error) = await ServiceJson.ReadAsync<CreateAllocationRequest>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        // Both bounds are allowed. RelayRegistry.Adopt turns down an entry outside the same range,
        // so the two checks must stay in step.
        if (body!.maxConnections is < RelayRoutes.MinConnections or > RelayRoutes.MaxConnections)
            return ServiceJson.Error(ErrorCodes.InvalidRequest, $"maxConnections must be between {RelayRoutes.MinConnections} and {RelayRoutes.MaxConnections}.");
        var player = http.User.PlayerId();
        // The pattern fails on a null result, which means no node could take the allocation; past
        // this line entry and node are both set.
        if (await directory.CreateAsync(player, body.maxConnections, http.RequestAborted).ConfigureAwait(false) is not var (entry, node))
            return ServiceJson.Error(ErrorCodes.Unavailable, "No relay is up; try again in a moment.");
        // Held here at once when it is this node's: its host's connect needs no second look.
        if (registry.Shared is { } shared && node.Id == shared.NodeId) registry.Adopt(entry);
        // Slot 0 makes JoinData sign a host token. It lapses after TokenLifetime, 60 seconds by
        // default, while the allocation waits 120 for a guest.
        var host = registry.JoinData(entry.Id, 0, player, HostOf(http, node), node.Port);
        return Results.Json(new AllocationResponse(entry.IdText, entry.JoinBy(registry.Options.UnjoinedTimeout), host), ServiceJson.Options);
    }

    private static async Task<IResult> GetJoinCodeAsync(string id, HttpContext http, IRelayDirectory directory, RelayRegistry registry)
    {
        // The id is checked first because ParseExact throws on malformed text; a bad id then gets
        // the same answer as an unknown one.
        var entry = RelayRoutes.IsAllocationId(id) ? await directory.FindAsync(Guid.ParseExact(id, "N"), http.RequestAborted).ConfigureAwait(false) : null;
        if (entry is null) return ServiceJson.Error(ErrorCodes.NotFound, Sentence(ErrorCodes.NotFound));
        // Ownership comes before the freed check, so other players can't learn whether the match
        // is over.
        if (entry.HostPlayerId != http.User.PlayerId()) return ServiceJson.Error(ErrorCodes.Forbidden, "Only the allocation's host may read its join code.");
        if (entry.Freed) return ServiceJson.Error(RelayRoutes.Expired, Sentence(RelayRoutes.Expired));
        return Results.Json(new JoinCodeResponse(entry.IdText, entry.Code, entry.JoinBy(registry.Options.UnjoinedTimeout)), ServiceJson.Options);
    }

    private static async Task<IResult> JoinAsync(HttpContext http, IRelayDirectory directory, RelayRegistry registry)
    {
        var (body, error) = await ServiceJson.ReadAsync<JoinRequest>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        if (JoinCode.Normalise(body!.joinCode) is not { } code) return ServiceJson.Error(ErrorCodes.InvalidRequest, JoinCode.Problem);
        var player = http.User.PlayerId();
        // A null refusal is what makes entry and node usable below. The slot is already given by
        // then, and Bind later compares its player with the token's.
        var (entry, node, slot, refused) = await directory.JoinAsync(code, player, http.RequestAborted).ConfigureAwait(false);
        if (refused is not null) return ServiceJson.Error(refused, Sentence(refused));
        return Results.Json(registry.JoinData(entry!.Id, slot, player, HostOf(http, node!), node!.Port), ServiceJson.Options);
    }

    private static IResult Counters(HttpContext http, ServicesOptions options, RelayServer relay)
    {
        if (OpsEndpoints.AdminRefusal(http, options) is { } refusal) return refusal;
        var registry = relay.Registry;
        // LiveCount leaves out freed allocations but Counters lists those still remembered: 3 open
        // and 2 freed give a count of 3 and 5 rows.
        return Results.Json(new RelayCountersResponse(relay.Port, registry.LiveCount, relay.BadTagUnknownPeer, relay.Refusals(), registry.Counters()), ServiceJson.Options);
    }

    private static string Sentence(ErrorCode code) =>
        code == ErrorCodes.NotFound ? "No allocation has that code."
        : code == RelayRoutes.Full ? "That match already has its guest."
        : code == RelayRoutes.Expired ? "That match is over or nobody joined it in time."
        : code.Name;

    private static string HostOf(HttpContext http, RelayNode node) => node.Host.Length > 0 ? node.Host : RequestHost(http);

    // One node with no public host and a wildcard bind: the address this request came in on.
    private static string RequestHost(HttpContext http)
    {
        var local = http.Connection.LocalIpAddress ?? IPAddress.Loopback;
        return (local.IsIPv4MappedToIPv6 ? local.MapToIPv4() : local).ToString();
    }

    /// <summary>The host this node's relay is announced at: as configured, else its bound address; empty for a wildcard bind.</summary>
    public static string AnnouncedHost(RelayOptions options)
        => options.PublicHost.Length > 0 ? options.PublicHost : options.BindsWildcard ? "" : IPAddress.Parse(options.BindAddress).ToString();
}
