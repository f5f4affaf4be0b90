using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Backends.LiteNetLib;

public enum RelayFrameKind : byte
{
    /// <summary>Not a frame this side understands; dropped and counted.</summary>
    Malformed,

    /// <summary>A payload from (as delivered) or for (as sent) one peer.</summary>
    Data,

    /// <summary>Another peer of the match is at the relay: the host (id 0) for a guest, a guest for the host.</summary>
    PeerJoined,

    /// <summary>A peer of the match is gone.</summary>
    PeerLeft,
}

/// <summary>One frame as the relay sent it; the spans are valid only during the call that read it.</summary>
public readonly ref struct RelayFrame(RelayFrameKind kind, ulong peer, ReadOnlySpan<byte> payload, string? playerId = null, NetDisconnectReason leftBecause = default)
{
    public RelayFrameKind Kind { get; } = kind;

    public ulong Peer { get; } = peer;

    public ReadOnlySpan<byte> Payload { get; } = payload;

    /// <summary>For <see cref="RelayFrameKind.PeerJoined"/>: the peer's player id.</summary>
    public string? PlayerId { get; } = playerId;

    /// <summary>For <see cref="RelayFrameKind.PeerLeft"/>: why, as a transport reason.</summary>
    public NetDisconnectReason LeftBecause { get; } = leftBecause;
}

/// <summary>
/// The relay's wire format as a <see cref="RelayTransport"/> needs it: the header of a data
/// frame, the host's request to remove a guest, reading what the relay sends, and the reason
/// data the relay attaches when it refuses or ends a link. The relay's side of the format lives
/// with the services; the game implements this from it. Called on the polling thread.
/// </summary>
public interface IRelayFraming
{
    /// <summary>Bytes before the payload of a data frame.</summary>
    int HeaderSize { get; }

    /// <summary>Writes the header of a data frame for <paramref name="peer"/> (0: the host) into the first <see cref="HeaderSize"/> bytes.</summary>
    void WriteDataHeader(Span<byte> header, ulong peer);

    /// <summary>Writes the host's request to remove <paramref name="peer"/>; returns its length.</summary>
    int WriteKick(Span<byte> buffer, ulong peer);

    RelayFrame Read(ReadOnlySpan<byte> frame);

    /// <summary>What the relay's reject or disconnect data means; <paramref name="description"/> is for the log. Empty or foreign data gives false.</summary>
    bool TryReadClose(ReadOnlySpan<byte> data, out NetDisconnectReason reason, out string description);
}
