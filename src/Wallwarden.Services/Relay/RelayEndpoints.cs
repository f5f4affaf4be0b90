using System.Net;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Relay;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Http;
using Wallwarden.Services.Ops;

namespace Wallwarden.Services.Relay;

/// <summary>Relay allocations over HTTP: create (the caller hosts), the host's join code, join by code; and the operators' counters.</summary>
internal static class RelayEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(RelayRoutes.Allocations, CreateAsync).RequireAuthorization().LimitWrites()
            .Accepts<CreateAllocationRequest>("application/json").Produces<AllocationResponse>();
        app.MapGet(RelayRoutes.JoinCode, GetJoinCode).RequireAuthorization().Produces<JoinCodeResponse>();
        app.MapPost(RelayRoutes.Join, JoinAsync).RequireAuthorization().LimitJoins()
            .Accepts<JoinRequest>("application/json").Produces<RelayJoinData>();
        app.MapGet(RelayRoutes.AdminCounters, Counters).AllowAnonymous().Produces<RelayCountersResponse>();
    }

    private static async Task<IResult> CreateAsync(HttpContext http, RelayServer relay)
    {
        var (body, error) = await ServiceJson.ReadAsync<CreateAllocationRequest>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        if (body!.maxConnections is < RelayRoutes.MinConnections or > RelayRoutes.MaxConnections)
            return ServiceJson.Error(ErrorCodes.InvalidRequest, $"maxConnections must be between {RelayRoutes.MinConnections} and {RelayRoutes.MaxConnections}.");
        var player = http.User.PlayerId();
        var registry = relay.Registry;
        var a = registry.Create(player, body.maxConnections);
        var host = registry.JoinData(a, 0, player, RelayHost(http, registry.Options), relay.Port);
        return Results.Json(new AllocationResponse(a.IdText, a.JoinBy(registry.Options.UnjoinedTimeout), host), ServiceJson.Options);
    }

    private static IResult GetJoinCode(string id, HttpContext http, RelayServer relay)
    {
        var (a, error) = relay.Registry.ForHost(id, http.User.PlayerId());
        return error is not null
            ? ServiceJson.Error(error, error == ErrorCodes.Forbidden ? "Only the allocation's host may read its join code." : Sentence(error))
            : Results.Json(new JoinCodeResponse(a!.IdText, a.Code, a.JoinBy(relay.Registry.Options.UnjoinedTimeout)), ServiceJson.Options);
    }

    private static async Task<IResult> JoinAsync(HttpContext http, RelayServer relay)
    {
        var (body, error) = await ServiceJson.ReadAsync<JoinRequest>(http.Request, ServiceJson.SmallBody).ConfigureAwait(false);
        if (error is not null) return error;
        if (JoinCode.Normalise(body!.joinCode) is not { } code) return ServiceJson.Error(ErrorCodes.InvalidRequest, JoinCode.Problem);
        var player = http.User.PlayerId();
        var registry = relay.Registry;
        var (a, slot, refused) = registry.Join(code, player);
        if (refused is not null) return ServiceJson.Error(refused, Sentence(refused));
        return Results.Json(registry.JoinData(a!, slot, player, RelayHost(http, registry.Options), relay.Port), ServiceJson.Options);
    }

    private static IResult Counters(HttpContext http, ServicesOptions options, RelayServer relay)
    {
        if (OpsEndpoints.AdminRefusal(http, options) is { } refusal) return refusal;
        var registry = relay.Registry;
        return Results.Json(new RelayCountersResponse(relay.Port, registry.LiveCount, relay.BadTagUnknownPeer, relay.Refusals(), registry.Counters()), ServiceJson.Options);
    }

    private static string Sentence(ErrorCode code) =>
        code == ErrorCodes.NotFound ? "No allocation has that code."
        : code == RelayRoutes.Full ? "That match already has its guest."
        : code == RelayRoutes.Expired ? "That match is over or nobody joined it in time."
        : code.Name;

    // Where peers reach the relay: as configured, else its bound address, else the address this request came in on.
    private static string RelayHost(HttpContext http, RelayOptions options)
    {
        if (options.PublicHost.Length > 0) return options.PublicHost;
        var bind = IPAddress.Parse(options.BindAddress);
        if (!bind.Equals(IPAddress.Any) && !bind.Equals(IPAddress.IPv6Any)) return bind.ToString();
        var local = http.Connection.LocalIpAddress ?? IPAddress.Loopback;
        return (local.IsIPv4MappedToIPv6 ? local.MapToIPv4() : local).ToString();
    }
}
