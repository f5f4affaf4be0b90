using System.Text;

namespace Wallwarden.Contracts.Relay;

public enum RelayFrameKind : byte
{
    /// <summary>Payload for a peer: to it when a peer sends, from it when the relay delivers.</summary>
    Data = 1,

    /// <summary>Relay to peer: another peer of the allocation is here (the host is client 0).</summary>
    PeerJoined = 2,

    /// <summary>Relay to peer: a peer of the allocation is gone, and why.</summary>
    PeerLeft = 3,

    /// <summary>Host to relay: remove this guest.</summary>
    Kick = 4,
}

/// <summary>Why a peer left, as the relay tells the others.</summary>
public enum RelayLeave : byte
{
    Left = 1,
    TimedOut = 2,
    Kicked = 3,
    Silent = 4,
}

/// <summary>
/// What travels inside a sealed link: kind (1), client id (1: 0 is the host, guests are their
/// slots), then the rest. Data carries its payload as it stands; PeerJoined the player id
/// (length and ASCII); PeerLeft one <see cref="RelayLeave"/>; Kick nothing.
/// </summary>
public static class RelayFrames
{
    public const int HeaderSize = 2;
    public const ulong HostClientId = 0;

    public static void WriteHeader(Span<byte> buffer, RelayFrameKind kind, int clientId)
    {
        buffer[0] = (byte)kind;
        buffer[1] = checked((byte)clientId);
    }

    public static byte[] PeerJoined(int clientId, string playerId)
    {
        var bytes = new byte[HeaderSize + 1 + playerId.Length];
        WriteHeader(bytes, RelayFrameKind.PeerJoined, clientId);
        bytes[2] = checked((byte)playerId.Length);
        Encoding.ASCII.GetBytes(playerId, bytes.AsSpan(3));
        return bytes;
    }

    public static byte[] PeerLeft(int clientId, RelayLeave reason) => [(byte)RelayFrameKind.PeerLeft, checked((byte)clientId), (byte)reason];

    public static byte[] Kick(int clientId) => [(byte)RelayFrameKind.Kick, checked((byte)clientId)];

    /// <summary>Splits a frame; false for an unknown kind or a body of the wrong shape.</summary>
    public static bool TryRead(ReadOnlySpan<byte> frame, out RelayFrameKind kind, out int clientId, out ReadOnlySpan<byte> body)
    {
        kind = default;
        clientId = 0;
        body = default;
        if (frame.Length < HeaderSize) return false;
        kind = (RelayFrameKind)frame[0];
        clientId = frame[1];
        body = frame[HeaderSize..];
        return kind switch
        {
            RelayFrameKind.Data => true,
            RelayFrameKind.PeerJoined => body.Length >= 1 && body.Length == 1 + body[0] && Ascii.IsValid(body[1..]),
            RelayFrameKind.PeerLeft => body.Length == 1 && Enum.IsDefined((RelayLeave)body[0]),
            RelayFrameKind.Kick => body.Length == 0,
            _ => false,
        };
    }

    public static string PlayerIdOf(ReadOnlySpan<byte> peerJoinedBody) => Encoding.ASCII.GetString(peerJoinedBody[1..]);
}
