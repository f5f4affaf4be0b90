/*
 * Turns a theme's colours into the sky, far, mid and ground textures of the battlefield, pixel by
 * pixel. Sky, Far and Mid can be called in any order, as each makes its own PixelPainter and
 * returns its texture; Far also hands that painter to CastlePainter, and Ground passes straight on
 * to GroundPainter. Inside a layer the order matters: later steps cover earlier ones, and some
 * read back pixels already painted. The random generators start from constant seeds and no draw
 * depends on a theme colour, so the seasons share the same shapes.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Paints the four depth layers of the battlefield. Far layers carry no ink outline and
/// little contrast so they sit back; the path where the armies meet is the calmest area,
/// so outlined units always read on top of it.
/// </summary>
internal static class BackdropPainter
{
    public const int Width = 1024;
    public const int Height = 360;
    /// <summary>
    /// Backdrops takes the middle of PathTop and PathBottom, (284 + 316) / 2 = 300, as the row for
    /// the armies' feet, so moving either one moves the units too.
    /// </summary>
    public const int PathTop = 284;
    public const int PathBottom = 316;
    private const int MountainBase = 252;

    public static Texture Sky(BackdropTheme t)
    {
        var p = new PixelPainter(Width, Height, $"backdrop.{t.Name}.sky");
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                p.Set(x, y, SkyAt(t, x, y));
        PaintSun(p, t, 150, 60);
        PaintStreaks(p, t);
        // The same generator runs on through PaintCloud, so one more or one fewer draw there
        // shifts every later cloud.
        var rng = new RandomSource(11);
        var cx = 40;
        while (cx < Width + 40)
        {
            PaintCloud(p, t, cx, rng.Range(38, 118), rng.Range(46, 104), rng);
            cx += rng.Range(150, 230);
        }
        return p.Texture;
    }

    /// <summary>
    /// Walks the seams downwards and stops at the first one the row has not cleared, so band rows
    /// must ascend. The first band's own row is not read: its colour holds from the top.
    /// </summary>
    private static Color SkyAt(BackdropTheme t, int x, int y)
    {
        var bands = t.Sky;
        var c = bands[0].Color;
        for (var i = 1; i < bands.Length; i++)
        {
            var seam = bands[i].Row;
            if (y >= seam + 4) { c = bands[i].Color; continue; }
            // Eight rows of stepped dither either side of each seam: 20 %, 40 %, 60 %, 80 %.
            if (y >= seam - 4)
            {
                // For a seam at row 52, rows 48 and 49 give step 1, or 20 % of the new band, rows
                // 54 and 55 give step 4, or 80 %, and row 56 is wholly the new band.
                var step = (y - (seam - 4)) / 2 + 1;
                c = ArtNoise.Dither(x, y, step * 0.2f) ? bands[i].Color : c;
            }
            break;
        }
        return c;
    }

    private static void PaintSun(PixelPainter p, BackdropTheme t, int cx, int cy)
    {
        // A dithered halo, one band lighter than the sky behind it.
        for (var y = cy - 26; y <= cy + 26; y++)
            for (var x = cx - 26; x <= cx + 26; x++)
            {
                var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d < 16 || d > 25) continue;
                // Denser near the disc. Each pixel is visited once, so it moves on by one band at
                // most, counted from the band it lies in.
                var cover = d < 20 ? 0.5f : 0.25f;
                if (ArtNoise.Dither(x, y, cover)) p.Set(x, y, Lighter(t, p.Get(x, y)));
            }
        p.Disc(cx, cy, 14, t.SunRim);
        p.Disc(cx - 1, cy - 1, 12, t.Sun);
    }

    /// <summary>
    /// Finds the colour among the sky bands by exact match and returns the next band down. The
    /// lowest band, or a colour that is no band, comes back unchanged.
    /// </summary>
    private static Color Lighter(BackdropTheme t, Color c)
    {
        for (var i = 0; i < t.Sky.Length - 1; i++)
            if (t.Sky[i].Color == c) return t.Sky[i + 1].Color;
        return c;
    }

    private static void PaintStreaks(PixelPainter p, BackdropTheme t)
    {
        // Thin flat clouds low in the sky give the horizon some depth.
        var rng = new RandomSource(5);
        for (var i = 0; i < 14; i++)
        {
            var x = rng.Range(0, Width);
            var y = rng.Range(150, 205);
            var len = rng.Range(18, 56);
            // Sampled once at the left end and used for the whole streak. One that starts in the
            // lowest band, say at row 200, gets that band's own colour and blends into it.
            var c = Lighter(t, p.Get(x, y));
            p.HLine(x, x + len, y, c);
            p.HLine(x + 4, x + len - 6, y - 1, c);
        }
    }

    private static void PaintCloud(PixelPainter p, BackdropTheme t, int cx, int baseY, int width, RandomSource rng)
    {
        var n = width / 14 + 2;
        var discs = new (int X, int Y, int R)[n];
        for (var i = 0; i < n; i++)
        {
            // Puffs swell towards the middle of the cloud.
            var mid = 1f - MathF.Abs(i / (float)(n - 1) * 2f - 1f);
            var r = 5 + (int)(mid * 8) + rng.Range(0, 4);
            var x = cx - width / 2 + i * width / (n - 1);
            discs[i] = (x, baseY - r / 2 - rng.Range(0, 3), r);
        }
        bool In(int x, int y)
        {
            if (y > baseY) return false;
            foreach (var d in discs)
                if (PixelPainter.InEllipse(x - d.X, y - d.Y, d.R, d.R)) return true;
            return false;
        }
        // The box has to hold every puff. The largest radius is about 17, centred up to 11 rows
        // above baseY, so the tops reach baseY - 28; bigger puffs would be cut off.
        for (var y = baseY - 30; y <= baseY; y++)
            for (var x = cx - width / 2 - 20; x <= cx + width / 2 + 20; x++)
            {
                if (!In(x, y)) continue;
                var c = t.Cloud;
                // A pixel whose neighbour three right and three down is outside the cloud lies on
                // the shaded edge. The flat cut at baseY makes this true of the bottom three rows.
                if (!In(x + 3, y + 3)) c = t.CloudShade;
                if (y == baseY && ArtNoise.Dither(x, y, 0.5f)) c = t.CloudBase;
                p.Set(x, y, c);
            }
    }

    public static Texture Far(BackdropTheme t)
    {
        var p = new PixelPainter(Width, Height, $"backdrop.{t.Name}.far");
        PaintMountains(p, t);
        PaintFarHills(p, t, out var castleGround);
        // Column 724 is also where PaintFarHills centres its rise and measures the ground, so it
        // has to change there too.
        CastlePainter.Paint(p, t, 724, castleGround);
        return p.Texture;
    }

    private static void PaintMountains(PixelPainter p, BackdropTheme t)
    {
        // A pale, hazy range behind a nearer, stronger one.
        PaintRange(p, 29, 96, 150, (120, 190), t.HazeLit, t.HazeShade, t.Snow, t.HazeLit, 132);
        PaintRange(p, 23, 126, 196, (90, 170), t.PeakLit, t.PeakShade, t.Snow, t.SnowShade, 162);
    }

    private static void PaintRange(PixelPainter p, int seed, int highest, int lowest, (int Min, int Max) spacing,
        Color lit, Color shade, Color snow, Color snowShade, int snowBelow)
    {
        var rng = new RandomSource(seed);
        var peaks = new List<(int X, int Y, int Wl, int Wr, int Seed)>();
        for (var x = rng.Range(-60, 0); x < Width + 80; x += rng.Range(spacing.Min, spacing.Max))
        {
            var y = rng.Range(highest, lowest);
            var wl = rng.Range(60, 120);
            var wr = rng.Range(70, 130);
            peaks.Add((x, y, wl, wr, rng.Range(1, 1000)));
            // A lower shoulder on one flank breaks up the plain triangle.
            if (rng.Value < 0.7f)
            {
                var side = rng.Value < 0.5f ? -1 : 1;
                // Lower on the picture by at least 14 rows, so it counts as nearer and covers part
                // of its parent's flank.
                peaks.Add((x + side * rng.Range(28, 46), y + rng.Range(14, 28), wl * 2 / 3, wr * 2 / 3, rng.Range(1, 1000)));
            }
        }

        // Each pixel belongs to the nearest peak covering it, so nearer slopes overlap farther
        // ones along their own flanks instead of meeting in a vertical seam.
        var ridge = new int[peaks.Count];
        for (var x = 0; x < Width; x++)
        {
            for (var i = 0; i < peaks.Count; i++)
            {
                var pk = peaks[i];
                var dx = x - pk.X;
                var w = dx < 0 ? pk.Wl : pk.Wr;
                var jag = (ArtNoise.Smooth(x, 7, pk.Seed) - 0.5f) * 6f + (ArtNoise.Smooth(x, 3, pk.Seed + 1) - 0.5f) * 2f;
                // A straight slope from the summit to MountainBase: with a summit at row 152 and w
                // = 100, 50 columns out gives row 202. The jag fades in over 8 columns, so the
                // summit keeps its row. Columns beyond w get int.MaxValue, which no row reaches.
                ridge[i] = Math.Abs(dx) > w ? int.MaxValue
                    : pk.Y + (int)(Math.Abs(dx) * (MountainBase - pk.Y) / (float)w + jag * Math.Min(1f, Math.Abs(dx) / 8f));
            }
            var above = -1;
            for (var y = 0; y < MountainBase + 20; y++)
            {
                var owner = -1;
                for (var i = 0; i < peaks.Count; i++)
                    if (y >= ridge[i] && (owner < 0 || peaks[i].Y > peaks[owner].Y)) owner = i;
                if (owner < 0) continue;
                var pk = peaks[owner];

                // Snow covers about the top 22 % of the drop: a summit at row 152 has its line
                // near row 174. Summits at or below snowBelow stay bare.
                var snowLine = pk.Y + (int)((MountainBase - pk.Y) * 0.22f + (ArtNoise.Smooth(x, 5, pk.Seed + 2) - 0.5f) * 10f);
                var crease = pk.X + (y - pk.Y) * 0.35f + (ArtNoise.Smooth(y, 6, pk.Seed + 3) - 0.5f) * 5f;
                var inShade = x > crease;
                var inSnow = y < snowLine && pk.Y < snowBelow;
                var c = inSnow ? (inShade ? snowShade : snow) : (inShade ? shade : lit);
                // Where a nearer lit slope crosses a farther one of the same colour, a dark
                // line keeps the two apart.
                if (above >= 0 && above != owner && !inShade && p.Get(x, y - 1) == c) c = shade;
                p.Set(x, y, c);
                above = owner;
            }
        }
    }

    private static void PaintFarHills(PixelPainter p, BackdropTheme t, out int castleGround)
    {
        castleGround = 0;
        for (var x = 0; x < Width; x++)
        {
            var bump = 34f * MathF.Exp(-MathF.Pow((x - 724) / 110f, 2f));
            var top = 236 - (int)bump + (int)((ArtNoise.Smooth(x, 80, 31) - 0.5f) * 18f);
            if (x == 724) castleGround = top + 2;
            for (var y = top; y < Height; y++)
                p.Set(x, y, y == top || (y == top + 1 && ArtNoise.Dither(x, y, 0.5f)) ? t.FarHillLit : t.FarHill);
        }
    }

    public static Texture Mid(BackdropTheme t)
    {
        var p = new PixelPainter(Width, Height, $"backdrop.{t.Name}.mid");
        PaintForest(p, t);
        PaintMidHills(p, t);
        return p.Texture;
    }

    private static void PaintForest(PixelPainter p, BackdropTheme t)
    {
        var rng = new RandomSource(37);
        for (var x = 0; x < Width; x++)
            for (var y = 246 + (int)((ArtNoise.Smooth(x, 50, 41) - 0.5f) * 6f); y < Height; y++)
                p.Set(x, y, t.TreeDark);
        for (var x = -6; x < Width + 6; x += rng.Range(5, 9))
        {
            // Clumps of tall trees with clearings between them.
            var clump = ArtNoise.Smooth(x, 64, 43);
            // Squaring keeps middling clumps low: 0.5 adds 7 rows, 1 adds 30.
            var h = 9 + (int)(clump * clump * 30f) + rng.Range(0, 7);
            var baseY = 250 + rng.Range(-2, 3);
            PaintFarTree(p, t, x, baseY, h);
        }
    }

    private static void PaintFarTree(PixelPainter p, BackdropTheme t, int cx, int baseY, int h)
    {
        var top = baseY - h;
        for (var y = top; y <= baseY; y++)
        {
            // Stepped tiers: the half-width grows down each tier and pulls in at the next.
            var k = y - top;
            var tier = h / 3 + 1;
            // With h = 18 a tier is 7 rows: row 6 has half-width 4, row 7 drops back to 2, and row
            // 13 reaches 5. The + 1 in tier keeps the divisor above zero for tiny trees.
            var half = (k % tier) / 2 + k / tier + (k > 0 ? 1 : 0);
            half = Math.Min(half, h / 3 + 2);
            for (var x = cx - half; x <= cx + half; x++)
            {
                var c = x <= cx - half + 1 && x < cx ? t.TreeLit : t.TreeDark;
                if (k < 3 && x <= cx) c = t.TreeCap;
                else if (k % tier == 0 && x < cx && k > 0) c = t.TreeCap;
                p.Set(x, y, c);
            }
        }
    }

    private static void PaintMidHills(PixelPainter p, BackdropTheme t)
    {
        for (var x = 0; x < Width; x++)
        {
            var top = 254 + (int)((ArtNoise.Smooth(x, 150, 51) - 0.5f) * 22f + (ArtNoise.Smooth(x, 37, 52) - 0.5f) * 6f);
            for (var y = top; y < Height; y++)
            {
                var c = t.Hill;
                // The crest row is solid light and the next two are half dithered, which softens
                // the edge.
                if (y == top) c = t.HillLit;
                else if (y <= top + 2 && ArtNoise.Dither(x, y, 0.5f)) c = t.HillLit;
                p.Set(x, y, c);
            }
        }
    }

    public static Texture Ground(BackdropTheme t) => GroundPainter.Paint(t);
}
