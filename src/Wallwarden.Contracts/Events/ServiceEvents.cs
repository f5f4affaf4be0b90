namespace Wallwarden.Contracts.Events;

/// <summary>Names of the live channel's events (client methods of the hub at <see cref="Routes.Events"/>).</summary>
public static class ServiceEvents
{
    public const string SessionRevoked = "sessionRevoked";
}

/// <summary>The session this connection signed in with has ended; the client must sign in again.</summary>
public sealed record SessionRevokedEvent(string reason);
