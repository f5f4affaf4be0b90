using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Engine.Net;

public sealed partial class NetworkManager
{
    private readonly Dictionary<uint, Template> _templates = [];
    private readonly Dictionary<ulong, NetworkObject> _spawned = [];
    private readonly List<NetworkObject> _releaseScratch = [];
    private ulong _nextObjectId = NetworkObject.MaxSceneId + 1;

    /// <summary>Every peer registers the same templates under the same ids, so a spawn builds the same object everywhere.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The id is 0.</exception>
    public void RegisterTemplate(uint templateId, Template template)
    {
        ArgumentOutOfRangeException.ThrowIfZero(templateId);
        _templates[templateId] = template;
    }

    public bool TryGetObject(ulong networkObjectId, out NetworkObject obj) => _spawned.TryGetValue(networkObjectId, out obj!);

    public int SpawnedCount => _spawned.Count;

    /// <summary>Builds a registered template at a position, ready for <see cref="Spawn(NetworkObject, ulong)"/> (not spawned yet).</summary>
    public GameObject? Instantiate(uint templateId, Vector2 position)
    {
        if (!_templates.TryGetValue(templateId, out var template))
        {
            Log.Error($"Network: no template {templateId} is registered.");
            return null;
        }
        var go = _world.Instantiate(template, position, null);
        if (go.GetComponent<NetworkObject>() is { } no) no.TemplateId = templateId;
        return go;
    }

    /// <summary>
    /// Host: puts an object built from a registered template on the network, owned by a
    /// connected client. Every client builds its copy before any call on it arrives.
    /// False (logged) when this is not the host or the object cannot be spawned.
    /// </summary>
    public bool Spawn(NetworkObject obj, ulong ownerClientId = HostClientId) => Spawn(obj, ownerClientId, isPlayer: false);

    private bool Spawn(NetworkObject obj, ulong owner, bool isPlayer)
    {
        string? why = !IsHost ? "only the host spawns"
            : !obj || obj.IsDestroyPending ? "the object is destroyed"
            : obj.IsSpawned ? "it is spawned already"
            : obj.IsSceneObject ? "a scene object is on the network from the start"
            : !_templates.ContainsKey(obj.TemplateId) ? $"template {obj.TemplateId} is not registered"
            : !_clientIds.Contains(owner) ? $"client {owner} is not connected"
            : null;
        if (why is not null)
        {
            Log.Error($"Network: cannot spawn {obj}: {why}.");
            return false;
        }
        var id = _nextObjectId++;
        obj.Bind(this, id, owner, isPlayer);
        _spawned.Add(id, obj);
        WriteSpawn(obj);
        QueueToClients(NetChannel.ReliableOrdered, NetMessageKind.Spawn, _scratch.Written);
        NotifySpawned(obj);
        return true;
    }

    private void WriteSpawn(NetworkObject obj)
    {
        _scratch.Clear();
        _scratch.WriteVarUInt(obj.NetworkObjectId);
        _scratch.WriteVarUInt(obj.TemplateId);
        _scratch.WriteVarUInt(obj.OwnerClientId);
        _scratch.WriteBool(obj.IsPlayerObject);
        _scratch.WriteVector2(obj.Transform.Position);
    }

    /// <summary>Host: takes an object off the network; every client destroys its copy, the host too unless <paramref name="destroy"/> is false.</summary>
    public void Despawn(NetworkObject obj, bool destroy = true)
    {
        if (!IsHost || !obj.IsSpawned || obj.NetworkManager != this)
        {
            Log.Error($"Network: cannot despawn {obj}: {(!IsHost ? "only the host despawns" : "it is not spawned here")}.");
            return;
        }
        Forget(obj, tellClients: true);
        if (destroy) _world.Destroy(obj.GameObject, 0f);
    }

    /// <summary>Host: gives a spawned object to a connected client; server calls on it are then accepted from that client only.</summary>
    public void ChangeOwnership(NetworkObject obj, ulong newOwnerClientId)
    {
        if (!IsHost || !obj.IsSpawned || obj.NetworkManager != this || !_clientIds.Contains(newOwnerClientId))
        {
            Log.Error($"Network: cannot give {obj} to client {newOwnerClientId}.");
            return;
        }
        SetOwner(obj, newOwnerClientId);
    }

    private void SetOwner(NetworkObject obj, ulong owner)
    {
        var previous = obj.OwnerClientId;
        if (previous == owner) return;
        obj.SetOwner(owner);
        if (IsHost)
        {
            _scratch.Clear();
            _scratch.WriteVarUInt(obj.NetworkObjectId);
            _scratch.WriteVarUInt(owner);
            QueueToClients(NetChannel.ReliableOrdered, NetMessageKind.Owner, _scratch.Written);
        }
        foreach (var b in obj.Behaviours)
        {
            if (b.IsDestroyed) continue;
            try
            {
                b.OnOwnershipChanged(previous, owner);
            }
            catch (Exception e)
            {
                HandlerFailed(e, $"OnOwnershipChanged of {b}");
            }
        }
    }

