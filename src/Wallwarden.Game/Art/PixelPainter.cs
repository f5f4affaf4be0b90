using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Procedural drawing onto a texture — the hard-edged shapes the backdrops, walls and logo
/// are built from. Everything is whole pixels; off-texture writes are dropped, so shapes
/// may run past the edge.
/// </summary>
internal sealed class PixelPainter
{
    public PixelPainter(int width, int height, string name) => Texture = new Texture(width, height, name);

    public PixelPainter(Texture texture) => Texture = texture;

    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Texture.Width && y < Texture.Height;

    public Color Get(int x, int y) => Inside(x, y) ? Texture[x, y] : Color.Clear;

    public bool Opaque(int x, int y) => Inside(x, y) && Texture[x, y].A > 0;

    public void Set(int x, int y, Color c)
    {
        if (Inside(x, y)) Texture[x, y] = c;
    }

    /// <summary>Sets a pixel only where something is already drawn (shading inside a shape).</summary>
    public void Shade(int x, int y, Color c)
    {
        if (Opaque(x, y)) Texture[x, y] = c;
    }

    public void Rect(int x, int y, int w, int h, Color c)
    {
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                Set(i, j, c);
    }

    public void HLine(int x0, int x1, int y, Color c)
    {
        for (var x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c);
    }

    public void VLine(int x, int y0, int y1, Color c)
    {
        for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) Set(x, y, c);
    }

    /// <summary>A one-pixel Bresenham line, ends included.</summary>
    public void Line(int x0, int y0, int x1, int y1, Color c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        var err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) return;
            var e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A filled ellipse; the +0.5 bias keeps small circles round rather than diamond-like.</summary>
    public void Ellipse(int cx, int cy, int rx, int ry, Color c)
    {
        for (var y = -ry; y <= ry; y++)
            for (var x = -rx; x <= rx; x++)
                if (InEllipse(x, y, rx, ry)) Set(cx + x, cy + y, c);
    }

    public void Disc(int cx, int cy, int r, Color c) => Ellipse(cx, cy, r, r, c);

    public static bool InEllipse(int x, int y, int rx, int ry)
    {
        var fx = x / (rx + 0.5f);
        var fy = y / (ry + 0.5f);
        return fx * fx + fy * fy <= 1f;
    }

    /// <summary>Copies the opaque pixels of a texture with its top-left at (x, y).</summary>
    public void Blit(Texture src, int x, int y)
    {
        for (var j = 0; j < src.Height; j++)
            for (var i = 0; i < src.Width; i++)
            {
                var c = src[i, j];
                if (c.A > 0) Set(x + i, y + j, c);
            }
    }

    /// <summary>
    /// Rings every opaque shape with one pixel of ink, in place (4-neighbours, so corners stay
    /// crisp). Ink already drawn does not count as shape unless <paramref name="inkIsShape"/>,
    /// so outlining twice never thickens an outline; a first pass over art with ink lines
    /// running to its edge should count it, or those rows lose their outline.
    /// </summary>
    public void Outline(Color ink, bool inkIsShape = false)
    {
        var w = Width;
        var h = Height;
        var mark = new bool[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (!Opaque(x, y) && (Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1)))
                    mark[y * w + x] = true;
        for (var i = 0; i < mark.Length; i++)
            if (mark[i]) Texture.Pixels[i] = ink;

        bool Solid(int x, int y) => Opaque(x, y) && (inkIsShape || Texture[x, y] != ink);
    }

    /// <summary>Clears a pixel (cut-outs, battle damage).</summary>
    public void Clear(int x, int y) => Set(x, y, Color.Clear);
}
