using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Wallwarden.Contracts.Events;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Events;

/// <summary>The live channel: each connection joins its player's and its session's groups; events are pushed, never asked for.</summary>
[Authorize]
internal sealed class EventsHub(LiveConnections connections, IServiceStore store) : Hub
{
    public static string SessionGroup(string sessionId) => "session:" + sessionId;

    public override async Task OnConnectedAsync()
    {
        var session = Context.User!.SessionId();
        connections.Add(session, Context);
        await Groups.AddToGroupAsync(Context.ConnectionId, SessionGroup(session)).ConfigureAwait(false);
        // A revocation between the token check and the line above found no connection to end: look once more.
        var now = await store.GetSessionAsync(session, Context.ConnectionAborted).ConfigureAwait(false);
        if (now is not { IsRevoked: false })
        {
            connections.Remove(session, Context);
            await Clients.Caller.SendAsync(ServiceEvents.SessionRevoked, new SessionRevokedEvent(now?.RevokeReason ?? "session ended"), Context.ConnectionAborted).ConfigureAwait(false);
            Context.Abort();
            return;
        }
        await base.OnConnectedAsync().ConfigureAwait(false);
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        connections.Remove(Context.User!.SessionId(), Context);
        return base.OnDisconnectedAsync(exception);
    }
}
