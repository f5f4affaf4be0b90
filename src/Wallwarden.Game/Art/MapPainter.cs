using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Paints the near land of the colony map, seen from the side like the battlefield: rolling
/// hills with a tree line, a meadow, and the road that winds from colony to colony. Everything
/// that reaches a strip's edge repeats every strip, so strips of any kind join unseen; the
/// features that tell the kinds apart stay inside the strip.
/// </summary>
internal static class MapPainter
{
    public const int Width = 960;
    public const int Height = 360;

    /// <summary>Map pixels from one colony to the next: ten colonies to a strip.</summary>
    public const int Spacing = 96;

    private const int RoadMid = 276;
    private const int RoadSwing = 22;
    private const int RoadHalf = 6;
    private const int FrontTop = 338;

    private static readonly BackdropTheme s_t = BackdropTheme.Summer;

    /// <summary>Row of the road's middle at a map column; colony n stands at column (n − 1) × <see cref="Spacing"/>.</summary>
    public static int RoadRow(int x)
    {
        var u = Wrap(x);
        return RoadMid + (int)MathF.Round(RoadSwing * MathF.Cos(MathF.PI * u / Spacing) + 4f * MathF.Sin(MathF.Tau * u / (Width / 3f)));
    }

    public static Texture Strip(int kind)
    {
        var p = new PixelPainter(Width, Height, $"map.strip.{kind}");
        BackHills(p, kind);
        Meadow(p);
        switch (kind)
        {
            case 2:
                Fields(p);
                break;
            case 3:
                Ponds(p);
                break;
        }
        Road(p);
        Clearings(p);
        Front(p);
        Dress(p, kind);
        return p.Texture;
    }

    private static int Wrap(int x) => ((x % Width) + Width) % Width;

    /// <summary>Value noise that repeats every strip: its knots wrap at the strip's width.</summary>
    private static float Smooth(int x, int period, int seed)
    {
        var knots = Width / period;
        var u = Wrap(x);
        var k = u / period;
        var t = (u - k * period) / (float)period;
        t = t * t * (3f - 2f * t);
        var a = ArtNoise.Unit(k % knots, 0, seed);
        var b = ArtNoise.Unit((k + 1) % knots, 0, seed);
        return a + (b - a) * t;
    }

