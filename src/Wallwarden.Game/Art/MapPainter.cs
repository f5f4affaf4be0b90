using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>Paints the colony map's countryside strips (seen from above and a little south).</summary>
internal static class MapPainter
{
    public const int Width = 512;
    public const int Height = 360;

    /// <summary>Half the road's width in rows.</summary>
    private const int RoadHalf = 5;

    public static int RoadRow(int x)
    {
        var t = ((x % Width) + Width) % Width / (float)Width * MathF.Tau;
        return 200 + (int)MathF.Round(5f * MathF.Sin(t * 2f) + 3f * MathF.Sin(t + 1f));
    }

    public static Texture Strip(int kind)
    {
        var p = new PixelPainter(Width, Height, $"map.strip.{kind}");
        Ground(p, kind);
        switch (kind)
        {
            case 1:
                River(p);
                break;
            case 2:
                Mountains(p);
                break;
            case 3:
                Lake(p, 250, 116, 74, 30);
                Fields(p);
                break;
        }
        Road(p);
        if (kind == 1) Bridge(p, RiverX(RoadRow(RiverX(200))));
        Trees(p, kind);
        return p.Texture;
    }

    // Smooth patches of lighter and darker grass; knots wrap every strip so strips join unseen.
    private static void Ground(PixelPainter p, int kind)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var v = Patch(x, y);
                var c = v < 0.3f ? Palette.Moss : v > 0.7f ? Palette.Leaf : Palette.Grass;
                if (v is > 0.26f and < 0.34f && ArtNoise.Dither(x, y, (v - 0.26f) / 0.08f)) c = Palette.Grass;
                if (v is > 0.66f and < 0.74f && !ArtNoise.Dither(x, y, (v - 0.66f) / 0.08f)) c = Palette.Grass;
                if (ArtNoise.Chance(x, y, 3, 0.03f)) c = c == Palette.Moss ? Palette.Forest : Palette.Moss;
                else if (ArtNoise.Chance(x, y, 4, 0.02f)) c = c == Palette.Leaf ? Palette.Lime : Palette.Leaf;
                p.Set(x, y, c);
            }
        // Flowers on the meadows.
        for (var i = 0; i < 160; i++)
        {
            var x = (int)(ArtNoise.Hash(i, kind, 11) % Width);
            var y = (int)(ArtNoise.Hash(i, kind, 12) % Height);
            var c = (i % 3) switch { 0 => Palette.Gold, 1 => Palette.Cream, _ => Palette.Coral };
            p.Set(x, y, c);
        }
    }

    private static float Patch(int x, int y)
    {
        const int cell = 32;
        const int knots = Width / cell;
        int kx = x / cell, ky = y / cell;
        float tx = (x % cell) / (float)cell, ty = (y % cell) / (float)cell;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = ArtNoise.Unit(kx % knots, ky, 5), b = ArtNoise.Unit((kx + 1) % knots, ky, 5);
        float c = ArtNoise.Unit(kx % knots, ky + 1, 5), d = ArtNoise.Unit((kx + 1) % knots, ky + 1, 5);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static void Road(PixelPainter p)
    {
        for (var x = 0; x < Width; x++)
        {
            var r = RoadRow(x);
            for (var dy = -RoadHalf; dy <= RoadHalf; dy++)
            {
                var y = r + dy;
                var c = Math.Abs(dy) == RoadHalf ? Palette.Brown
                    : dy == RoadHalf - 1 ? Palette.Rust
                    : dy == -RoadHalf + 1 ? Palette.Orange
                    : Palette.Tan;
                if (Math.Abs(dy) == 2 && ArtNoise.Chance(x, y, 8, 0.5f)) c = Palette.Rust;
                else if (Math.Abs(dy) < RoadHalf - 1 && ArtNoise.Chance(x, y, 9, 0.04f)) c = Palette.Cream;
                p.Set(x, y, c);
            }
        }
    }

    private static int RiverX(int y) => 256 + (int)MathF.Round(34f * MathF.Sin(y / 46f) + 12f * MathF.Sin(y / 17f));

    private static void River(PixelPainter p)
    {
        for (var y = 0; y < Height; y++)
        {
            var cx = RiverX(y);
            var half = 9 + (int)(3 * MathF.Sin(y / 23f));
            for (var dx = -half - 2; dx <= half + 2; dx++)
            {
                var x = cx + dx;
                var edge = Math.Abs(dx);
                var c = edge > half ? Palette.Forest
                    : edge == half ? Palette.Sky
                    : edge < 3 ? Palette.Navy
                    : Palette.Blue;
                if (edge < half && ArtNoise.Chance(x, y / 2, 21, 0.05f)) c = Palette.Ice;
                p.Set(x, y, c);
            }
        }
    }

    private static void Bridge(PixelPainter p, int cx)
    {
        const int half = 16;
        for (var x = cx - half; x <= cx + half; x++)
        {
            var r = RoadRow(x);
            for (var dy = -RoadHalf - 1; dy <= RoadHalf + 1; dy++)
            {
                var c = Math.Abs(dy) == RoadHalf + 1 ? Palette.Ink
                    : Math.Abs(dy) == RoadHalf ? Palette.Brown
                    : (x & 3) == 0 ? Palette.Brown : dy < 0 ? Palette.Tan : Palette.Rust;
                p.Set(x, r + dy, c);
            }
            // Rails with posts.
            p.Set(x, r - RoadHalf - 2, (x & 3) == 0 ? Palette.Ink : Palette.Rust);
            if ((x & 7) == 0) p.VLine(x, r - RoadHalf - 4, r - RoadHalf - 2, Palette.Ink);
        }
    }

    private static void Mountains(PixelPainter p)
    {
        ReadOnlySpan<(int X, int Base, int H, int W)> peaks = [(150, 150, 70, 62), (250, 160, 96, 80), (352, 150, 64, 58), (420, 168, 40, 40), (80, 164, 44, 44)];
        foreach (var (mx, b, h, w) in peaks)
            for (var y = b - h; y <= b; y++)
            {
                var half = (int)((y - (b - h)) / (float)h * w);
                for (var x = mx - half; x <= mx + half; x++)
                {
                    var edge = Math.Abs(x - mx) >= half || y == b;
                    var depth = y - (b - h);
                    var c = edge ? Palette.Ink
                        : depth < h / 4 ? (x < mx ? Palette.White : Palette.Frost)
                        : depth < h / 4 + 3 && ArtNoise.Chance(x, y, 31, 0.5f) ? Palette.Frost
                        : x < mx - half / 3 ? Palette.Ash
                        : x < mx + half / 4 ? Palette.Stone
                        : Palette.Slate;
                    p.Set(x, y, c);
                }
            }
        // Foothills over the mountains' feet.
        for (var i = 0; i < 6; i++) Hill(p, 40 + i * 90, 172 - (i % 2) * 4, 44, 16);
    }

    private static void Hill(PixelPainter p, int cx, int cy, int rx, int ry)
    {
        for (var y = -ry - 1; y <= 0; y++)
            for (var x = -rx - 1; x <= rx + 1; x++)
            {
                var inside = PixelPainter.InEllipse(x, y, rx, ry);
                var ring = PixelPainter.InEllipse(x, y, rx + 1, ry + 1);
                if (!ring) continue;
                var c = !inside ? Palette.Ink
                    : x < -rx / 3 && y < -ry / 3 ? Palette.Leaf
                    : x > rx / 3 ? Palette.Moss
                    : Palette.Grass;
                p.Set(cx + x, cy + y, c);
            }
    }

    private static void Lake(PixelPainter p, int cx, int cy, int rx, int ry)
    {
        p.Ellipse(cx, cy, rx + 3, ry + 3, Palette.Tan);
        p.Ellipse(cx, cy, rx + 1, ry + 1, Palette.Sky);
        p.Ellipse(cx, cy, rx, ry, Palette.Blue);
        p.Ellipse(cx + 6, cy + 4, rx - 22, ry - 10, Palette.Navy);
        for (var i = 0; i < 14; i++)
        {
            var x = cx - rx + 10 + (int)(ArtNoise.Hash(i, 1, 51) % (uint)(2 * rx - 20));
            var y = cy - ry + 6 + (int)(ArtNoise.Hash(i, 2, 51) % (uint)(2 * ry - 12));
            p.HLine(x, x + 3, y, Palette.Frost);
        }
    }

    private static void Fields(PixelPainter p)
    {
        ReadOnlySpan<Color> crops = [Palette.Gold, Palette.Lime, Palette.Brown, Palette.Orange, Palette.Leaf];
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 5; col++)
            {
                int x0 = 96 + col * 66, y0 = 238 + row * 40;
                var crop = crops[(col + row * 2) % crops.Length];
                var furrow = crop == Palette.Brown ? Palette.Rust : crop == Palette.Gold ? Palette.Tan : crop == Palette.Orange ? Palette.Tan : Palette.Grass;
                for (var y = y0; y < y0 + 34; y++)
                    for (var x = x0; x < x0 + 60; x++)
                    {
                        var hedge = y == y0 || y == y0 + 33 || x == x0 || x == x0 + 59;
                        p.Set(x, y, hedge ? Palette.Forest : (y - y0) % 4 == 2 ? furrow : crop);
                    }
            }
    }

    private static void Trees(PixelPainter p, int kind)
    {
        var count = kind switch { 0 => 150, 2 => 60, _ => 90 };
        var spots = new List<(int X, int Y, bool Pine)>(count);
        for (var i = 0; i < count; i++)
        {
            // Woods gather in clumps: each tree lands near one of a few grove centres.
            var grove = (int)(ArtNoise.Hash(i % 9, kind, 61) % 9);
            var gx = 30 + (int)(ArtNoise.Hash(grove, kind, 62) % (Width - 60));
            var gy = (grove & 1) == 0 ? 70 + (int)(ArtNoise.Hash(grove, kind, 63) % 90) : 250 + (int)(ArtNoise.Hash(grove, kind, 63) % 90);
            var x = gx + (int)(ArtNoise.Hash(i, kind, 64) % 70) - 35;
            var y = gy + (int)(ArtNoise.Hash(i, kind, 65) % 40) - 20;
            if (x < 6 || x > Width - 7 || Math.Abs(y - RoadRow(x)) < 24 || Busy(p, x, y)) continue;
            spots.Add((x, y, ArtNoise.Chance(i, kind, 66, kind == 2 ? 0.7f : 0.3f)));
        }
        spots.Sort(static (a, b) => a.Y.CompareTo(b.Y));
        foreach (var (x, y, pine) in spots)
        {
            if (pine) Pine(p, x, y);
            else Oak(p, x, y);
        }
    }

    // Trees stay off water, fields and rock: those are drawn in colours grass never uses.
    private static bool Busy(PixelPainter p, int x, int y)
    {
        var c = p.Get(x, y);
        return c != Palette.Grass && c != Palette.Moss && c != Palette.Leaf && c != Palette.Forest && c != Palette.Lime
            && c != Palette.Gold && c != Palette.Cream && c != Palette.Coral;
    }

    private static void Oak(PixelPainter p, int x, int y)
    {
        p.Rect(x - 1, y - 1, 3, 5, Palette.Ink);
        p.VLine(x, y - 1, y + 2, Palette.Brown);
        p.Disc(x, y - 6, 6, Palette.Ink);
        p.Disc(x, y - 6, 5, Palette.Moss);
        p.Disc(x - 1, y - 7, 3, Palette.Grass);
        p.Set(x - 2, y - 9, Palette.Leaf);
        p.Set(x - 3, y - 8, Palette.Leaf);
    }

    private static void Pine(PixelPainter p, int x, int y)
    {
        p.Rect(x - 1, y - 1, 3, 4, Palette.Ink);
        p.VLine(x, y - 1, y + 1, Palette.Brown);
        for (var j = 0; j <= 12; j++)
        {
            var half = j / 2 + 1;
            p.HLine(x - half - 1, x + half + 1, y - 14 + j, Palette.Ink);
            p.HLine(x - half, x + half, y - 14 + j, j % 4 == 3 ? Palette.Forest : Palette.Moss);
            p.Set(x - half, y - 14 + j, Palette.Grass);
        }
        p.Set(x, y - 15, Palette.Ink);
    }
}
