using System.Net;
using global::LiteNetLib.Layers;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Net;

namespace Wallwarden.Engine.Backends.LiteNetLib;

/// <summary>
/// Puts an <see cref="ILinkSecurity"/> under every datagram the library sends and receives.
/// A datagram that fails to open is dropped before the library sees it, and counted.
/// Runs on the library's threads.
/// </summary>
internal sealed class LinkSecurityLayer(ILinkSecurity security) : PacketLayerBase(security.Overhead)
{
    private long _rejected;
    private int _sealFailures;

    public long Rejected => Interlocked.Read(ref _rejected);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        int plain;
        try
        {
            plain = length > 0 && length <= data.Length ? security.Open(endPoint, data.AsSpan(0, length)) : -1;
        }
        catch (Exception)
        {
            plain = -1;
        }
        if (plain < 0 || plain > length)
        {
            Interlocked.Increment(ref _rejected);
            // The library drops a datagram whose length the layer set to 0.
            length = 0;
            return;
        }
        length = plain;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (data.Length - offset < length + ExtraPacketSizeForLayer)
        {
            var roomy = new byte[length + ExtraPacketSizeForLayer];
            Buffer.BlockCopy(data, offset, roomy, 0, length);
            data = roomy;
            offset = 0;
        }
        try
        {
            length = security.Seal(endPoint, data.AsSpan(offset, length + ExtraPacketSizeForLayer), length);
        }
        catch (Exception e)
        {
            // Never let a plain datagram out; an empty one is dropped by the other side.
            length = 0;
            if (Interlocked.Increment(ref _sealFailures) == 1) Log.Exception(e, "Network: sealing a datagram");
        }
    }
}
