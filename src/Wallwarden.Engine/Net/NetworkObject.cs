using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Net;

/// <summary>
/// Makes an object known on the network: an id, an owner, and the calls of the
/// <see cref="NetworkBehaviour"/>s on it and its children. A spawned object comes from a
/// template registered under <see cref="TemplateId"/>, so a peer builds the same object;
/// an object the scene itself builds on every peer has a <see cref="SceneId"/> instead.
/// </summary>
public sealed class NetworkObject : Component
{
    /// <summary>Highest scene id; spawned objects take the ids above it.</summary>
    public const ulong MaxSceneId = 255;

    private RemoteCall[]? _calls;
    private NetworkBehaviour[]? _behaviours;

    /// <summary>The registered template this object is built from (0: none).</summary>
    public uint TemplateId { get; set; }

    /// <summary>1 to <see cref="MaxSceneId"/> for an object every peer's scene builds itself (0: none).</summary>
    public byte SceneId { get; set; }

    public ulong NetworkObjectId { get; private set; }

    public ulong OwnerClientId { get; private set; }

    public bool IsSpawned { get; private set; }

    /// <summary>The object the host made for one connected client (its player object).</summary>
    public bool IsPlayerObject { get; private set; }

    public bool IsSceneObject => SceneId != 0;

    /// <summary>The manager it is spawned with; null while not spawned.</summary>
    public NetworkManager? NetworkManager { get; private set; }

    /// <summary>True on the peer whose client id owns this spawned object.</summary>
    public bool IsOwner => IsSpawned && NetworkManager!.LocalClientId == OwnerClientId;

    internal RemoteCall[] Calls => _calls ??= CollectCalls();

    protected internal override void Awake()
    {
        // A scene object built after networking started joins at once.
        if (IsSceneObject) World.Current.Network.AdoptSceneObject(this);
    }

    protected internal override void OnDestroy() => NetworkManager?.ObjectDestroyed(this);

    internal void Bind(NetworkManager manager, ulong id, ulong owner, bool isPlayer)
    {
        NetworkManager = manager;
        NetworkObjectId = id;
        OwnerClientId = owner;
        IsPlayerObject = isPlayer;
        IsSpawned = true;
        _ = Calls;
    }

    internal void Unbind()
    {
        IsSpawned = false;
        NetworkManager = null;
    }

    internal void SetOwner(ulong owner) => OwnerClientId = owner;

    internal NetworkBehaviour[] Behaviours
    {
        get
        {
            if (_behaviours is null) _ = CollectCalls();
            return _behaviours!;
        }
    }

    // Calls are numbered in component order over the object and its children: the same
    // template gives the same numbers on every peer.
    private RemoteCall[] CollectCalls()
    {
        var mine = new List<NetworkBehaviour>();
        foreach (var b in GameObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true))
            if (b.GetComponentInParent<NetworkObject>() == this) mine.Add(b);
        _behaviours = [.. mine];
        var calls = new List<RemoteCall>();
        foreach (var b in mine)
        {
            foreach (var c in b.DeclaredCalls)
            {
                c.Index = calls.Count;
                c.Object = this;
                calls.Add(c);
            }
        }
        return [.. calls];
    }
}
