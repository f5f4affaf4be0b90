using Wallwarden.Engine.Net;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Relay matches as the game needs them: sign in, open an allocation for one guest and start
/// hosting through it, or join one by its code and start as guest. Each call resumes on the
/// main thread and never throws; a failure comes back as a result with the reason.
/// </summary>
public interface IRelayService
{
    /// <summary>The signed-in player's id, or null before sign-in.</summary>
    string? PlayerId { get; }

    /// <summary>Signs in (no profile name); false when it could not.</summary>
    Task<bool> AuthenticateAsync();

    /// <summary>Opens an allocation for <paramref name="maxConnections"/> guests and starts <paramref name="network"/> as its host.</summary>
    Task<RelayHosting> HostAsync(NetworkManager network, int maxConnections);

    /// <summary>Joins the allocation of a code and starts <paramref name="network"/> as guest; completes once the link is up (10 s cap) or failed.</summary>
    Task<RelayJoining> JoinAsync(NetworkManager network, string joinCode);

    /// <summary>A bearer token for the challenge request; null when signed out.</summary>
    Task<string?> AccessTokenAsync();

    /// <summary>Base address of the challenge requests, ending in "/sendnotification/resources"; null where there is none.</summary>
    string? NotificationUrl { get; }
}

/// <summary>A running match over the relay: who the opponent is, and this side's own link.</summary>
public interface IRelayMatch : IDisposable
{
    /// <summary>The opponent's player id once the relay has announced them.</summary>
    string? OpponentPlayerId { get; }

    /// <summary>The opponent's player id, when the relay announces them.</summary>
    event Action<string>? OpponentJoined;

    /// <summary>This side's own link to the relay ended (the reason in words); raised before the disconnect it causes.</summary>
    event Action<string>? LinkLost;
}

public sealed record RelayHosting(IRelayMatch? Match, string? JoinCode, string? Problem)
{
    public bool Ok => Match is not null && JoinCode is not null;
}

public sealed record RelayJoining(IRelayMatch? Match, string? Problem)
{
    public bool Ok => Match is not null;
}
