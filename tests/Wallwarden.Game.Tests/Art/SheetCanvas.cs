using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Tests.Art;

/// <summary>
/// A software stand-in for the renderer: places sprites on a canvas the way the game does
/// (pivot, whole-pixel snapping, integer zoom, opaque-or-clear pixels), for contact sheets.
/// </summary>
internal sealed class SheetCanvas(int width, int height, Color background)
{
    public Texture Texture { get; } = Fill(new Texture(width, height, "sheet"), background);

    /// <summary>Draws a sprite so its pivot lands on canvas pixel (x, y).</summary>
    public void Place(Sprite s, int x, int y, int zoom = 1)
    {
        var left = x - (int)MathF.Round(s.Pivot.X * s.Width * zoom);
        var top = y - (int)MathF.Round(s.Pivot.Y * s.Height * zoom);
        DrawAt(s, left, top, zoom);
    }

    /// <summary>Draws a sprite with its top-left corner at (left, top).</summary>
    public void DrawAt(Sprite s, int left, int top, int zoom = 1)
    {
        var r = s.Region;
        for (var j = 0; j < r.Height * zoom; j++)
            for (var i = 0; i < r.Width * zoom; i++)
            {
                var c = s.Texture[r.X + i / zoom, r.Y + j / zoom];
                if (c.A == 0) continue;
                var px = left + i;
                var py = top + j;
                if (px >= 0 && py >= 0 && px < Texture.Width && py < Texture.Height) Texture[px, py] = c;
            }
    }

    public void Rect(int x, int y, int w, int h, Color c)
    {
        for (var j = Math.Max(0, y); j < Math.Min(Texture.Height, y + h); j++)
            for (var i = Math.Max(0, x); i < Math.Min(Texture.Width, x + w); i++)
                Texture[i, j] = c;
    }

    /// <summary>A region of a texture blown up by a whole factor, for looking at pixels.</summary>
    public static Texture Zoom(Texture src, RectI region, int zoom)
    {
        var sheet = new SheetCanvas(region.Width * zoom, region.Height * zoom, Color.Clear);
        sheet.DrawAt(new Sprite(src, region), 0, 0, zoom);
        return sheet.Texture;
    }

    private static Texture Fill(Texture t, Color c)
    {
        t.Fill(c);
        return t;
    }
}
