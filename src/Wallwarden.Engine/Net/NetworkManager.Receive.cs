/*
 * Turns the transport's callbacks, which run while Poll is active, into session changes and
 * handler calls. OnConnected and OnDisconnected keep the peer and client id lists. OnData cuts a
 * packet into messages, and Dispatch passes them by kind to ReceiveCall, ReceiveWelcome or
 * ReceiveHostMessage, which hands spawns on to ReceiveSpawn. A host takes only server calls; a
 * client needs the Welcome before the other kinds count. Host replies are built in the shared
 * _scratch writer and queued, to leave with Flush or once a batch is full. A Shutdown during Poll
 * is put off until it ends, and the callbacks ignore what still arrives.
 */
using System.Numerics;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Net;

// Everything a peer sends is checked here before it is acted on: framing, direction,
// channel, state, ids, ownership and the exact payload length. A bad message is counted
// and dropped; nothing on this path throws at the sender's will.
public sealed partial class NetworkManager : INetTransportListener
{
    void INetTransportListener.OnConnected(ulong connection)
    {
        if (!IsRunning || _shutdownAfterPoll) return;
        if (IsHost)
        {
            // ServerConnection is the number a client uses for its link to the host, so no joining
            // client may carry it. A number already in _peers would give two peers one client id.
            if (connection == INetTransport.ServerConnection || FindPeerByConnection(connection) is not null)
            {
                Log.Error($"Network: the transport reported connection {connection} twice; it is closed.");
                Transport!.Disconnect(connection);
                return;
            }
            ClientJoined(connection);
        }
        else if (_peers.Count == 0)
        {
            _peers.Add(new Peer(connection, HostClientId));
        }
    }

    /// <summary>
    /// The order matters: the Welcome is queued first on the reliable channel, because a client
    /// drops snapshot, join and spawn messages until it is welcomed. The connect event comes last,
    /// when the lists are complete and the player object has been asked for.
    /// </summary>
    private void ClientJoined(ulong connection)
    {
        // The transport's connection number is the client id: unique for the session.
        var id = connection;
        var peer = new Peer(connection, id);
        _peers.Add(peer);
        _clientIds.Add(id);
        // _scratch is reused for each message. Queue writes the payload into the peer's own batch
        // before it returns, so clearing afterwards is fine; nothing may keep hold of Written.
        _scratch.Clear();
        _scratch.WriteVarUInt(id);
        _scratch.WriteVarUInt(ProtocolVersion);
        Queue(peer, NetChannel.ReliableOrdered, NetMessageKind.Welcome, _scratch.Written);
        SendSnapshot(peer);
        foreach (var other in _peers)
        {
            if (other == peer) continue;
            _scratch.Clear();
            _scratch.WriteVarUInt(id);
            Queue(other, NetChannel.ReliableOrdered, NetMessageKind.ClientJoined, _scratch.Written);
            // The newcomer learns of those already here.
            _scratch.Clear();
            _scratch.WriteVarUInt(other.ClientId);
            Queue(peer, NetChannel.ReliableOrdered, NetMessageKind.ClientJoined, _scratch.Written);
        }
        Log.Info($"Network: client {id} connected.");
        if (PlayerTemplateId != 0) SpawnPlayerObject(id);
        Raise(ClientConnected, id);
    }

    void INetTransportListener.OnDisconnected(ulong connection, NetDisconnectReason reason)
    {
        if (!IsRunning || _shutdownAfterPoll) return;
        if (IsHost)
        {
            // A client removed by DisconnectClient is no longer in _peers, so a later report from
            // the transport finds nothing and raises no second event.
            if (FindPeerByConnection(connection) is { } peer) ClientGone(peer, reason);
            return;
        }
        // A client: its one link is gone. Only a host that had let it in can have left it;
        // anything else (before the welcome too) is this client's own loss.
        var hostLeft = _welcomed && reason == NetDisconnectReason.RemoteClosed;
        if (!_welcomed && reason == NetDisconnectReason.RemoteClosed) reason = NetDisconnectReason.ConnectionFailed;
        var id = hostLeft ? HostClientId : LocalClientId;
        Log.Info($"Network: the link to the host ended ({reason}).");
        // Teardown goes before the event, so a handler finds IsRunning false and the lists empty.
        Teardown();
        RaiseDisconnected(id, reason);
    }

