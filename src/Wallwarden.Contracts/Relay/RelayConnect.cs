namespace Wallwarden.Contracts.Relay;

/// <summary>Why the relay refused a connect or ended a link; sent as the library's reject or disconnect data.</summary>
public enum RelayClose : byte
{
    MalformedToken = 1,
    TamperedToken = 2,
    ExpiredToken = 3,
    WrongAllocation = 4,
    UnknownAllocation = 5,
    SlotTaken = 6,
    KeyMismatch = 7,

    HostLeft = 16,
    Kicked = 17,
    AllocationExpired = 18,
    Silent = 19,
    RelayStopping = 20,
}

/// <summary>
/// The payload of a connect to the relay: version 1, the allocation the peer asks for (16),
/// then its connect token. The relay's refusals and closes carry a marker byte and a <see cref="RelayClose"/>.
/// </summary>
public static class RelayConnect
{
    public const byte Version = 1;
    public const byte CloseMarker = 0xA5;

    public static byte[] Payload(Guid allocationId, ReadOnlySpan<byte> token)
    {
        var bytes = new byte[17 + token.Length];
        bytes[0] = Version;
        allocationId.TryWriteBytes(bytes.AsSpan(1, 16));
        token.CopyTo(bytes.AsSpan(17));
        return bytes;
    }

    public static bool TryRead(ReadOnlySpan<byte> payload, out Guid allocationId, out ReadOnlySpan<byte> token)
    {
        allocationId = default;
        token = default;
        if (payload.Length < 18 || payload[0] != Version) return false;
        allocationId = new Guid(payload.Slice(1, 16));
        token = payload[17..];
        return true;
    }

    public static byte[] CloseData(RelayClose reason) => [CloseMarker, (byte)reason];

    public static bool TryReadClose(ReadOnlySpan<byte> data, out RelayClose reason)
    {
        reason = default;
        if (data.Length != 2 || data[0] != CloseMarker || !Enum.IsDefined((RelayClose)data[1])) return false;
        reason = (RelayClose)data[1];
        return true;
    }

    /// <summary>A sentence for the log.</summary>
    public static string Describe(RelayClose reason) => reason switch
    {
        RelayClose.MalformedToken => "the connect token is malformed",
        RelayClose.TamperedToken => "the connect token's signature does not match",
        RelayClose.ExpiredToken => "the connect token has expired",
        RelayClose.WrongAllocation => "the connect token is for another allocation",
        RelayClose.UnknownAllocation => "the allocation is unknown or already freed",
        RelayClose.SlotTaken => "that slot of the allocation is already taken",
        RelayClose.KeyMismatch => "the link key does not belong to the connect token",
        RelayClose.HostLeft => "the host left",
        RelayClose.Kicked => "the host removed this peer",
        RelayClose.AllocationExpired => "nobody joined the allocation in time",
        RelayClose.Silent => "nothing arrived from this peer for too long",
        RelayClose.RelayStopping => "the relay is stopping",
        _ => "unknown reason",
    };
}
