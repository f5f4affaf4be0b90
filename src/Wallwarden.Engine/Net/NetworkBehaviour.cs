using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Net;

/// <summary>
/// A component with network calls, on (or under) an object with a <see cref="NetworkObject"/>.
/// Declare calls in the constructor, so every peer numbers them alike whether or not the
/// object is active: <c>_hit = ClientCall&lt;float&gt;(OnHit);</c>, then <c>_hit.Send(3f)</c>.
/// A server call runs on the host and only for the owner of the object; a client call is
/// sent by the host and runs on every peer, the host included. Declaring a call with an
/// argument type the wire cannot carry (see <see cref="NetCodec{T}.IsSupported"/>) throws
/// <see cref="NotSupportedException"/>.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private readonly List<RemoteCall> _calls = [];
    private NetworkObject? _object;

    internal IReadOnlyList<RemoteCall> DeclaredCalls => _calls;

    public NetworkObject? NetworkObject => _object is not null && !_object.IsDestroyed ? _object : _object = GetComponentInParent<NetworkObject>();

    /// <summary>The manager of the object when spawned, else the current world's.</summary>
    public NetworkManager NetworkManager => NetworkObject?.NetworkManager ?? World.Current.Network;

    public bool IsHost => NetworkManager.IsHost;

    public bool IsClient => NetworkManager.IsClient;

    public bool IsOwner => NetworkObject?.IsOwner ?? false;

    public bool IsSpawned => NetworkObject?.IsSpawned ?? false;

    public ulong OwnerClientId => NetworkObject?.OwnerClientId ?? NetworkManager.HostClientId;

    /// <summary>After the object is spawned (host) or has arrived (client).</summary>
    protected internal virtual void OnNetworkSpawn() { }

    /// <summary>Before the object leaves the network (despawn, shutdown, destruction).</summary>
    protected internal virtual void OnNetworkDespawn() { }

    protected internal virtual void OnOwnershipChanged(ulong previous, ulong current) { }

    protected NetCall ServerCall(Action<CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall(this, true, channel, handler));

    protected NetCall<T1> ServerCall<T1>(Action<T1, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1>(this, true, channel, handler));

    protected NetCall<T1, T2> ServerCall<T1, T2>(Action<T1, T2, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1, T2>(this, true, channel, handler));

    protected NetCall<T1, T2, T3> ServerCall<T1, T2, T3>(Action<T1, T2, T3, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1, T2, T3>(this, true, channel, handler));

    protected NetCall<T1, T2, T3, T4> ServerCall<T1, T2, T3, T4>(Action<T1, T2, T3, T4, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1, T2, T3, T4>(this, true, channel, handler));

    protected NetCall ClientCall(Action<CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall(this, false, channel, handler));

    protected NetCall<T1> ClientCall<T1>(Action<T1, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1>(this, false, channel, handler));

    protected NetCall<T1, T2> ClientCall<T1, T2>(Action<T1, T2, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1, T2>(this, false, channel, handler));

    protected NetCall<T1, T2, T3> ClientCall<T1, T2, T3>(Action<T1, T2, T3, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1, T2, T3>(this, false, channel, handler));

    protected NetCall<T1, T2, T3, T4> ClientCall<T1, T2, T3, T4>(Action<T1, T2, T3, T4, CallContext> handler, NetChannel channel = NetChannel.ReliableOrdered) => Declare(new NetCall<T1, T2, T3, T4>(this, false, channel, handler));

    private TCall Declare<TCall>(TCall call) where TCall : RemoteCall
    {
        _calls.Add(call);
        return call;
    }
}
