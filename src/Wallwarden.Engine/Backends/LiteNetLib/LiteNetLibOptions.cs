using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Backends.LiteNetLib;

/// <summary>Settings of a <see cref="LiteNetLibTransport"/>.</summary>
public sealed record LiteNetLibOptions
{
    /// <summary>Client: the host (or relay) to connect to. Host: the address to listen on.</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>Client: the port to connect to. Host: the port to listen on, 0 for any free one (see <see cref="LiteNetLibTransport.LocalPort"/>).</summary>
    public int Port { get; init; }

    /// <summary>
    /// Milliseconds between the library's send and resend ticks. The library's default of
    /// 15 ms adds tens of milliseconds to a round trip; 1 ms costs a little CPU and keeps it short.
    /// </summary>
    public int UpdateTimeMs { get; init; } = 1;

    /// <summary>
    /// Wake the library's sender at every flush (once per step), so a message leaves at once
    /// instead of at the next tick; false leaves all sending to the tick.
    /// </summary>
    public bool SendOnFlush { get; init; } = true;

    /// <summary>Milliseconds of silence after which a connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>Milliseconds a client keeps trying to connect before it gives up.</summary>
    public int ConnectTimeoutMs { get; init; } = 5000;

    /// <summary>Host: connections accepted at once; more are refused.</summary>
    public int MaxClients { get; init; } = 8;

    /// <summary>Seals every datagram and carries the connect token (the encrypted relay); null sends in the clear.</summary>
    public ILinkSecurity? Security { get; init; }
}
