using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Wallwarden.Services.Auth;

namespace Wallwarden.Services.Events;

/// <summary>The live channel: each connection joins its player's and its session's groups; events are pushed, never asked for.</summary>
[Authorize]
internal sealed class EventsHub(LiveConnections connections) : Hub
{
    public static string SessionGroup(string sessionId) => "session:" + sessionId;

    public override async Task OnConnectedAsync()
    {
        var session = Context.User!.SessionId();
        connections.Add(session, Context);
        await Groups.AddToGroupAsync(Context.ConnectionId, SessionGroup(session)).ConfigureAwait(false);
        await base.OnConnectedAsync().ConfigureAwait(false);
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        connections.Remove(Context.User!.SessionId(), Context);
        return base.OnDisconnectedAsync(exception);
    }
}
