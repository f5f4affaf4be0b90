using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Art.Units;

/// <summary>A board of sprites laid out in rows over a backdrop, written as a scaled PNG.</summary>
internal sealed class ContactSheet
{
    private readonly List<(Sprite? Sprite, int X, int Y)> _items = [];
    private int _x, _y, _rowH, _w, _h;

    public const int Gap = 4;

    public void Add(Sprite? sprite, int width = 0, int height = 0)
    {
        var w = sprite?.Width ?? width;
        var h = sprite?.Height ?? height;
        _items.Add((sprite, _x, _y));
        _x += w + Gap;
        _rowH = Math.Max(_rowH, h);
        _w = Math.Max(_w, _x);
        _h = Math.Max(_h, _y + _rowH);
    }

    public void NewRow(int extra = 0)
    {
        _y += _rowH + Gap + extra;
        _x = 0;
        _rowH = 0;
    }

    public void Save(string path, int scale = 3)
    {
        int w = _w + Gap, h = _h + Gap;
        var px = new Color[w * h];
        // Two greens like the battlefield, striped per row, so silhouettes are judged on the real ground.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = (x / 8 + y / 8) % 2 == 0 ? Palette.Moss : Color.Lerp(Palette.Moss, Palette.Grass, 0.35f);
        foreach (var (s, ox, oy) in _items)
        {
            if (s is null) continue;
            var r = s.Region;
            for (var y = 0; y < r.Height; y++)
                for (var x = 0; x < r.Width; x++)
                {
                    var c = s.Texture[r.X + x, r.Y + y];
                    if (c.A != 0) px[(oy + Gap + y) * w + ox + Gap + x] = c;
                }
        }
        Png.Write(path, w, h, px, scale);
    }
}
