namespace Wallwarden.Engine.Net;

/// <summary>A network call with 0 arguments; see <see cref="NetworkBehaviour"/>.</summary>
public sealed class NetCall : RemoteCall
{
    private readonly Action<CallContext> _handler;

    /// <exception cref="NotSupportedException">An argument type has no network encoding.</exception>
    internal NetCall(NetworkBehaviour behaviour, bool isServerCall, NetChannel channel, Action<CallContext> handler)
        : base(behaviour, isServerCall, channel)
    {
        _handler = handler;
    }

    /// <summary>Sends the call (see <see cref="NetworkBehaviour"/> for where it runs); a call that cannot go out is counted in <see cref="NetStats.NotSent"/>.</summary>
    public void Send()
    {
        var route = BeginSend(out _);
        if ((route & CallRoute.Remote) != 0)
        {
            EndSend();
        }
        if ((route & CallRoute.Local) != 0) _handler(LocalContext);
    }

    internal override CallOutcome Invoke(ref NetReader reader, CallContext context)
    {
        var outcome = Check(ref reader);
        if (outcome == CallOutcome.Ok) _handler(context);
        return outcome;
    }
}

/// <summary>A network call with 1 argument; see <see cref="NetworkBehaviour"/>.</summary>
public sealed class NetCall<T1> : RemoteCall
{
    private readonly Action<T1, CallContext> _handler;

    /// <exception cref="NotSupportedException">An argument type has no network encoding.</exception>
    internal NetCall(NetworkBehaviour behaviour, bool isServerCall, NetChannel channel, Action<T1, CallContext> handler)
        : base(behaviour, isServerCall, channel)
    {
        RequireSupported<T1>();
        _handler = handler;
    }

    /// <summary>Sends the call (see <see cref="NetworkBehaviour"/> for where it runs); a call that cannot go out is counted in <see cref="NetStats.NotSent"/>.</summary>
    /// <exception cref="ArgumentException">A string argument is longer than <see cref="NetWriter.MaxStringBytes"/> bytes.</exception>
    public void Send(T1 a1)
    {
        var route = BeginSend(out var w);
        if ((route & CallRoute.Remote) != 0)
        {
            NetCodec<T1>.Write(w!, a1);
            EndSend();
        }
        if ((route & CallRoute.Local) != 0) _handler(a1, LocalContext);
    }

    internal override CallOutcome Invoke(ref NetReader reader, CallContext context)
    {
        var a1 = NetCodec<T1>.Read(ref reader);
        var outcome = Check(ref reader);
        if (outcome == CallOutcome.Ok) _handler(a1, context);
        return outcome;
    }
}

/// <summary>A network call with 2 arguments; see <see cref="NetworkBehaviour"/>.</summary>
public sealed class NetCall<T1, T2> : RemoteCall
{
    private readonly Action<T1, T2, CallContext> _handler;

    /// <exception cref="NotSupportedException">An argument type has no network encoding.</exception>
    internal NetCall(NetworkBehaviour behaviour, bool isServerCall, NetChannel channel, Action<T1, T2, CallContext> handler)
        : base(behaviour, isServerCall, channel)
    {
        RequireSupported<T1>();
        RequireSupported<T2>();
        _handler = handler;
    }

    /// <summary>Sends the call (see <see cref="NetworkBehaviour"/> for where it runs); a call that cannot go out is counted in <see cref="NetStats.NotSent"/>.</summary>
    /// <exception cref="ArgumentException">A string argument is longer than <see cref="NetWriter.MaxStringBytes"/> bytes.</exception>
    public void Send(T1 a1, T2 a2)
    {
        var route = BeginSend(out var w);
        if ((route & CallRoute.Remote) != 0)
        {
            NetCodec<T1>.Write(w!, a1);
            NetCodec<T2>.Write(w!, a2);
            EndSend();
        }
        if ((route & CallRoute.Local) != 0) _handler(a1, a2, LocalContext);
    }

