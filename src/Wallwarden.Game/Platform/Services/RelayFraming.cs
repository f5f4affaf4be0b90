/*
 * Translates both ways between the contracts' relay frames and the types the engine's relay
 * transport works with. Outgoing headers are written into the caller's buffer; incoming frames and
 * close payloads are parsed by the contracts' helpers, then their kinds and reasons are mapped to
 * engine values. It holds no state, so one shared instance serves every connection.
 */
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Backends.LiteNetLib;
using Wallwarden.Engine.Net;
using EngineFrameKind = Wallwarden.Engine.Backends.LiteNetLib.RelayFrameKind;
using WireFrameKind = Wallwarden.Contracts.Relay.RelayFrameKind;

namespace Wallwarden.Game.Platform.Services;

/// <summary>The relay's frames (from the contracts) for the engine's relay transport.</summary>
public sealed class RelayFraming : IRelayFraming
{
    public static readonly RelayFraming Instance = new();

    public int HeaderSize => RelayFrames.HeaderSize;

    /// <summary>
    /// Peer ids are ulong in the engine but int on the wire; checked throws OverflowException above
    /// 2147483647 instead of addressing a different peer.
    /// </summary>
    public void WriteDataHeader(Span<byte> header, ulong peer) => RelayFrames.WriteHeader(header, WireFrameKind.Data, checked((int)peer));

    public int WriteKick(Span<byte> buffer, ulong peer)
    {
        RelayFrames.WriteHeader(buffer, WireFrameKind.Kick, checked((int)peer));
        // A kick is a header with no body, so the length to send is the header size alone.
        return RelayFrames.HeaderSize;
    }

    public RelayFrame Read(ReadOnlySpan<byte> frame)
    {
        if (!RelayFrames.TryRead(frame, out var kind, out var id, out var body)) return new RelayFrame(EngineFrameKind.Malformed, 0, default);
        // Any other kind that parses, a Kick included, is reported as Malformed with peer 0.
        return kind switch
        {
            WireFrameKind.Data => new RelayFrame(EngineFrameKind.Data, (ulong)id, body),
            WireFrameKind.PeerJoined => new RelayFrame(EngineFrameKind.PeerJoined, (ulong)id, default, RelayFrames.PlayerIdOf(body)),
            WireFrameKind.PeerLeft => new RelayFrame(EngineFrameKind.PeerLeft, (ulong)id, default, leftBecause: Leave((RelayLeave)body[0])),
            _ => new RelayFrame(EngineFrameKind.Malformed, 0, default),
        };
    }

    private static NetDisconnectReason Leave(RelayLeave why) => why switch
    {
        RelayLeave.Left => NetDisconnectReason.RemoteClosed,
        RelayLeave.Kicked => NetDisconnectReason.Kicked,
        _ => NetDisconnectReason.TimedOut,
    };

    public bool TryReadClose(ReadOnlySpan<byte> data, out NetDisconnectReason reason, out string description)
    {
        reason = default;
        description = "";
        if (!RelayConnect.TryReadClose(data, out var close)) return false;
        description = RelayConnect.Describe(close);
        // Closes not listed here become Refused.
        reason = close switch
        {
            RelayClose.HostLeft => NetDisconnectReason.RemoteClosed,
            RelayClose.Kicked => NetDisconnectReason.Kicked,
            RelayClose.AllocationExpired or RelayClose.Silent or RelayClose.RelayStopping => NetDisconnectReason.TimedOut,
            _ => NetDisconnectReason.Refused,
        };
        return true;
    }
}