    /// <summary>
    /// Shared by a lost link and a kick. The peer leaves the list first, so the ClientLeft message
    /// goes only to those who remain, and it is queued after the client's objects are released.
    /// </summary>
    private void ClientGone(Peer peer, NetDisconnectReason reason)
    {
        _peers.Remove(peer);
        _clientIds.Remove(peer.ClientId);
        Log.Info($"Network: client {peer.ClientId} disconnected ({reason}).");
        ReleaseClientObjects(peer.ClientId);
        _scratch.Clear();
        _scratch.WriteVarUInt(peer.ClientId);
        QueueToClients(NetChannel.ReliableOrdered, NetMessageKind.ClientLeft, _scratch.Written);
        RaiseDisconnected(peer.ClientId, reason);
    }

    /// <summary>
    /// Raise for the event with two arguments: an exception from a handler is counted and reported
    /// to the world, and does not travel up into the transport.
    /// </summary>
    private void RaiseDisconnected(ulong id, NetDisconnectReason reason)
    {
        try
        {
            ClientDisconnected?.Invoke(id, reason);
        }
        catch (Exception e)
        {
            HandlerFailed(e, "a disconnect handler");
        }
    }

    void INetTransportListener.OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet)
    {
        if (!IsRunning || _shutdownAfterPoll) return;
        // A client has one link, so it takes its only peer without comparing the connection
        // number.
        var peer = IsHost ? FindPeerByConnection(connection) : _peers.Count > 0 ? _peers[0] : null;
        if (peer is null) return;
        Stats.PacketsReceived++;
        Stats.BytesReceived += packet.Length;
        var r = new NetReader(packet);
        while (r.Remaining > 0)
        {
            var kind = r.ReadByte();
            var length = r.ReadVarUInt();
            // The length is compared as ulong before the cast to int, so a huge value cannot wrap.
            // With 8 bytes left, length 8 passes and 9 drops the rest, as the next message's start
            // is unknown. Messages already dispatched from this packet stay in effect.
            if (r.Failed || length > (ulong)r.Remaining)
            {
                Stats.Malformed++;
                LogDrop($"the rest of a packet from client {peer.ClientId}: a message runs past its end");
                return;
            }
            Stats.MessagesReceived++;
            Dispatch(peer, channel, (NetMessageKind)kind, r.ReadBytes((int)length));
            // A handler may have shut networking down, or a kick removed the peer.
            if (!IsRunning || _shutdownAfterPoll || (IsHost && !_peers.Contains(peer))) return;
        }
    }

    private void Dispatch(Peer peer, NetChannel channel, NetMessageKind kind, ReadOnlySpan<byte> payload)
    {
        // The kind is a raw byte cast to the enum, so undefined values reach the default case.
        // Session messages must come on the reliable channel; for calls, ReceiveCall compares the
        // channel with the declared one.
        var reliable = channel == NetChannel.ReliableOrdered;
        switch (kind)
        {
            case NetMessageKind.ServerCall:
                if (IsHost) ReceiveCall(peer, channel, payload, toServer: true);
                else WrongDirection(kind, peer);
                break;
            case NetMessageKind.ClientCall:
                if (!IsHost && _welcomed) ReceiveCall(peer, channel, payload, toServer: false);
                else WrongDirection(kind, peer);
                break;
            case NetMessageKind.Welcome:
                if (!IsHost && !_welcomed && reliable) ReceiveWelcome(payload);
                else WrongDirection(kind, peer);
                break;
            case NetMessageKind.ClientJoined or NetMessageKind.ClientLeft or NetMessageKind.Spawn or NetMessageKind.Despawn or NetMessageKind.Owner:
                if (!IsHost && _welcomed && reliable) ReceiveHostMessage(kind, payload);
                else WrongDirection(kind, peer);
                break;
            default:
                Stats.UnknownKind++;
                LogDrop($"a message of unknown kind {(byte)kind} from client {peer.ClientId}");
                break;
        }
    }

    /// <summary>
    /// Also counts the wrong channel, a second Welcome, and host messages that come before the
    /// Welcome.
    /// </summary>
    private void WrongDirection(NetMessageKind kind, Peer peer)
    {
        Stats.WrongDirection++;
        LogDrop($"a {kind} message from client {peer.ClientId} that it may not send now");
    }

    /// <summary>False (counted) when the payload was short or had bytes left over.</summary>
    private bool Exact(ref NetReader r, NetMessageKind kind)
    {
        if (r.Failed)
        {
            Stats.ShortPayload++;
            LogDrop($"a {kind} message that ends too soon or holds a bad value");
            return false;
        }
        if (r.Remaining > 0)
        {
            Stats.LongPayload++;
            LogDrop($"a {kind} message with {r.Remaining} bytes too many");
            return false;
        }
        return true;
    }

    private void ReceiveCall(Peer peer, NetChannel channel, ReadOnlySpan<byte> payload, bool toServer)
    {
        var kind = toServer ? NetMessageKind.ServerCall : NetMessageKind.ClientCall;
        var r = new NetReader(payload);
        var objectId = r.ReadVarUInt();
        var index = r.ReadVarUInt();
        if (r.Failed)
        {
            // Called only to count and log the failure. The argument bytes are still unread here,
            // so Exact cannot be used on a good header.
            Exact(ref r, kind);
            return;
        }
        if (!_spawned.TryGetValue(objectId, out var obj))
        {
            Stats.UnknownObject++;
            LogDrop($"a call on object {objectId}, which is not spawned here");
            return;
        }
        var calls = obj.Calls;
        // Checked as ulong before the cast to int. The index follows component order on the
        // object, so both ends must build the same template for it to mean the same call.
        if (index >= (ulong)calls.Length)
        {
            Stats.UnknownCall++;
            LogDrop($"call {index} on {obj}, which has {calls.Length}");
            return;
        }
        var call = calls[(int)index];
        // The index alone could name a call declared for the other direction or channel; the
        // declaration decides.
        if (call.IsServerCall != toServer || call.Channel != channel)
        {
            WrongDirection(kind, peer);
            return;
        }
        // Only the host checks ownership, against its own record of the owner. A client takes
        // calls from the host on objects it does not own.
        if (toServer && obj.OwnerClientId != peer.ClientId)
        {
            Stats.Refused++;
            LogDrop($"{call} on {obj} from client {peer.ClientId}, which does not own it (client {obj.OwnerClientId} does)");
            return;
        }
        CallOutcome outcome;
        try
        {
            // Invoke decodes the arguments and runs the handler only if they fit exactly. The
            // context holds the sender's id, which is 0 on a client.
            outcome = call.Invoke(ref r, new CallContext(peer.ClientId));
        }
        catch (Exception e)
        {
            HandlerFailed(e, $"{call} on {obj}");
            return;
        }
        if (outcome == CallOutcome.Short) Stats.ShortPayload++;
        else if (outcome == CallOutcome.Long) Stats.LongPayload++;
        if (outcome != CallOutcome.Ok) LogDrop($"{call} on {obj} with {(outcome == CallOutcome.Short ? "too few or bad" : "too many")} argument bytes");
    }

    private void ReceiveWelcome(ReadOnlySpan<byte> payload)
    {
        var r = new NetReader(payload);
        var id = r.ReadVarUInt();
        var version = r.ReadVarUInt();
        if (!Exact(ref r, NetMessageKind.Welcome)) return;
        // Ids 0 and ulong.MaxValue mean the host and "no id yet", so neither can be a client's
        // own.
        if (version != ProtocolVersion || id == HostClientId || id == UnassignedClientId)
        {
            Log.Error($"Network: the host speaks protocol {version} (this game {ProtocolVersion}) or gave id {id}; leaving.");
            Transport!.Disconnect(INetTransport.ServerConnection);
            Teardown();
            // LocalClientId is still UnassignedClientId here, and that is the id the handler gets.
            RaiseDisconnected(LocalClientId, NetDisconnectReason.ProtocolMismatch);
            return;
        }
        LocalClientId = id;
        // Set before the event, so IsConnectedClient is already true in the handler.
        _welcomed = true;
        _clientIds.Clear();
        _clientIds.Add(HostClientId);
        _clientIds.Add(id);
        Log.Info($"Network: connected as client {id}.");
        Raise(ClientConnected, id);
    }

    private void ReceiveHostMessage(NetMessageKind kind, ReadOnlySpan<byte> payload)
    {
        var r = new NetReader(payload);
        // All five kinds begin with an id: a client's for joined and left, an object's for the
        // others.
        var id = r.ReadVarUInt();
        switch (kind)
        {
            case NetMessageKind.ClientJoined:
                if (!Exact(ref r, kind)) return;
                // A repeated join adds nothing, and a leave naming this client is ignored, so its
                // own id stays listed until Teardown.
                if (!_clientIds.Contains(id)) _clientIds.Add(id);
                break;
            case NetMessageKind.ClientLeft:
                if (!Exact(ref r, kind)) return;
                if (id != LocalClientId) _clientIds.Remove(id);
                break;
            case NetMessageKind.Spawn:
                ReceiveSpawn(id, ref r);
                break;
            case NetMessageKind.Despawn:
                if (!Exact(ref r, kind)) return;
                if (!_spawned.TryGetValue(id, out var gone))
                {
                    Stats.UnknownObject++;
                    LogDrop($"a despawn of object {id}, which is not spawned here");
                    return;
                }
                // Forget comes before Destroy because OnDestroy calls back into the manager of an
                // object that is still bound.
                Forget(gone, tellClients: false);
                _world.Destroy(gone.GameObject, 0f);
                break;
            case NetMessageKind.Owner:
                var owner = r.ReadVarUInt();
                if (!Exact(ref r, kind)) return;
                if (!_spawned.TryGetValue(id, out var owned))
                {
                    Stats.UnknownObject++;
                    LogDrop($"an owner change of object {id}, which is not spawned here");
                    return;
                }
                SetOwner(owned, owner);
                break;
        }
    }

    private void ReceiveSpawn(ulong id, ref NetReader r)
    {
        var templateId = r.ReadVarUInt();
        var owner = r.ReadVarUInt();
        var isPlayer = r.ReadBool();
        var position = r.ReadVector2();
        if (!Exact(ref r, NetMessageKind.Spawn)) return;
        // Ids up to 255 belong to scene objects, so 256 is the lowest accepted. The template id is
        // checked before its cast: 4294967297 would otherwise wrap to template 1. The log line
        // below also stands for a low id or a position that is not finite.
        if (id <= NetworkObject.MaxSceneId || _spawned.ContainsKey(id) || templateId > uint.MaxValue || !_templates.ContainsKey((uint)templateId)
            || !float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Stats.BadSpawn++;
            LogDrop($"a spawn of object {id} from template {templateId}: the id is taken or the template unknown");
            return;
        }
        var go = Instantiate((uint)templateId, position);
        if (go?.GetComponent<NetworkObject>() is not { } obj)
        {
            Stats.BadSpawn++;
            LogDrop($"a spawn of template {templateId}, which has no NetworkObject at its root");
            // The copy was already built, so it is destroyed rather than left in the world without
            // a network id.
            if (go is not null) _world.Destroy(go, 0f);
            return;
        }
        // Bind sets the id and owner and numbers the calls, so the object is complete before it
        // can be looked up in _spawned and before NotifySpawned runs.
        obj.Bind(this, id, owner, isPlayer);
        _spawned.Add(id, obj);
        NotifySpawned(obj);
    }
}