    private void SpawnPlayerObject(ulong clientId)
    {
        var go = Instantiate(PlayerTemplateId, Vector2.Zero);
        if (go?.GetComponent<NetworkObject>() is not { } obj)
        {
            Log.Error($"Network: player template {PlayerTemplateId} has no NetworkObject at its root.");
            if (go is not null) _world.Destroy(go, 0f);
            return;
        }
        Spawn(obj, clientId, isPlayer: true);
    }

    /// <summary>Scene objects (a <see cref="NetworkObject.SceneId"/>) are on the network from the start, owned by the host.</summary>
    private void AdoptSceneObjects()
    {
        foreach (var obj in _world.FindObjectsOfType<NetworkObject>(includeInactive: true))
            if (obj.IsSceneObject && !obj.IsDestroyPending) AdoptSceneObject(obj);
    }

    internal void AdoptSceneObject(NetworkObject obj)
    {
        if (!IsRunning || obj.IsSpawned) return;
        if (_spawned.TryGetValue(obj.SceneId, out var other))
        {
            Log.Error($"Network: {obj} and {other} share scene id {obj.SceneId}; the second stays off the network.");
            return;
        }
        obj.Bind(this, obj.SceneId, HostClientId, isPlayer: false);
        _spawned.Add(obj.SceneId, obj);
        NotifySpawned(obj);
    }

    /// <summary>An object went from the network: unbound, its behaviours told, the clients told when the host says so.</summary>
    private void Forget(NetworkObject obj, bool tellClients)
    {
        _spawned.Remove(obj.NetworkObjectId);
        if (tellClients && IsHost)
        {
            _scratch.Clear();
            _scratch.WriteVarUInt(obj.NetworkObjectId);
            QueueToClients(NetChannel.ReliableOrdered, NetMessageKind.Despawn, _scratch.Written);
        }
        foreach (var b in obj.Behaviours)
        {
            if (b.IsDestroyed) continue;
            try
            {
                b.OnNetworkDespawn();
            }
            catch (Exception e)
            {
                HandlerFailed(e, $"OnNetworkDespawn of {b}");
            }
        }
        obj.Unbind();
    }

    private void NotifySpawned(NetworkObject obj)
    {
        foreach (var b in obj.Behaviours)
        {
            try
            {
                b.OnNetworkSpawn();
            }
            catch (Exception e)
            {
                HandlerFailed(e, $"OnNetworkSpawn of {b}");
            }
        }
    }

    /// <summary>A spawned object was destroyed here: a host's dynamic object leaves every client too.</summary>
    internal void ObjectDestroyed(NetworkObject obj)
    {
        if (!obj.IsSpawned || !_spawned.TryGetValue(obj.NetworkObjectId, out var live) || live != obj) return;
        Forget(obj, tellClients: !obj.IsSceneObject);
    }

    // On shutdown: what came over the network goes, scene objects stay as plain objects.
    private void ReleaseAllObjects()
    {
        _releaseScratch.Clear();
        _releaseScratch.AddRange(_spawned.Values);
        foreach (var obj in _releaseScratch)
        {
            Forget(obj, tellClients: false);
            if (!obj.IsSceneObject) _world.Destroy(obj.GameObject, 0f);
        }
        _spawned.Clear();
    }

    /// <summary>Host: what a client that just joined must know, in order, before anything else reaches it.</summary>
    private void SendSnapshot(Peer peer)
    {
        var ids = new List<ulong>(_spawned.Keys);
        ids.Sort();
        foreach (var id in ids)
        {
            var obj = _spawned[id];
            if (obj.IsSceneObject)
            {
                if (obj.OwnerClientId == HostClientId) continue;
                _scratch.Clear();
                _scratch.WriteVarUInt(id);
                _scratch.WriteVarUInt(obj.OwnerClientId);
                Queue(peer, NetChannel.ReliableOrdered, NetMessageKind.Owner, _scratch.Written);
            }
            else
            {
                WriteSpawn(obj);
                Queue(peer, NetChannel.ReliableOrdered, NetMessageKind.Spawn, _scratch.Written);
            }
        }
    }

    /// <summary>Host: a client left; its player object goes, what else it owned returns to the host.</summary>
    private void ReleaseClientObjects(ulong clientId)
    {
        _releaseScratch.Clear();
        foreach (var obj in _spawned.Values)
            if (obj.OwnerClientId == clientId) _releaseScratch.Add(obj);
        foreach (var obj in _releaseScratch)
        {
            if (obj.IsPlayerObject) Despawn(obj);
            else SetOwner(obj, HostClientId);
        }
    }
}