    /// <summary>2-D value noise in [0, 1) over wide, flat cells (the meadow is seen at a slant), repeating every strip.</summary>
    private static float Patch(int x, int y)
    {
        const int cw = 48, ch = 16;
        const int knots = Width / cw;
        var u = Wrap(x);
        int kx = u / cw, ky = y / ch;
        float tx = (u % cw) / (float)cw, ty = (y % ch) / (float)ch;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = ArtNoise.Unit(kx % knots, ky, 7), b = ArtNoise.Unit((kx + 1) % knots, ky, 7);
        float c = ArtNoise.Unit(kx % knots, ky + 1, 7), d = ArtNoise.Unit((kx + 1) % knots, ky + 1, 7);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static int HillTop(int x) => 214 + (int)((Smooth(x, 120, 3) - 0.5f) * 34f + (Smooth(x, 40, 4) - 0.5f) * 8f);

    private static int MeadowTop(int x) => 238 + (int)((Smooth(x, 96, 5) - 0.5f) * 10f);

    // Far hills carry no outline and a soft lit rim, so they sit behind the meadow.
    private static void BackHills(PixelPainter p, int kind)
    {
        for (var x = 0; x < Width; x++)
        {
            var top = HillTop(x);
            for (var y = top; y < Height; y++)
            {
                var c = y == top || (y == top + 1 && ArtNoise.Dither(x, y, 0.5f)) ? s_t.HillLit : s_t.FarHill;
                p.Set(x, y, c);
            }
        }
        // A tree line along the ridges: many small round crowns, thicker in the woods.
        var count = kind == 1 ? 150 : 80;
        for (var i = 0; i < count; i++)
        {
            var x = 8 + (int)(ArtNoise.Hash(i, kind, 21) % (Width - 16));
            if (Smooth(x, 80, 22 + kind) < (kind == 1 ? 0.2f : 0.45f)) continue;
            var y = HillTop(x) + 2 + (int)(ArtNoise.Hash(i, kind, 23) % 10);
            var r = 3 + (int)(ArtNoise.Hash(i, kind, 24) % 3);
            if (kind == 1) FarPine(p, x, y, r + 6);
            else FarTree(p, x, y, r);
        }
    }

    private static void FarTree(PixelPainter p, int x, int y, int r)
    {
        p.VLine(x, y, y + 2, s_t.TreeDark);
        p.Disc(x, y - r, r, s_t.TreeDark);
        p.Disc(x - 1, y - r - 1, r - 1, s_t.TreeLit);
        p.Set(x - r / 2, y - r - r / 2, s_t.Hill);
    }

    private static void FarPine(PixelPainter p, int x, int baseY, int h)
    {
        for (var k = 0; k < h; k++)
        {
            var half = k * 4 / h;
            p.HLine(x - half, x + half, baseY - h + k, k % 3 == 0 && k > 0 ? s_t.TreeLit : s_t.TreeDark);
            p.Set(x - half, baseY - h + k, s_t.TreeLit);
        }
    }

    private static void Meadow(PixelPainter p)
    {
        for (var x = 0; x < Width; x++)
        {
            var top = MeadowTop(x);
            for (var y = top; y < Height; y++)
            {
                var c = s_t.Field;
                if (y == top) c = s_t.FieldLit;
                else if (y < top + 3 && ArtNoise.Dither(x, y, 0.25f)) c = s_t.FieldLit;
                else
                {
                    // Broad patches of lighter and darker grass, dithered at their rims.
                    var v = Patch(x, y);
                    if (v > 0.74f || (v > 0.68f && ArtNoise.Dither(x, y, 0.5f))) c = s_t.FieldLit;
                    else if (v < 0.2f || (v < 0.26f && ArtNoise.Dither(x, y, 0.5f))) c = s_t.FieldDark;
                }
                p.Set(x, y, c);
            }
        }
        for (var y = 244; y < FrontTop; y++)
            for (var x = 0; x < Width; x++)
            {
                if (y <= MeadowTop(x) + 2) continue;
                if (ArtNoise.Chance(x, y, 31, 0.008f)) Tuft(p, x, y, s_t.FieldLit, s_t.FieldDark);
                else if (ArtNoise.Chance(x, y, 32, 0.004f)) p.Set(x, y, s_t.FieldDark);
                else if (ArtNoise.Chance(x, y, 33, 0.0025f)) Flower(p, x, y);
            }
    }

    private static void Tuft(PixelPainter p, int x, int y, Color lit, Color dark)
    {
        p.Set(x, y - 1, lit);
        p.Set(x + 2, y - 1, lit);
        p.Set(x + 1, y, lit);
        p.Set(x, y, dark);
    }

    private static void Flower(PixelPainter p, int x, int y)
    {
        p.Set(x, y, s_t.Flowers[ArtNoise.Hash(x, y, 34) % (uint)s_t.Flowers.Length]);
        p.Set(x, y + 1, s_t.FieldDark);
    }

    private static void Road(PixelPainter p)
    {
        for (var x = 0; x < Width; x++)
        {
            var r = RoadRow(x);
            // The road's band is measured square to its course, so it keeps its width on the slopes.
            var slope = RoadRow(x + 1) - RoadRow(x - 1);
            var half = RoadHalf + Math.Abs(slope) / 2;
            for (var dy = -half; dy <= half; dy++)
            {
                var y = r + dy;
                var c = s_t.Path;
                if (dy == -half || (dy == -half + 1 && ArtNoise.Dither(x, y, 0.5f))) c = s_t.PathDark;
                else if (dy == half) c = s_t.FieldDark;
                else if (dy == half - 1 || (dy == half - 2 && ArtNoise.Dither(x, y, 0.5f))) c = s_t.PathLit;
                else if (ArtNoise.Chance(x, y, 41, 0.02f)) c = s_t.PathLit;
                else if (ArtNoise.Chance(x, y, 42, 0.015f)) c = s_t.PathDark;
                p.Set(x, y, c);
            }
            // Grass nibbles at both edges.
            if (ArtNoise.Chance(x, 0, 43, 0.2f)) p.Set(x, r - half, s_t.Field);
            if (ArtNoise.Chance(x, 1, 43, 0.2f)) p.Set(x, r + half, s_t.FieldLit);
        }
    }

    /// <summary>Flat trodden ground where each colony stands.</summary>
    private static void Clearings(PixelPainter p)
    {
        for (var j = 0; j <= Width / Spacing; j++)
        {
            var cx = j * Spacing;
            var cy = RoadRow(cx) + 1;
            p.Ellipse(cx, cy, 36, 9, s_t.FieldDark);
            p.Ellipse(cx, cy - 1, 34, 8, s_t.PathDark);
            p.Ellipse(cx, cy - 1, 32, 7, s_t.Path);
            for (var x = cx - 30; x <= cx + 30; x++)
            {
                if (ArtNoise.Chance(x, cy, 44, 0.3f)) p.Set(x, cy + 6, s_t.PathLit);
                if (ArtNoise.Chance(x, cy, 45, 0.1f)) p.Set(x, cy - 6, s_t.PathDark);
            }
        }
    }

    private static void Front(PixelPainter p)
    {
        for (var x = 0; x < Width; x++)
        {
            var top = FrontTop + (int)((Smooth(x, 48, 51) - 0.5f) * 10f);
            for (var y = top; y < Height; y++) p.Set(x, y, s_t.Front);
            var blade = (int)(ArtNoise.Unit(x, 0, 52) * 5f);
            for (var k = 1; k <= blade; k++) p.Set(x, top - k, k == blade ? s_t.FrontLit : s_t.Front);
            for (var y = top + 4; y < Height; y++)
                if (ArtNoise.Chance(x, y, 53, 0.02f))
                {
                    p.Set(x, y, s_t.FrontDark);
                    p.Set(x - 1, y - 1, s_t.FrontLit);
                    p.Set(x + 1, y - 2, s_t.FrontLit);
                }
        }
    }

    private const int FieldDrop = 22;
    private const int FieldRows = 26;

    private static int FieldHalf(int row) => 26 + row;

    /// <summary>True on one of the farmland strip's crop fields (fields take every other gap between colonies).</summary>
    private static bool InField(int x, int y)
    {
        for (var j = 1; j < Width / Spacing; j += 2)
        {
            var cx = j * Spacing;
            var row = y - (RoadRow(cx) + FieldDrop);
            if (row >= 0 && row < FieldRows && Math.Abs(x - cx) <= FieldHalf(row) + 1) return true;
        }
        return false;
    }

    // Crop fields in the dips below the high colonies, furrows running along the view.
    private static void Fields(PixelPainter p)
    {
        ReadOnlySpan<Color> crops = [Palette.Gold, Palette.Leaf, Palette.Orange, Palette.Lime];
        for (var j = 1; j < Width / Spacing; j += 2)
        {
            var cx = j * Spacing;
            var top = RoadRow(cx) + FieldDrop;
            var crop = crops[(int)(ArtNoise.Hash(j, 0, 61) % (uint)crops.Length)];
            var furrow = Shades.Darker(crop);
            for (var y = top; y < top + FieldRows; y++)
            {
                var half = FieldHalf(y - top);
                for (var x = cx - half; x <= cx + half; x++)
                {
                    var edge = y == top || y == top + FieldRows - 1 || x == cx - half || x == cx + half;
                    p.Set(x, y, edge ? s_t.FrontDark : (y - top) % 3 == 1 ? furrow : crop);
                }
            }
            Haystack(p, cx + 40, top + 18);
        }
    }

    private static void Haystack(PixelPainter p, int cx, int baseY)
    {
        for (var y = 0; y < 9; y++)
        {
            var half = y < 3 ? 2 + y : 5;
            for (var x = -half; x <= half; x++)
                p.Set(cx + x, baseY - 9 + y, x < -1 ? Palette.Cream : x > 2 ? Palette.Orange : Palette.Gold);
        }
        p.HLine(cx - 5, cx + 5, baseY, Palette.Tan);
    }

    // Ponds in the dips below the high colonies, with reeds on their banks.
    private static void Ponds(PixelPainter p)
    {
        for (var j = 1; j < Width / Spacing; j += 4)
        {
            var cx = j * Spacing + 6;
            var cy = RoadRow(j * Spacing) + 40;
            p.Ellipse(cx, cy, 36, 9, s_t.FieldDark);
            p.Ellipse(cx, cy, 34, 8, Palette.Sky);
            p.Ellipse(cx + 2, cy + 1, 31, 6, Palette.Blue);
            p.HLine(cx - 20, cx - 8, cy - 3, Palette.Frost);
            p.HLine(cx + 4, cx + 12, cy + 2, Palette.Ice);
            p.HLine(cx - 4, cx + 2, cy - 1, Palette.Ice);
            for (var k = 0; k < 5; k++)
            {
                var rx = cx + 24 + k * 3;
                p.VLine(rx, cy - 6 - (k % 2) * 2, cy - 1, s_t.FrontDark);
                p.Set(rx, cy - 7 - (k % 2) * 2, Palette.Brown);
            }
        }
    }

    private static void Dress(PixelPainter p, int kind)
    {
        var spots = new List<(int X, int Y, Texture Art)>();
        var tries = kind switch { 0 => 70, 1 => 90, 2 => 30, _ => 40 };
        for (var i = 0; i < tries; i++)
        {
            var x = 20 + (int)(ArtNoise.Hash(i, kind, 71) % (Width - 40));
            var y = MeadowTop(x) + 10 + (int)(ArtNoise.Hash(i, kind, 72) % (FrontTop - MeadowTop(x) - 4));
            var art = Pick(kind, i);
            if (!Free(p, x, y, art) || (kind == 2 && InField(x, y))) continue;
            spots.Add((x, y, art));
        }
        // Farther things first, so nearer ones overlap them.
        spots.Sort(static (a, b) => a.Y.CompareTo(b.Y));
        foreach (var (x, y, art) in spots) p.Blit(art, x - art.Width / 2, y - art.Height + 1);
    }

    private static Texture Pick(int kind, int i)
    {
        var roll = ArtNoise.Unit(i, kind, 73);
        return kind switch
        {
            0 => roll < 0.45f ? Decor.Oak.Texture : roll < 0.7f ? Decor.Bush.Texture : roll < 0.85f ? Decor.Pine.Texture : Decor.Rock.Texture,
            1 => roll < 0.65f ? Decor.Pine.Texture : roll < 0.8f ? Decor.Oak.Texture : roll < 0.92f ? Decor.Bush.Texture : Decor.Boulder.Texture,
            2 => roll < 0.4f ? Decor.Bush.Texture : roll < 0.7f ? Decor.Oak.Texture : Decor.Rock.Texture,
            _ => roll < 0.35f ? Decor.Boulder.Texture : roll < 0.6f ? Decor.Rock.Texture : roll < 0.8f ? Decor.Pine.Texture : Decor.Bush.Texture,
        };
    }

    /// <summary>A place for a piece of decor: off the road, off water and fields, and clear of every colony's picture.</summary>
    private static bool Free(PixelPainter p, int x, int y, Texture art)
    {
        var half = art.Width / 2 + 2;
        if (x - half < 2 || x + half > Width - 2) return false;
        for (var dx = -half; dx <= half; dx += 2)
            if (Math.Abs(y - RoadRow(x + dx)) < RoadHalf + 5) return false;
        // Trees behind the road may reach over it, never a tree's foot onto it.
        for (var j = -1; j <= Width / Spacing + 1; j++)
        {
            var cx = j * Spacing;
            var cy = RoadRow(cx);
            if (Math.Abs(x - cx) < 42 + half && y > cy - (MapArt.PictureHeight + 4) && y - art.Height < cy + 12) return false;
        }
        var ground = p.Get(x, y);
        return ground == s_t.Field || ground == s_t.FieldLit || ground == s_t.FieldDark || ground == Palette.Gold
            || ground == Palette.White || ground == Palette.Coral || ground == Palette.Lilac;
    }
}