    internal override CallOutcome Invoke(ref NetReader reader, CallContext context)
    {
        var a1 = NetCodec<T1>.Read(ref reader);
        var a2 = NetCodec<T2>.Read(ref reader);
        var outcome = Check(ref reader);
        if (outcome == CallOutcome.Ok) _handler(a1, a2, context);
        return outcome;
    }
}

/// <summary>A network call with 3 arguments; see <see cref="NetworkBehaviour"/>.</summary>
public sealed class NetCall<T1, T2, T3> : RemoteCall
{
    private readonly Action<T1, T2, T3, CallContext> _handler;

    /// <exception cref="NotSupportedException">An argument type has no network encoding.</exception>
    internal NetCall(NetworkBehaviour behaviour, bool isServerCall, NetChannel channel, Action<T1, T2, T3, CallContext> handler)
        : base(behaviour, isServerCall, channel)
    {
        RequireSupported<T1>();
        RequireSupported<T2>();
        RequireSupported<T3>();
        _handler = handler;
    }

    /// <summary>Sends the call (see <see cref="NetworkBehaviour"/> for where it runs); a call that cannot go out is counted in <see cref="NetStats.NotSent"/>.</summary>
    /// <exception cref="ArgumentException">A string argument is longer than <see cref="NetWriter.MaxStringBytes"/> bytes.</exception>
    public void Send(T1 a1, T2 a2, T3 a3)
    {
        var route = BeginSend(out var w);
        if ((route & CallRoute.Remote) != 0)
        {
            NetCodec<T1>.Write(w!, a1);
            NetCodec<T2>.Write(w!, a2);
            NetCodec<T3>.Write(w!, a3);
            EndSend();
        }
        if ((route & CallRoute.Local) != 0) _handler(a1, a2, a3, LocalContext);
    }

    internal override CallOutcome Invoke(ref NetReader reader, CallContext context)
    {
        var a1 = NetCodec<T1>.Read(ref reader);
        var a2 = NetCodec<T2>.Read(ref reader);
        var a3 = NetCodec<T3>.Read(ref reader);
        var outcome = Check(ref reader);
        if (outcome == CallOutcome.Ok) _handler(a1, a2, a3, context);
        return outcome;
    }
}

/// <summary>A network call with 4 arguments; see <see cref="NetworkBehaviour"/>.</summary>
public sealed class NetCall<T1, T2, T3, T4> : RemoteCall
{
    private readonly Action<T1, T2, T3, T4, CallContext> _handler;

    /// <exception cref="NotSupportedException">An argument type has no network encoding.</exception>
    internal NetCall(NetworkBehaviour behaviour, bool isServerCall, NetChannel channel, Action<T1, T2, T3, T4, CallContext> handler)
        : base(behaviour, isServerCall, channel)
    {
        RequireSupported<T1>();
        RequireSupported<T2>();
        RequireSupported<T3>();
        RequireSupported<T4>();
        _handler = handler;
    }

    /// <summary>Sends the call (see <see cref="NetworkBehaviour"/> for where it runs); a call that cannot go out is counted in <see cref="NetStats.NotSent"/>.</summary>
    /// <exception cref="ArgumentException">A string argument is longer than <see cref="NetWriter.MaxStringBytes"/> bytes.</exception>
    public void Send(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var route = BeginSend(out var w);
        if ((route & CallRoute.Remote) != 0)
        {
            NetCodec<T1>.Write(w!, a1);
            NetCodec<T2>.Write(w!, a2);
            NetCodec<T3>.Write(w!, a3);
            NetCodec<T4>.Write(w!, a4);
            EndSend();
        }
        if ((route & CallRoute.Local) != 0) _handler(a1, a2, a3, a4, LocalContext);
    }

    internal override CallOutcome Invoke(ref NetReader reader, CallContext context)
    {
        var a1 = NetCodec<T1>.Read(ref reader);
        var a2 = NetCodec<T2>.Read(ref reader);
        var a3 = NetCodec<T3>.Read(ref reader);
        var a4 = NetCodec<T4>.Read(ref reader);
        var outcome = Check(ref reader);
        if (outcome == CallOutcome.Ok) _handler(a1, a2, a3, a4, context);
        return outcome;
    }
}
