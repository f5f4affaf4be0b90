using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Tests.Net;

/// <summary>Collects what a transport hands over, for tests that speak the wire format by hand.</summary>
internal sealed class TransportRecorder : INetTransportListener
{
    public List<ulong> Connected { get; } = [];

    public List<(ulong Connection, NetDisconnectReason Reason)> Disconnected { get; } = [];

    public List<(ulong Connection, NetChannel Channel, byte[] Data)> Received { get; } = [];

    public void OnConnected(ulong connection) => Connected.Add(connection);

    public void OnDisconnected(ulong connection, NetDisconnectReason reason) => Disconnected.Add((connection, reason));

    public void OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet) => Received.Add((connection, channel, packet.ToArray()));
}
