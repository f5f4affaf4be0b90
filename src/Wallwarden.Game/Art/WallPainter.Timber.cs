/*
 * Paints the two wooden looks, Palisade for level 0 and Stockade for level 1, each called from
 * Paint with a fresh PixelPainter. Both work back to front: timber first, then lashings or posts,
 * the stone footing, and the gate and fittings over them. Here the broken flag alters only the
 * gate and the flag; the rest of the ruin is added by Damage once the picture is outlined.
 */
namespace Wallwarden.Game.Art;

internal static partial class WallPainter
{
    /// <summary>Look 0: sharpened logs lashed with rope on a footing of field stones.</summary>
    private static void Palisade(PixelPainter p, TeamColors team, bool broken, int seed)
    {
        // Seven logs of six columns fill the body exactly, from column 3 to 44.
        for (var k = 0; k < 7; k++)
        {
            var xs = BodyX0 + k * 6;
            // A remainder of 3 gives tip 11: the point takes rows 11 and 12 and the log body
            // starts at row 13.
            var tip = 8 + (int)(ArtNoise.Hash(k, 0, seed) % 7);
            WallSurfaces.Logs(p, xs, tip + 2, xs + 5, Bottom, seed);
            // Pointed ends: the cut facet on the left catches the light.
            p.HLine(xs + 2, xs + 2, tip, Palette.Orange);
            p.HLine(xs + 3, xs + 3, tip, Palette.Rust);
            p.HLine(xs + 1, xs + 2, tip + 1, Palette.Orange);
            p.HLine(xs + 3, xs + 4, tip + 1, Palette.Rust);
            // Overwrites a pixel of the log's first row, so it has to come after Logs.
            p.Set(xs + 1, tip + 2, Palette.Orange);
        }
        // The last log's seam would sit beside the outline and thicken it.
        for (var y = 0; y <= Bottom; y++)
            if (p.Get(BodyX1, y) == Palette.Ink) p.Set(BodyX1, y, Palette.Brown);
        // One pass more than there are segments: the ropes lie at rows 167, 127, 87 and 47, and
        // the extra one at row 30 binds the top piece.
        for (var i = 0; i <= Segments; i++)
        {
            var y = i < Segments ? SegmentTop(i) + 7 : 30;
            for (var x = BodyX0; x <= BodyX1; x++)
            {
                p.Set(x, y, x % 3 == 0 ? Palette.Orange : Palette.Tan);
                p.Set(x, y + 1, Palette.Brown);
            }
        }
        // A footing of round field stones the logs are rammed in behind.
        for (var x = 1; x < Width; x += 7)
        {
            var cy = Bottom - 3 + (int)(ArtNoise.Hash(x, 1, seed) % 2);
            // The larger dark ellipse goes first, so its rim stays visible around the lighter
            // stone.
            p.Ellipse(x + 3, cy, 4, 3, Palette.Slate);
            p.Ellipse(x + 3, cy, 3, 2, Palette.Stone);
            p.HLine(x + 1, x + 3, cy - 2, Palette.Ash);
            p.Set(x + 1, cy - 1, Palette.Ash);
        }
        // Raised four rows to end at row 195, which leaves the lower part of the footing showing
        // in front of the gate.
        WallFeatures.Gate(p, 24, Bottom - 4, 12, 22, WallFeatures.GateStyle.Planks, s_rough, broken);
        WallFeatures.Shield(p, 24, SegmentTop(2) + 14, team, Palette.Brown);
        WallFeatures.Flag(p, 24, 1, 9, team, Palette.Brown, false, broken);
    }

    /// <summary>Look 1: squared timbers between posts, a stone footing and a roofed fighting gallery.</summary>
    private static void Stockade(PixelPainter p, TeamColors team, bool broken, int seed)
    {
        WallSurfaces.Beams(p, BodyX0, 20, BodyX1, Bottom, seed);
        // Posts are four columns wide, hence BodyX1 - 3 for the last. They start at row 36, below
        // the gallery's floor at 34.
        foreach (var px in (ReadOnlySpan<int>)[BodyX0, 22, BodyX1 - 3])
            for (var y = 36; y <= Bottom; y++)
            {
                p.Set(px, y, Palette.Tan);
                p.Set(px + 1, y, Palette.Rust);
                p.Set(px + 2, y, Palette.Rust);
                p.Set(px + 3, y, Palette.Brown);
                if (WallSurfaces.Mod(y, 10) == 2) p.Set(px + 1, y, Palette.Silver);
            }
        // Covers the feet of the posts; the gate then cuts through both the footing and the middle
        // post.
        WallSurfaces.Ashlar(p, 1, 184, Width - 2, Bottom, s_rough, seed, 8, 8, 13);
        WallFeatures.Gate(p, 24, Bottom, 14, 26, WallFeatures.GateStyle.BandedPlanks, s_rough, broken);
        WallFeatures.Shield(p, 24, SegmentTop(2) + 14, team, Palette.Ash);
        foreach (var sx in (ReadOnlySpan<int>)[12, 35])
        {
            p.Rect(sx - 1, SegmentTop(3) + 14, 2, 6, Palette.Night);
            p.HLine(sx - 1, sx, SegmentTop(3) + 14, Palette.Ink);
            p.Rect(sx - 1, SegmentTop(1) + 16, 2, 6, Palette.Night);
            p.HLine(sx - 1, sx, SegmentTop(1) + 16, Palette.Ink);
        }

        // The gallery overhangs the wall on both sides, resting on braces.
        WallSurfaces.Beams(p, 1, 20, Width - 2, 34, seed + 1);
        // Five slits, at columns 6, 15, 24, 33 and 42.
        for (var x = 6; x < Width - 4; x += 9)
        {
            p.Rect(x, 24, 2, 5, Palette.Night);
            p.HLine(x, x + 1, 24, Palette.Ink);
        }
        for (var k = 0; k < 4; k++)
        {
            // Each brace runs diagonally inwards from the gallery's outer edge, from column 1, row
            // 35 to column 4, row 38 on the left.
            p.Set(1 + k, 35 + k, Palette.Brown);
            p.Set(Width - 2 - k, 35 + k, Palette.Brown);
        }
        for (var y = 11; y <= 19; y++)
        {
            // The roof widens by two columns a side per row, from a half-width of 12 at row 11 to
            // 28 at row 19.
            var half = 12 + (y - 11) * 2;
            for (var x = 24 - half; x < 24 + half; x++)
            {
                var c = WallSurfaces.Mod(y - 11, 3) == 0 ? team.Dark : x < 24 ? team.Light : team.Mid;
                if (WallSurfaces.Mod(y - 11, 3) == 1 && WallSurfaces.Mod(x + y, 4) == 0) c = team.Dark;
                // Rows 18 and 19 are wider than the picture (row 19 starts at -4), so the clamp
                // folds the excess onto the border columns.
                p.Set(Math.Clamp(x, 0, Width - 1), y, c);
            }
        }
        // Repaints the ridge, which the loop has just drawn as a dark tile course.
        p.HLine(12, 35, 11, team.Light);
        WallFeatures.Flag(p, 24, 1, 10, team, Palette.Brown, false, broken);
    }
}
