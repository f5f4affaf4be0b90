/*
 * Decodes a PNG file into a Texture in two passes. The first walks the chunks from byte 8, takes
 * the size from IHDR and gathers the IDAT bytes; the second inflates those bytes and copies the
 * pixels row by row. The checksum comes from PngWriter.Crc, so writer and reader share one
 * routine.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Tests.Art;

/// <summary>Reads back the PNGs <see cref="PngWriter"/> makes (8-bit RGBA, unfiltered), checking every chunk's CRC.</summary>
internal static class PngReader
{
    public static Texture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan(0, 8).SequenceEqual((byte[])[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            throw new InvalidDataException("Not a PNG signature.");
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            // The CRC covers the type and the data but not the length, so the span starts after
            // the length.
            var typeAndData = bytes.AsSpan(at + 4, 4 + len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + len));
            if (crc != PngWriter.Crc(typeAndData)) throw new InvalidDataException("Bad chunk CRC.");
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
            }
            else if (type == "IDAT") idat.Write(data);
            // Twelve bytes frame the data: length, type and CRC. An IHDR of 13 bytes at offset 8
            // puts the next chunk at 33.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row has one filter byte before its pixels, so a width of 2 takes 9 bytes a row.
        var raw = new byte[height * (1 + width * 4)];
        z.ReadExactly(raw);
        var tex = new Texture(width, height);
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 4);
            if (raw[row] != 0) throw new InvalidDataException("Only unfiltered rows are expected.");
            for (var x = 0; x < width; x++)
            {
                var i = row + 1 + x * 4;
                tex[x, y] = new Color(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]);
            }
        }
        return tex;
    }
}
