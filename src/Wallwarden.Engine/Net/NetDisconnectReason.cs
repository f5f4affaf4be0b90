namespace Wallwarden.Engine.Net;

/// <summary>Why a connection ended, as a transport reports it.</summary>
public enum NetDisconnectReason : byte
{
    /// <summary>This side shut the connection.</summary>
    Closed,

    /// <summary>The other side left in an orderly way.</summary>
    RemoteClosed,

    /// <summary>Nothing arrived for the transport's timeout: the link (ours or theirs) is gone.</summary>
    TimedOut,

    /// <summary>The connection never came up.</summary>
    ConnectionFailed,

    /// <summary>The other side (or the relay) refused us.</summary>
    Refused,

    /// <summary>The host removed this client.</summary>
    Kicked,

    /// <summary>The host speaks another version of the protocol.</summary>
    ProtocolMismatch,
}
