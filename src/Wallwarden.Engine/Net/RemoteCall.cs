namespace Wallwarden.Engine.Net;

/// <summary>
/// One declared network call of a <see cref="NetworkBehaviour"/>: its direction, its
/// channel and its number on the object. The typed <c>NetCall</c> classes add the arguments.
/// </summary>
public abstract class RemoteCall
{
    private protected RemoteCall(NetworkBehaviour behaviour, bool isServerCall, NetChannel channel)
    {
        Behaviour = behaviour;
        IsServerCall = isServerCall;
        Channel = channel;
    }

    public NetworkBehaviour Behaviour { get; }

    /// <summary>True: peer → host, owner only. False: host → every peer.</summary>
    public bool IsServerCall { get; }

    public NetChannel Channel { get; }

    internal int Index { get; set; } = -1;

    internal NetworkObject? Object { get; set; }

    /// <summary>Where a send goes; when it goes out, the writer holds the header and takes the arguments.</summary>
    private protected CallRoute BeginSend(out NetWriter? writer)
    {
        var manager = Object?.NetworkManager;
        if (manager is null)
        {
            writer = null;
            (Behaviour.NetworkManager).NotSent(this, "its object is not spawned");
            return CallRoute.None;
        }
        return manager.BeginCall(this, out writer);
    }

    private protected void EndSend() => Object!.NetworkManager!.EndCall(this);

    private protected CallContext LocalContext => new(Object!.NetworkManager!.LocalClientId);

    /// <summary>Decodes the arguments and runs the handler, unless the payload is short or long.</summary>
    internal abstract CallOutcome Invoke(ref NetReader reader, CallContext context);

    private protected static CallOutcome Check(ref NetReader r) =>
        r.Failed ? CallOutcome.Short : r.Remaining > 0 ? CallOutcome.Long : CallOutcome.Ok;

    private protected static void RequireSupported<T>()
    {
        if (!NetCodec<T>.IsSupported) throw new NotSupportedException($"{typeof(T).Name} cannot be a network call argument.");
    }

    public override string ToString() => $"{Behaviour.GetType().Name} call {Index}";
}

[Flags]
internal enum CallRoute : byte
{
    None = 0,
    Remote = 1,
    Local = 2,
}

internal enum CallOutcome : byte
{
    Ok,
    Short,
    Long,
}
