namespace Wallwarden.Game.Art;

/// <summary>
/// Position-hashed noise and ordered dither for procedural art. Hashing the coordinates
/// (rather than drawing from a running random source) keeps every pixel the same however
/// the drawing code is reordered.
/// </summary>
internal static class ArtNoise
{
    private static readonly byte[] s_bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    public static uint Hash(int x, int y, int seed)
    {
        var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        return h ^ (h >> 15);
    }

    /// <summary>A value in [0, 1) for a cell.</summary>
    public static float Unit(int x, int y, int seed) => (Hash(x, y, seed) >> 8) / 16777216f;

    /// <summary>True with the given chance for a cell.</summary>
    public static bool Chance(int x, int y, int seed, float chance) => Unit(x, y, seed) < chance;

    /// <summary>Smooth 1-D value noise in [0, 1): hashed knots every <paramref name="period"/> pixels, eased between.</summary>
    public static float Smooth(int x, int period, int seed)
    {
        var k = (int)Math.Floor(x / (double)period);
        var t = (x - k * period) / (float)period;
        t = t * t * (3f - 2f * t);
        var a = Unit(k, 0, seed);
        var b = Unit(k + 1, 0, seed);
        return a + (b - a) * t;
    }

    /// <summary>Ordered (4x4 Bayer) dither: true where a pixel should take the second colour at this coverage.</summary>
    public static bool Dither(int x, int y, float coverage) => s_bayer[(y & 3) * 4 + (x & 3)] < coverage * 16f;
}
