/*
 * Encodes a pixel array as a PNG, enlarging it by a whole factor on the way. Write compresses the
 * scaled rows in memory, then emits the signature, IHDR, IDAT and IEND, the chunks through Chunk,
 * which adds length and CRC. The target folder must already exist, because File.Create does not
 * make it.
 */
using System.IO.Compression;
using System.Text;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Tests.Art.Units;

/// <summary>Writes RGBA pixels as a PNG (no filters, one IDAT chunk): enough to look at baked art.</summary>
internal static class PngFile
{
    private static readonly uint[] s_crc = BuildCrc();

    public static void Write(string path, Color[] px, int width, int height, int scale = 1)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Reused for each row. Byte 0 is never written, so it stays 0, the PNG mark for an
            // unfiltered row.
            var line = new byte[1 + width * scale * 4];
            for (var y = 0; y < height * scale; y++)
            {
                for (var x = 0; x < width * scale; x++)
                {
                    // Integer division repeats each pixel: at scale 3, output columns 0 to 2 read
                    // source column 0 and column 3 reads column 1.
                    var c = px[y / scale * width + x / scale];
                    var o = 1 + x * 4;
                    line[o] = c.R; line[o + 1] = c.G; line[o + 2] = c.B; line[o + 3] = c.A;
                }
                z.Write(line);
            }
        }
        using var f = File.Create(path);
        f.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        Put(ihdr, 0, (uint)(width * scale));
        Put(ihdr, 4, (uint)(height * scale));
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        Put(head, 0, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        // Starts at 4 to leave the length out; the same running value then carries on through the
        // data.
        for (var i = 4; i < 8; i++) crc = s_crc[(crc ^ head[i]) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = s_crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        Put(tail, 0, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    private static void Put(byte[] b, int o, uint v)
    {
        // PNG integers are big-endian, so 300 is stored as 0, 0, 1, 44.
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
