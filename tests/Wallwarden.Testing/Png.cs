/*
 * Writes and reads PNG data without an imaging library, using ZLibStream for the compressed part.
 * Writing enlarges the pixels, packs them into one compressed buffer and emits three chunks
 * through WriteChunk. Reading goes from Read to Decode, which walks the chunks, gathers the
 * compressed data, inflates it as a whole and restores each row through Unfilter and Paeth. Both
 * directions share the signature and the Crc routine, whose lookup table is built once when the
 * type is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Testing;

/// <summary>
/// PNG files for the tests: writes 8-bit RGBA (unfiltered, one data chunk) so drawn frames and
/// art can be opened and looked at, and reads back 8-bit RGB or RGBA, not interlaced, with
/// every row filter and every chunk's checksum checked (the game's own screenshots included).
/// </summary>
public static class Png
{
    private static readonly byte[] s_signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>Writes row-major pixels, top row first, each enlarged to <paramref name="zoom"/> × <paramref name="zoom"/>.</summary>
    public static void Write(string path, int width, int height, Color[] pixels, int zoom = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(zoom, 1);
        // The length must match exactly, since the index computed below trusts width and height.
        // This is the unzoomed size: a 3 × 2 image needs 6 pixels whatever the zoom.
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels do not make {width} × {height}.", nameof(pixels));
        var w = width * zoom;
        var h = height * zoom;
        using var raw = new MemoryStream();
        // Closing the compressor writes out its last block and checksum, so this block must end
        // before raw.ToArray() is called.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One buffer serves every row. Byte 0 is the row's filter type and is never written,
            // so it stays 0 (unfiltered); pixel bytes start at index 1.
            var row = new byte[1 + w * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // Integer division maps an enlarged position back to its source pixel. With
                    // width 3 and zoom 2, x = 5 and y = 3 give 1 * 3 + 2 = 5, the last pixel of
                    // the second row.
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
        // Bytes 10 to 12 keep their zeros: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        file.Write(s_signature);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", []);
    }

    /// <summary>Writes a texture's pixels.</summary>
    public static void Write(string path, Texture texture, int zoom = 1) => Write(path, texture.Width, texture.Height, texture.Pixels, zoom);

    /// <summary>Reads a PNG file into a texture.</summary>
    /// <exception cref="InvalidDataException">Not a PNG this reader takes, or damaged.</exception>
    public static Texture Read(string path)
    {
        var (width, height, pixels) = Decode(File.ReadAllBytes(path));
        var tex = new Texture(width, height);
        pixels.CopyTo(tex.Pixels, 0);
        return tex;
    }

    /// <summary>Decodes PNG bytes to row-major pixels, top row first.</summary>
    /// <exception cref="InvalidDataException">Not a PNG this reader takes, or damaged.</exception>
    public static (int Width, int Height, Color[] Pixels) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(s_signature)) throw new InvalidDataException("Not a PNG signature.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk takes 12 bytes besides its data: length, type and CRC, 4 each. The loop also
        // ends when fewer than 12 bytes are left, so a file that stops cleanly before IEND is
        // still decoded.
        for (var at = 8; at + 12 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The length is read as signed, so a field with its top bit set shows up as negative
            // and is refused here.
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("A chunk runs past the end of the file.");
            var typeAndData = file.AsSpan(at + 4, 4 + length);
            // The checksum covers the type and the data but not the length field.
            if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length)) != Crc(typeAndData)) throw new InvalidDataException("Bad chunk CRC.");
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            // Step to the next chunk before looking at this one, so chunk types not handled below
            // are simply passed over.
            at += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var (depth, colour, interlace) = (data[8], data[9], data[12]);
                if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                    throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}.");
                // Also serves as the mark that a header was seen: it stays 0 until IHDR has been
                // accepted.
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header.");

        var stride = width * channels;
        // Each row is preceded by its filter byte. A 2 × 2 RGB image has a stride of 6 and
        // inflates to (6 + 1) * 2 = 14 bytes.
        var raw = new byte[(stride + 1) * height];
        // The data chunks form one compressed stream that may be split anywhere, so they are
        // joined first and inflated from the start.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new Color[width * height];
        // Starts as zeros, which is what the filters expect above the first row. After each row
        // the two buffers swap, so the restored row becomes the one above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(raw[y * (stride + 1)], row, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                pixels[y * width + x] = new Color(row[p], row[p + 1], row[p + 2], channels == 4 ? row[p + 3] : (byte)255);
            }
            (previous, row) = (row, previous);
        }
        return (width, height, pixels);
    }

    /// <summary>
    /// Restores a row in place, left to right: row[i - bpp] must already be restored when it is
    /// used. Sums wrap at 256. With filter 1 and RGB, the bytes 10, 20, 30, 5, 5, 5 become 10, 20,
    /// 30, 15, 25, 35. Neighbours to the left of the first pixel count as 0.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] up, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0, above = up[i], corner = i >= bpp ? up[i - bpp] : 0;
            row[i] += filter switch
            {
                0 => 0,
                1 => (byte)left,
                2 => (byte)above,
                3 => (byte)((left + above) / 2),
                4 => Paeth(left, above, corner),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, above and corner lies nearest to left + above - corner; ties go to
    /// left, then above. For 10, 20 and 10 the estimate is 20, so above wins with distance 0.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>
    /// The length field counts only the data, while the CRC runs over type and data together, hence
    /// the joined array. The type must be four ASCII characters.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var buf = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        var typeAndData = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(typeAndData));
        s.Write(buf);
    }

    /// <summary>
    /// Standard CRC-32: start from all ones, fold in one byte at a time through the table, invert
    /// at the end. The ASCII text 123456789 gives 0xCBF43926.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is the result of pushing the byte n through eight single-bit steps. For n = 128,
    /// seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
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
