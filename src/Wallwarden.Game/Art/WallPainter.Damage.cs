/*
 * Turns a finished wall picture into a ruin by erasing and recolouring pixels in place. Paint
 * calls Damage after the first outline; Damage cuts the crown, then works up from the base
 * segment, biting the edges before adding cracks and soot. Crack and Soot test for opaque pixels,
 * so they depend on the holes being cut first.
 */
using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Art;

internal static partial class WallPainter
{
    /// <summary>
    /// Batters an intact wall: the crown knocked down to a jagged line, chunks bitten out of
    /// the edges, cracks and soot. The caller outlines again so every new edge gets ink.
    /// </summary>
    private static void Damage(PixelPainter p, int seed)
    {
        // Paint adds 1 to the seed for the enemy, so the two sides break differently.
        var rng = new RandomSource(seed);
        for (var x = 0; x < Width; x++)
        {
            // With both noises at 0.5 the line is 14 + (int)8.5 = 22, clearing rows 0 to 21.
            var line = 14 + (int)(ArtNoise.Smooth(x, 5, seed) * 14f + ArtNoise.Unit(x, 0, seed) * 3f);
            for (var y = 0; y < line; y++) p.Clear(x, y);
        }
        for (var i = 0; i < Segments; i++)
        {
            var top = SegmentTop(i);
            for (var b = rng.Range(1, 3); b > 0; b--)
            {
                var left = rng.Value < 0.5f;
                var ex = left ? 1 : Width - 2;
                var cy = top + rng.Range(4, SegmentHeight - 4);
                var r = rng.Range(4, 8);
                for (var y = cy - r - 2; y <= cy + r + 2; y++)
                    for (var x = ex - r - 2; x <= ex + r + 2; x++)
                    {
                        // The 1.6 flattens the bite: before noise, r = 5 reaches 5 columns
                        // sideways but under 4 rows up or down.
                        var d = MathF.Sqrt((x - ex) * (x - ex) + (y - cy) * (y - cy) * 1.6f);
                        if (d < r + ArtNoise.Unit(x, y, seed) * 2.5f) p.Clear(x, y);
                    }
            }
            for (var c = 0; c < 3; c++) Crack(p, rng.Range(BodyX0 + 4, BodyX1 - 4), top + rng.Range(0, 20), rng);
            for (var s = 0; s < 2; s++) Soot(p, rng.Range(6, Width - 6), top + rng.Range(4, 36), rng.Range(5, 9), seed + i);
        }
        Crack(p, rng.Range(10, 38), 30, rng);
    }

    private static void Crack(PixelPainter p, int x, int y, RandomSource rng)
    {
        // Steps down one row at a time while drifting sideways, and ends early at the first
        // transparent pixel.
        for (var n = rng.Range(8, 15); n > 0; n--)
        {
            if (!p.Opaque(x, y)) return;
            p.Set(x, y, Palette.Ink);
            p.Shade(x + 1, y, Shades.Lighter(p.Get(x + 1, y)));
            y++;
            x += rng.Range(-1, 2);
        }
    }

    private static void Soot(PixelPainter p, int cx, int cy, int r, int seed)
    {
        for (var y = cy - r; y <= cy + r; y++)
            for (var x = cx - r; x <= cx + r; x++)
            {
                if (!PixelPainter.InEllipse(x - cx, y - cy, r, r) || !p.Opaque(x, y)) continue;
                // Integer halving: r = 7 gives a core of 3, darkened solidly, while the ring
                // around it is dithered.
                var inner = PixelPainter.InEllipse(x - cx, y - cy, r / 2, r / 2);
                if (inner || ArtNoise.Dither(x + seed, y, 0.5f)) p.Set(x, y, Shades.Darker(p.Get(x, y)));
            }
    }
}
