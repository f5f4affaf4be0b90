namespace Wallwarden.Engine.Net;

public sealed partial class NetworkManager
{
    /// <summary>
    /// Decides where a call goes. A server call on the host runs here at once, for the
    /// owner only; on a client it goes to the host. A client call goes from the host to
    /// every client and runs here too. The writer holds the header when it goes out.
    /// </summary>
    internal CallRoute BeginCall(RemoteCall call, out NetWriter? writer)
    {
        writer = null;
        var obj = call.Object!;
        if (!IsRunning || !obj.IsSpawned)
        {
            NotSent(call, "its object is not spawned");
            return CallRoute.None;
        }
        CallRoute route;
        if (call.IsServerCall)
        {
            if (IsHost)
            {
                if (obj.OwnerClientId != LocalClientId)
                {
                    NotSent(call, $"the host does not own {obj}");
                    return CallRoute.None;
                }
                return CallRoute.Local;
            }
            if (!_welcomed)
            {
                NotSent(call, "the client is not connected yet");
                return CallRoute.None;
            }
            route = CallRoute.Remote;
        }
        else
        {
            if (!IsHost)
            {
                NotSent(call, "only the host sends client calls");
                return CallRoute.None;
            }
            route = CallRoute.Remote | CallRoute.Local;
        }
        _scratch.Clear();
        _scratch.WriteVarUInt(obj.NetworkObjectId);
        _scratch.WriteVarUInt((ulong)call.Index);
        writer = _scratch;
        return route;
    }

    internal void EndCall(RemoteCall call)
    {
        if (call.IsServerCall)
        {
            // A client has exactly one peer: the host.
            if (_peers.Count > 0) Queue(_peers[0], call.Channel, NetMessageKind.ServerCall, _scratch.Written);
        }
        else
        {
            QueueToClients(call.Channel, NetMessageKind.ClientCall, _scratch.Written);
        }
    }

    internal void NotSent(RemoteCall call, string why)
    {
        Stats.NotSent++;
        LogDrop($"{call} of {call.Behaviour}, not sent: {why}");
    }
}
