/*
 * Paints the ground layer for one theme, from the meadow up to the stones. Paint first fixes three
 * wavy edges per column in pathTop, pathBottom and frontTop, then hands them to the later steps so
 * they agree on where the surfaces meet. Meadow, scattered plants, path, foreground and stones go
 * down in that order, because each overwrites what lies beneath it. Noise and random draws use
 * fixed seed numbers and the theme supplies the colours, so the layout does not depend on the
 * theme.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The near ground: a meadow, the beaten path the armies walk on, and a grassy foreground
/// edge. Detail is sparse on the path and richer towards the bottom of the screen.
/// </summary>
internal static class GroundPainter
{
    private const int W = BackdropPainter.Width;
    private const int H = BackdropPainter.Height;

    public static Texture Paint(BackdropTheme t)
    {
        var p = new PixelPainter(W, H, $"backdrop.{t.Name}.ground");
        var pathTop = new int[W];
        var pathBottom = new int[W];
        var frontTop = new int[W];
        for (var x = 0; x < W; x++)
        {
            // Subtracting 0.5 centres the wave: for noise from 0 to 1 the meadow's edge lies
            // between rows 261 and 267.
            var top = 264 + (int)((ArtNoise.Smooth(x, 60, 61) - 0.5f) * 6f);
            pathTop[x] = BackdropPainter.PathTop + (int)((ArtNoise.Smooth(x, 14, 62) - 0.5f) * 5f);
            pathBottom[x] = BackdropPainter.PathBottom + (int)((ArtNoise.Smooth(x, 17, 63) - 0.5f) * 5f);
            frontTop[x] = 334 + (int)((ArtNoise.Smooth(x, 40, 64) - 0.5f) * 8f);
            for (var y = top; y < H; y++) p.Set(x, y, y == top ? t.FieldLit : t.Field);
            for (var y = top + 1; y < top + 3; y++)
                if (ArtNoise.Dither(x, y, 0.25f)) p.Set(x, y, t.FieldLit);
        }

        // A tuft reaches one row up, so starting at 268 keeps it at or below the lowest meadow
        // edge, row 267.
        for (var y = 268; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                if (y >= pathTop[x] - 2 && y <= pathBottom[x] + 2) continue;
                // The else-if chain gives a pixel at most one kind of plant. Flowers stop at
                // frontTop because PaintFront covers what lies below and sows its own.
                if (ArtNoise.Chance(x, y, 71, 0.010f)) Tuft(p, x, y, t.FieldLit, t.FieldDark);
                else if (ArtNoise.Chance(x, y, 72, 0.006f)) p.Set(x, y, t.FieldDark);
                else if (y < frontTop[x] && ArtNoise.Chance(x, y, 73, 0.0022f)) Flower(p, x, y, t, t.FieldDark);
            }

        PaintPath(p, t, pathTop, pathBottom);
        PaintFront(p, t, frontTop);
        PaintStones(p, t, pathTop);
        return p.Texture;
    }

    private static void Tuft(PixelPainter p, int x, int y, Color lit, Color dark)
    {
        p.Set(x, y - 1, lit);
        p.Set(x + 2, y - 1, lit);
        p.Set(x + 1, y, lit);
        p.Set(x, y, dark);
    }

    private static void Flower(PixelPainter p, int x, int y, BackdropTheme t, Color stem)
    {
        // The hash of the position picks the colour. Flowers must not be empty, since a remainder
        // by zero throws.
        var c = t.Flowers[ArtNoise.Hash(x, y, 74) % (uint)t.Flowers.Length];
        p.Set(x, y, c);
        p.Set(x, y + 1, stem);
    }

    private static void PaintPath(PixelPainter p, BackdropTheme t, int[] top, int[] bottom)
    {
        for (var x = 0; x < W; x++)
        {
            for (var y = top[x]; y <= bottom[x]; y++)
            {
                var c = t.Path;
                // The grass lip shades the far edge; the near edge catches the light.
                if (y == top[x] || (y == top[x] + 1 && ArtNoise.Dither(x, y, 0.5f))) c = t.PathDark;
                else if (y == bottom[x] || (y == bottom[x] - 1 && ArtNoise.Dither(x, y, 0.5f))) c = t.PathLit;
                p.Set(x, y, c);
            }
            // The second argument, 0 to 3, numbers a column's separate rolls. On the near edge the
            // inner pixel is rolled only once the outer one has turned to grass, so it stays
            // attached to the verge.
            if (ArtNoise.Chance(x, 0, 75, 0.22f)) p.Set(x, top[x], t.Field);
            if (ArtNoise.Chance(x, 1, 75, 0.08f)) p.Set(x, top[x] + 1, t.Field);
            if (ArtNoise.Chance(x, 2, 75, 0.25f))
            {
                p.Set(x, bottom[x], t.Field);
                if (ArtNoise.Chance(x, 3, 75, 0.4f)) p.Set(x, bottom[x] - 1, t.FieldLit);
            }
            // Two faint wheel ruts, broken into dashes.
            foreach (var rut in (ReadOnlySpan<int>)[297, 308])
                if (ArtNoise.Smooth(x, 11, rut) > 0.55f && ArtNoise.Dither(x, rut, 0.5f)) p.Set(x, rut, t.PathDark);
        }
        // Pebbles are two pixels square, lit above and dark below. The edges wander by at most two
        // rows for noise from 0 to 1, so these bounds keep both pebble rows inside the path.
        for (var y = BackdropPainter.PathTop + 4; y < BackdropPainter.PathBottom - 3; y++)
            for (var x = 0; x < W; x++)
                if (ArtNoise.Chance(x, y, 76, 0.0035f))
                {
                    p.Set(x, y, t.PathLit);
                    p.Set(x + 1, y, t.PathLit);
                    p.Set(x, y + 1, t.PathDark);
                    p.Set(x + 1, y + 1, t.PathDark);
                }
    }

    private static void PaintFront(PixelPainter p, BackdropTheme t, int[] top)
    {
        for (var x = 0; x < W; x++)
        {
            for (var y = top[x]; y < H; y++)
            {
                p.Set(x, y, t.Front);
            }
            // Blades along the top edge, lit on their left.
            var blade = (int)(ArtNoise.Unit(x, 0, 83) * 5f);
            // For noise below 1 a blade is 0 to 4 pixels tall; only its tip is lit, and 0 leaves
            // the edge bare.
            for (var k = 1; k <= blade; k++) p.Set(x, top[x] - k, k == blade ? t.FrontLit : t.Front);
        }
        // Clumps of blades: a dark root and lit tips, so the strip has texture without speckle.
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                // Clump tips reach two rows up, so starting four rows below the edge keeps them
                // within the strip.
                if (y <= top[x] + 3) continue;
                if (ArtNoise.Chance(x, y, 81, 0.018f))
                {
                    p.Set(x, y, t.FrontDark);
                    p.Set(x + 1, y, t.FrontDark);
                    p.Set(x - 1, y - 1, t.FrontLit);
                    p.Set(x + 1, y - 2, t.FrontLit);
                    p.Set(x + 2, y - 1, t.FrontLit);
                    p.Set(x, y - 1, t.Front);
                }
                else if (ArtNoise.Chance(x, y, 84, 0.003f)) Flower(p, x, y, t, t.FrontDark);
            }
    }

    private static void PaintStones(PixelPainter p, BackdropTheme t, int[] pathTop)
    {
        // The draws come from one sequence, x then y then rx, so adding or reordering a call moves
        // the stones that follow.
        var rng = new RandomSource(91);
        for (var i = 0; i < 26; i++)
        {
            var x = rng.Range(4, W - 4);
            var front = i % 2 == 0;
            // Even stones land in the foreground and odd ones in the meadow above the path. Max
            // keeps the upper bound above 270 however high the path's edge comes.
            var y = front ? rng.Range(340, 356) : rng.Range(270, Math.Max(271, pathTop[x] - 5));
            var rx = rng.Range(2, front ? 5 : 4);
            var ry = Math.Max(1, rx * 2 / 3);
            // Shadow, body and highlight must stay in this order: the shadow peeks out at the
            // lower right, and the smaller highlight sits at the upper left.
            p.Ellipse(x + 1, y + 1, rx, ry, front ? t.FrontDark : t.FieldDark);
            p.Ellipse(x, y, rx, ry, t.StoneShade);
            p.Ellipse(x - 1, y - 1, Math.Max(1, rx - 1), Math.Max(0, ry - 1), t.StoneLit);
        }
    }
}
