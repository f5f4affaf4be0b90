namespace Wallwarden.Engine.Net;

/// <summary>
/// Moves packets between a host and its clients. A host numbers its client connections from
/// 1; on a client the connection to the host is <see cref="ServerConnection"/>. Everything
/// a transport reports reaches the listener inside <see cref="Poll"/>, on the caller's
/// (main) thread. A packet handed to <see cref="Send"/> is copied before it returns.
/// </summary>
public interface INetTransport : IDisposable
{
    /// <summary>The client side's id for its connection to the host.</summary>
    public const ulong ServerConnection = 0;

    /// <summary>Largest packet <see cref="Send"/> takes on this channel; reliable packets past it are split by the transport.</summary>
    int MaxPacketSize(NetChannel channel);

    /// <summary>Starts accepting clients; false (with a log line) when it cannot.</summary>
    bool StartHost();

    /// <summary>Starts connecting to the host; the outcome comes later as a connect or a disconnect event.</summary>
    bool StartClient();

    void Send(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet);

    /// <summary>Ends one connection in an orderly way; the other side hears <see cref="NetDisconnectReason.RemoteClosed"/>.</summary>
    void Disconnect(ulong connection);

    /// <summary>Hands over what arrived since the last poll.</summary>
    void Poll(INetTransportListener listener);

    /// <summary>Pushes out what was sent this frame without waiting for the transport's own tick.</summary>
    void Flush();

    /// <summary>Closes every connection and stops; no events follow.</summary>
    void Shutdown();
}
