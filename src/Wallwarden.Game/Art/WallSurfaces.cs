using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Repeating wall surfaces. Every pattern repeats on a period that divides the 40-pixel
/// segment height, so segments of one look stack in any order without a visible seam.
/// </summary>
internal static class WallSurfaces
{
    /// <summary>Upright logs, six pixels each: lit left edge, a dark seam on the right, bark marks.</summary>
    public static void Logs(PixelPainter p, int x0, int y0, int x1, int y1, int seed)
    {
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var k = Mod(x - 3, 6);
                var log = (x - 3 - k) / 6;
                var c = k switch
                {
                    0 => Palette.Tan,
                    4 => Palette.Brown,
                    5 => Palette.Ink,
                    _ => Palette.Rust,
                };
                // Short bark streaks, placed per log so they stay vertical.
                if (k is 2 or 3 && ArtNoise.Chance(log * 2 + k, y / 3, seed, 0.16f)) c = Palette.Brown;
                if (k == 1 && ArtNoise.Chance(log, y / 2, seed + 1, 0.12f)) c = Palette.Tan;
                p.Set(x, y, c);
            }
    }

    /// <summary>Squared timbers laid flat, five pixels a course.</summary>
    public static void Beams(PixelPainter p, int x0, int y0, int x1, int y1, int seed)
    {
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var r = Mod(y, 5);
                var course = (y - r) / 5;
                // Butt joints between timbers, staggered per course.
                var joint = Mod(x + course * 13 + (int)(ArtNoise.Hash(course, 0, seed) % 7), 23) == 0;
                var c = r switch
                {
                    0 => Palette.Tan,
                    3 => Palette.Brown,
                    4 => Palette.Ink,
                    _ => Palette.Rust,
                };
                if (joint && r < 4) c = Palette.Brown;
                else if (r is 1 or 2 && ArtNoise.Chance(x / 3, y, seed + course, 0.1f)) c = Palette.Brown;
                p.Set(x, y, c);
            }
    }

    /// <summary>Coursed stone blocks: lit top and left edges, shaded bottom and right, mortar between.</summary>
    public static void Ashlar(PixelPainter p, int x0, int y0, int x1, int y1, StoneColors s, int seed, int course = 8, int minLen = 8, int maxLen = 14)
    {
        for (var y = y0; y <= y1; y++)
        {
            var r = Mod(y, course);
            var ci = (y - r) / course;
            var start = x0 - (int)(ArtNoise.Hash(ci, 1, seed) % (uint)maxLen);
            while (start <= x1)
            {
                var len = minLen + (int)(ArtNoise.Hash(ci, start, seed) % (uint)(maxLen - minLen + 1));
                var end = start + len; // joint column
                var body = ArtNoise.Chance(ci, start, seed + 7, 0.18f) ? s.Shade : s.Body;
                for (var x = Math.Max(x0, start); x <= Math.Min(x1, end); x++)
                {
                    Color c;
                    if (r == course - 1 || x == end) c = s.Mortar;
                    else if (r == 0 || x == start) c = s.Lit;
                    else if (r == course - 2 || x == end - 1) c = s.Shade;
                    else c = ArtNoise.Chance(x, y, seed + 3, 0.05f) ? s.Shade : body;
                    p.Set(x, y, c);
                }
                start = end + 1;
            }
        }
    }

    /// <summary>A riveted iron strap across the wall.</summary>
    public static void IronBand(PixelPainter p, int x0, int x1, int y, int h)
    {
        for (var x = x0; x <= x1; x++)
        {
            p.Set(x, y, Palette.Silver);
            for (var j = 1; j < h - 1; j++) p.Set(x, y + j, Palette.Ash);
            p.Set(x, y + h - 1, Palette.Stone);
            p.Set(x, y + h, Palette.Ink);
        }
        for (var x = x0 + 3; x <= x1 - 2; x += 7)
        {
            p.Set(x, y + h / 2, Palette.White);
            p.Set(x + 1, y + h / 2, Palette.Stone);
            p.Set(x, y + h / 2 + 1, Palette.Stone);
        }
    }

    /// <summary>A gilded moulding: cream highlight, gold, orange underside.</summary>
    public static void GoldBand(PixelPainter p, int x0, int x1, int y)
    {
        for (var x = x0; x <= x1; x++)
        {
            p.Set(x, y, Palette.Cream);
            p.Set(x, y + 1, Palette.Gold);
            p.Set(x, y + 2, Mod(x, 4) == 0 ? Palette.Tan : Palette.Orange);
            p.Set(x, y + 3, Palette.Ink);
        }
    }

    public static int Mod(int a, int m) => ((a % m) + m) % m;
}
