namespace Wallwarden.Engine.Net;

/// <summary>
/// Traffic and drop counters of one network manager. Every message that is not acted on is
/// counted under exactly one reason; nothing on the receive path throws.
/// </summary>
public sealed class NetStats
{
    public long PacketsSent { get; internal set; }

    public long PacketsReceived { get; internal set; }

    public long BytesSent { get; internal set; }

    public long BytesReceived { get; internal set; }

    public long MessagesSent { get; internal set; }

    public long MessagesReceived { get; internal set; }

    /// <summary>A length prefix that runs past the packet, or an unreadable header: the rest of the packet is dropped.</summary>
    public int Malformed { get; internal set; }

    /// <summary>A message kind this version does not know.</summary>
    public int UnknownKind { get; internal set; }

    /// <summary>A payload that ended before its last field.</summary>
    public int ShortPayload { get; internal set; }

    /// <summary>A payload with bytes left over after its last field.</summary>
    public int LongPayload { get; internal set; }

    /// <summary>A known message from the wrong side, on the wrong channel or at the wrong time.</summary>
    public int WrongDirection { get; internal set; }

    /// <summary>A call or despawn for an object that is not (or no longer) spawned here.</summary>
    public int UnknownObject { get; internal set; }

    /// <summary>A call index the object does not have.</summary>
    public int UnknownCall { get; internal set; }

    /// <summary>A spawn of a template id nobody registered, or a second spawn of a live id.</summary>
    public int BadSpawn { get; internal set; }

    /// <summary>A server call from a client that does not own the object.</summary>
    public int Refused { get; internal set; }

    /// <summary>A call made while it could not be sent (not spawned, not connected, a guest sending a client call, too big).</summary>
    public int NotSent { get; internal set; }

    /// <summary>A call handler that threw; the error is logged and the next message goes on.</summary>
    public int HandlerErrors { get; internal set; }

    /// <summary>Every received message that was dropped, whatever the reason.</summary>
    public int Dropped => Malformed + UnknownKind + ShortPayload + LongPayload + WrongDirection + UnknownObject + UnknownCall + BadSpawn + Refused;

    public void Reset()
    {
        PacketsSent = PacketsReceived = BytesSent = BytesReceived = MessagesSent = MessagesReceived = 0;
        Malformed = UnknownKind = ShortPayload = LongPayload = WrongDirection = UnknownObject = UnknownCall = BadSpawn = Refused = NotSent = HandlerErrors = 0;
    }
}
