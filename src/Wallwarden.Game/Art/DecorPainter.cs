/*
 * Paints scenery pixel by pixel into textures that Decor wraps as sprites, under names that match
 * Decor's keys. Each painter makes its own PixelPainter, lays down shapes from back to front and
 * calls Outline last, so the ink follows the finished silhouette. Later Set calls overwrite
 * earlier ones, which is why trunks come before foliage and berries or cracks come after the
 * bodies they mark. Rows count downward, and the light comes from the upper left.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>Trees, rocks and standards to dress the battlefield; each is outlined like a unit.</summary>
internal static class DecorPainter
{
    public static Texture Pine(bool snowy)
    {
        var p = new PixelPainter(24, 42, snowy ? "decor.pine.snow" : "decor.pine");
        const int cx = 12;
        Trunk(p, cx, 35, 41, 3);
        // Four tiers, each wider than the one above it, with a ragged lower edge.
        for (var tier = 0; tier < 4; tier++)
        {
            // Tiers start 8 rows apart but are 10 to 13 rows tall, so each overlaps the foot of
            // the one above: tier 0 fills rows 1 to 10 and tier 1 starts at 9.
            var top = 1 + tier * 8;
            var h = 10 + tier;
            for (var k = 0; k < h; k++)
            {
                // Multiplying before dividing keeps the integer slope even: in tier 3, k = 12
                // gives 1 + 120 / 13 = 10, so the widest row spans x 2 to 22 of the 24.
                var half = 1 + (k * (4 + tier * 2)) / h;
                var y = top + k;
                for (var x = cx - half; x <= cx + half; x++)
                {
                    if (k == h - 1 && ((x + tier) % 3 == 0)) continue;
                    var c = x < cx - half / 2 ? Palette.Grass : x > cx + half / 2 ? Palette.Forest : Palette.Moss;
                    if (k >= h - 2) c = x < cx ? Palette.Moss : Palette.Forest;
                    // Snow settles on the upper, lit side of each tier and thins towards the shade.
                    var drift = 2 + (cx - x) / 2;
                    // At x 12 drift is 2, so rows k 0 and 1 turn white or frosty; at x 10 it is 3,
                    // which lets snow reach row k 2. Right of centre only the tip's single pixel
                    // is frosted.
                    if (snowy && k < drift && x <= cx) c = k == 0 || x < cx - 1 ? Palette.White : Palette.Frost;
                    else if (snowy && k < drift - 1 && x == cx + 1) c = Palette.Frost;
                    p.Set(x, y, c);
                }
            }
        }
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    public static Texture Oak()
    {
        var p = new PixelPainter(34, 38, "decor.oak");
        Trunk(p, 17, 24, 37, 4);
        p.Set(13, 27, Palette.Rust);
        p.Line(14, 26, 11, 23, Palette.Brown);
        (int X, int Y, int R)[] puffs = [(17, 9, 8), (10, 14, 7), (24, 14, 7), (14, 19, 6), (21, 20, 6), (8, 20, 4), (27, 20, 4)];
        bool In(int x, int y)
        {
            foreach (var b in puffs)
                if (PixelPainter.InEllipse(x - b.X, y - b.Y, b.R, b.R)) return true;
            return false;
        }
        for (var y = 0; y < 28; y++)
            for (var x = 0; x < 34; x++)
            {
                if (!In(x, y)) continue;
                var c = Palette.Grass;
                // These tests look a few pixels away in the whole crown, so its outer rim is
                // shaded but not the seams between puffs. The last match wins: moss on the lower
                // right, forest there below row 18, then leaf on the upper left.
                if (!In(x + 2, y + 2)) c = Palette.Moss;
                if (!In(x + 1, y + 3) && y > 18) c = Palette.Forest;
                if (!In(x - 2, y - 2)) c = Palette.Leaf;
                if (c == Palette.Grass && ArtNoise.Chance(x / 2, y / 2, 7, 0.12f)) c = Palette.Leaf;
                p.Set(x, y, c);
            }
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    public static Texture Bush()
    {
        var p = new PixelPainter(20, 12, "decor.bush");
        (int X, int Y, int R)[] puffs = [(6, 7, 4), (11, 5, 5), (15, 7, 4)];
        for (var y = 0; y < 12; y++)
            for (var x = 0; x < 20; x++)
            {
                var inside = false;
                var lit = false;
                foreach (var b in puffs)
                {
                    if (PixelPainter.InEllipse(x - b.X, y - b.Y, b.R, b.R)) inside = true;
                    if (PixelPainter.InEllipse(x - b.X + 1, y - b.Y + 1, b.R - 1, b.R - 1)) lit = true;
                }
                // Cutting row 11 flattens the base and leaves the last canvas row free for the
                // outline.
                if (!inside || y > 10) continue;
                var c = y >= 9 ? Palette.Moss : lit ? Palette.Grass : Palette.Moss;
                if (lit && y < 5 && x < 12) c = Palette.Leaf;
                p.Set(x, y, c);
            }
        p.Set(8, 5, Palette.Red);
        p.Set(13, 4, Palette.Red);
        p.Set(11, 8, Palette.Red);
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    public static Texture Rock(int w, int h, string name)
    {
        var p = new PixelPainter(w + 2, h + 2, name);
        var rx = w / 2 - 1;
        var ry = h - 2;
        for (var y = 0; y <= h; y++)
            for (var x = 0; x < w; x++)
            {
                // A half-ellipse: flat on the ground, domed on top.
                if (!PixelPainter.InEllipse(x - rx, y - ry, rx, ry) || y > ry) continue;
                var c = Palette.Stone;
                // Shifted copies of the dome pick the shade, and the last match wins: ash on the
                // upper rim, silver over it on the left half, then slate on the lower right rim
                // and the ground row.
                if (!PixelPainter.InEllipse(x - rx - 2, y - ry - 2, rx, ry)) c = Palette.Ash;
                if (!PixelPainter.InEllipse(x - rx - 3, y - ry - 3, rx, ry) && x < rx) c = Palette.Silver;
                if (!PixelPainter.InEllipse(x - rx + 2, y - ry + 1, rx, ry) || y == ry) c = Palette.Slate;
                p.Set(x + 1, y + 1, c);
            }
        // Only the wider stone gets a crack: Decor passes 22 for the boulder and 12 for the rock.
        if (w > 16)
        {
            p.Line(w / 2 + 2, 3, w / 2, ry - 2, Palette.Slate);
            p.Set(w / 2 + 3, 4, Palette.Ash);
        }
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    /// <summary>A war standard planted in the ground, in a side's colours.</summary>
    public static Texture Standard(bool isEnemy)
    {
        var team = TeamColors.Of(isEnemy);
        var p = new PixelPainter(16, 42, isEnemy ? "decor.standard.enemy" : "decor.standard.player");
        p.VLine(7, 2, 41, Palette.Brown);
        p.VLine(8, 2, 41, Palette.Rust);
        p.Set(7, 1, Palette.Gold);
        p.Set(8, 1, Palette.Gold);
        p.Set(7, 0, Palette.Cream);
        WallFeatures.Banner(p, 2, 4, 12, 20, team, Palette.Brown, team.Light, broken: false);
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    /// <summary>
    /// Both row bounds are inclusive, and columns start at cx - w / 2, so cx 17 with w 4 fills x 15
    /// to 18.
    /// </summary>
    private static void Trunk(PixelPainter p, int cx, int top, int bottom, int w)
    {
        for (var y = top; y <= bottom; y++)
            for (var x = cx - w / 2; x < cx - w / 2 + w; x++)
                p.Set(x, y, x == cx - w / 2 ? Palette.Rust : x == cx - w / 2 + w - 1 ? Palette.Plum : Palette.Brown);
        // Roots flare at the foot.
        p.Set(cx - w / 2 - 1, bottom, Palette.Brown);
        p.Set(cx - w / 2 + w, bottom, Palette.Plum);
    }
}
