using System.Text.Json;
using System.Text.Json.Serialization;
using Wallwarden.Services.Auth;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;
using Wallwarden.Contracts.Events;
using Wallwarden.Contracts.Leaderboards;
using Wallwarden.Contracts.Ops;
using Wallwarden.Contracts.Relay;
using Wallwarden.Contracts.Saves;
using Wallwarden.Contracts.Time;

namespace Wallwarden.Services.Http;

/// <summary>Serializers for every message, made at build time: an embedded server's first answers pay no reflection.</summary>
// A field left out is an error, never its default: a score report without "score" must not store a zero.
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ServiceError))]
[JsonSerializable(typeof(DeviceSignInRequest))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(SessionResponse))]
[JsonSerializable(typeof(LinkCodeResponse))]
[JsonSerializable(typeof(LinkRequest))]
[JsonSerializable(typeof(SaveResponse))]
[JsonSerializable(typeof(PutSaveRequest))]
[JsonSerializable(typeof(PutSaveResponse))]
[JsonSerializable(typeof(ScoreReport))]
[JsonSerializable(typeof(ScoreResponse))]
[JsonSerializable(typeof(LeaderboardPage))]
[JsonSerializable(typeof(AroundMeResponse))]
[JsonSerializable(typeof(WorldTimeResponse))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(CountersResponse))]
[JsonSerializable(typeof(SessionRevokedEvent))]
[JsonSerializable(typeof(AccessClaims))]
[JsonSerializable(typeof(CreateAllocationRequest))]
[JsonSerializable(typeof(AllocationResponse))]
[JsonSerializable(typeof(JoinCodeResponse))]
[JsonSerializable(typeof(JoinRequest))]
[JsonSerializable(typeof(RelayJoinData))]
[JsonSerializable(typeof(RelayCountersResponse))]
internal sealed partial class ServiceJsonContext : JsonSerializerContext;
