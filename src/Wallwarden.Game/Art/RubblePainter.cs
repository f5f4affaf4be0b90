/*
 * Builds a small debris texture for one wall level: Paint seeds a generator from the level,
 * scatters sixteen pieces drawn by Log or Block, then inks around the finished heap. Later pieces
 * overwrite earlier ones.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>A low heap of broken blocks (or split logs) in a wall's own material.</summary>
internal static class RubblePainter
{
    public const int Width = 48;
    public const int Height = 14;

    public static Texture Paint(int level, StoneColors s)
    {
        var p = new PixelPainter(Width, Height, $"wall.{level}.rubble");
        var rng = new RandomSource(300 + level);
        var timber = level <= 1;
        for (var i = 0; i < 16; i++)
        {
            // Bigger pieces sit low in the middle, smaller ones roll to the sides.
            var x = 4 + rng.Range(0, Width - 8);
            var fromMid = Math.Abs(x - Width / 2) / (float)(Width / 2);
            // At x = 24 fromMid is 0 and the base size is 5; at x = 4 it is 0.83, the base
            // truncates to 0 and the floor of 2 applies.
            var size = Math.Max(2, (int)((1f - fromMid) * 5f) + rng.Range(0, 2));
            // Starting from Height - 2 keeps the last row free for the ink that Outline adds
            // below.
            var y = Height - 2 - rng.Range(0, (int)((1f - fromMid) * 7f) + 1);
            if (timber) Log(p, x, y, size + 3, s);
            else Block(p, x, y, size + 1, size, s);
        }
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    private static void Block(PixelPainter p, int cx, int bottom, int w, int h, StoneColors s)
    {
        for (var y = bottom - h + 1; y <= bottom; y++)
            for (var x = cx - w / 2; x < cx - w / 2 + w; x++)
            {
                var top = y == bottom - h + 1;
                var left = x == cx - w / 2;
                // Top and left are tested first, so the top-right and bottom-left corners come out
                // lit.
                p.Set(x, y, top || left ? s.Lit : x == cx - w / 2 + w - 1 || y == bottom ? s.Shade : s.Body);
            }
    }

    private static void Log(PixelPainter p, int cx, int y, int len, StoneColors s)
    {
        // HLine includes both ends, so an even len gains a pixel: 6 spans cx - 3 to cx + 3.
        p.HLine(cx - len / 2, cx + len / 2, y - 2, s.Lit);
        p.HLine(cx - len / 2, cx + len / 2, y - 1, s.Body);
        p.HLine(cx - len / 2, cx + len / 2, y, s.Shade);
        // The sawn end shows its rings.
        p.Set(cx + len / 2, y - 1, Palette.Orange);
        p.Set(cx + len / 2, y - 2, Palette.Tan);
    }
}
