/*
 * Encodes a texture by writing the signature, then the IHDR, IDAT and IEND chunks in that order.
 * Write deflates all the rows into memory first, because a chunk's length comes before its data.
 * WriteChunk frames each chunk and seals it with Crc, which works from a table built once;
 * PngReader calls the same Crc to check files.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Tests.Art;

/// <summary>Writes a texture as an 8-bit RGBA PNG, so drawn art can be opened and looked at.</summary>
internal static class PngWriter
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static void Write(Texture tex, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), tex.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), tex.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the ZLibStream writes its last block and checksum, so this scope has to end
        // before raw is read; leaveOpen keeps raw open afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + tex.Width * 4];
            for (var y = 0; y < tex.Height; y++)
            {
                row[0] = 0; // no filter
                for (var x = 0; x < tex.Width; x++)
                {
                    var c = tex[x, y];
                    row[1 + x * 4] = c.R;
                    row[2 + x * 4] = c.G;
                    row[3 + x * 4] = c.B;
                    row[4 + x * 4] = c.A;
                }
                z.Write(row);
            }
        }
        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", []);
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var buf = new byte[4 + 4 + data.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        for (var i = 0; i < 4; i++) buf[4 + i] = (byte)type[i];
        data.CopyTo(buf, 8);
        // The length field counts the data alone, while the CRC also covers the type. The empty
        // IEND chunk gets length 0 and CRC 0xAE426082.
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(8 + data.Length), Crc(buf.AsSpan(4, 4 + data.Length)));
        s.Write(buf);
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Eight shift steps, one per bit of the index. For n = 128 seven plain shifts leave 1,
            // and the eighth yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
