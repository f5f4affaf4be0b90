/*
 * Encodes an array of colours as one PNG file. Write packs the pixels into compressed rows in
 * memory, then writes the signature and the IHDR, IDAT and IEND chunks in that order. Chunk frames
 * each of them with its length, type and checksum, storing numbers through BigEndian and taking
 * the checksum from a table that is built once for the type.
 */
using System.IO.Compression;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.Tests.Support;

/// <summary>Writes RGBA pixels as a PNG (for looking at rendered frames), optionally enlarged by a whole number.</summary>
public static class PngWriter
{
    private static readonly uint[] s_crc = MakeCrcTable();

    public static void Write(string path, int width, int height, Color[] pixels, int zoom = 1)
    {
        var w = width * zoom;
        var h = height * zoom;
        using var raw = new MemoryStream();
        // Disposing the compressor flushes its last bytes, so this block must end before
        // raw.ToArray() is called; leaveOpen keeps raw usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Byte 0 of a row is the PNG filter type and stays 0 (no filter), so pixel data starts
            // at index 1.
            var row = new byte[1 + w * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // Integer division repeats source pixels: with zoom 2, output columns 6 and 7
                    // both read source column 3.
                    var c = pixels[y / zoom * width + x / zoom];
                    var i = 1 + x * 4;
                    row[i] = c.R;
                    row[i + 1] = c.G;
                    row[i + 2] = c.B;
                    row[i + 3] = c.A;
                }
                z.Write(row);
            }
        }
        using var f = File.Create(path);
        f.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)w);
        BigEndian(ihdr, 4, (uint)h);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        // The checksum covers the type and the data but not the length, hence the start at 4.
        for (var i = 4; i < 8; i++) crc = s_crc[(crc ^ head[i]) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = s_crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BigEndian(tail, 0, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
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
