namespace Wallwarden.Engine.Net;

/// <summary>Receives a transport's events during <see cref="INetTransport.Poll"/>.</summary>
public interface INetTransportListener
{
    void OnConnected(ulong connection);

    void OnDisconnected(ulong connection, NetDisconnectReason reason);

    /// <summary>The span is valid only during the call.</summary>
    void OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet);
}
