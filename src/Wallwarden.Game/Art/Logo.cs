using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The title lettering: chunky gold capitals cut from stone, drawn on a grid of 2x2-pixel
/// blocks (heavy uprights, lighter bars) and lit from the top left. About 216x36, centre pivot.
/// </summary>
public static class Logo
{
    public const string Word = "WALLWARDEN";

    private const int Block = 2;
    private const int Depth = 3;

    public static Sprite Title => ArtTextures.Get("logo.title", static () => new Sprite(Paint().MarkDrawOnly(), pivot: new Vector2(0.5f, 0.5f)));

    /// <summary>Polished metal: a bright gloss line near the top, gold shading into orange below.</summary>
    private static Color Body(int y, int height, int x)
    {
        if (y == 3) return Palette.Cream;
        var seam = height / 2;
        if (y < seam - 2) return Palette.Gold;
        if (y < seam + 2) return ArtNoise.Dither(x, y, (y - seam + 3) * 0.2f) ? Palette.Orange : Palette.Gold;
        return y >= height - 4 && ArtNoise.Dither(x, y, 0.5f) ? Palette.Tan : Palette.Orange;
    }

    private static Texture Paint()
    {
        var width = 0;
        foreach (var ch in Word) width += LogoGlyphs.Of(ch)[0].Length + 1;
        width = (width - 1) * Block;
        var height = LogoGlyphs.Rows * Block;
        var mask = new bool[width, height];
        var x0 = 0;
        foreach (var ch in Word)
        {
            var g = LogoGlyphs.Of(ch);
            for (var r = 0; r < g.Length; r++)
                for (var c = 0; c < g[r].Length; c++)
                    if (g[r][c] == '#')
                        for (var j = 0; j < Block; j++)
                            for (var i = 0; i < Block; i++)
                                mask[x0 + c * Block + i, r * Block + j] = true;
            x0 += (g[0].Length + 1) * Block;
        }

        var p = new PixelPainter(width + Depth + 4, height + Depth + 4, "logo.title");
        const int ox = 2;
        const int oy = 2;
        bool Face(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && mask[x, y];

        // Stone depth behind the gold, deepest layer darkest.
        for (var d = Depth; d >= 1; d--)
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    if (mask[x, y]) p.Set(ox + x + d, oy + y + d, d == Depth ? Palette.Slate : Palette.Stone);

        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (!mask[x, y]) continue;
                Color c;
                if (!Face(x, y - 1) || !Face(x - 1, y)) c = Palette.Cream;
                else if (!Face(x, y + 1) || !Face(x + 1, y)) c = Palette.Tan;
                else c = Body(y, height, x);
                p.Set(ox + x, oy + y, c);
            }
        p.Outline(Palette.Ink);
        return p.Texture;
    }
}
