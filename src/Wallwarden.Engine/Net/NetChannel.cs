namespace Wallwarden.Engine.Net;

/// <summary>The two channels every transport carries.</summary>
public enum NetChannel : byte
{
    /// <summary>Every message arrives, in the order sent: spawns, despawns, owners and calls.</summary>
    ReliableOrdered = 0,

    /// <summary>May be lost or reordered; for frequent state that the next one replaces (unit states).</summary>
    Unreliable = 1,
}
