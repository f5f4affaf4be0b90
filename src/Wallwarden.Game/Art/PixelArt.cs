using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Turns text grids into textures: one character per pixel, looked up in a legend
/// ('.' and ' ' are transparent). Art stays readable and diffable in code.
/// </summary>
public static class PixelArt
{
    public static Texture FromGrid(string name, string[] rows, IReadOnlyDictionary<char, Color> legend)
    {
        var h = rows.Length;
        var w = 0;
        foreach (var r in rows) w = Math.Max(w, r.Length);
        var tex = new Texture(w, h, name);
        for (var y = 0; y < h; y++)
        {
            var row = rows[y];
            for (var x = 0; x < row.Length; x++)
            {
                var ch = row[x];
                if (ch is '.' or ' ') continue;
                if (!legend.TryGetValue(ch, out var c))
                    throw new ArgumentException($"Sprite '{name}' uses '{ch}' at ({x},{y}), which its legend lacks.", nameof(legend));
                tex[x, y] = c;
            }
        }
        return tex;
    }

    public static Sprite Sprite(string name, string[] rows, IReadOnlyDictionary<char, Color> legend, Vector2? pivot = null)
        => new(FromGrid(name, rows, legend), pivot: pivot ?? new Vector2(0.5f, 1f), name: name);

    /// <summary>Adds a 1-pixel dark outline around every opaque shape (grows the texture by 1 on each side).</summary>
    public static Texture Outline(Texture src, Color ink)
    {
        var dst = new Texture(src.Width + 2, src.Height + 2, src.Name);
        for (var y = 0; y < src.Height; y++)
            for (var x = 0; x < src.Width; x++)
                if (src[x, y].A > 0) dst[x + 1, y + 1] = src[x, y];
        for (var y = 0; y < dst.Height; y++)
            for (var x = 0; x < dst.Width; x++)
            {
                if (dst[x, y].A > 0) continue;
                if (Opaque(dst, x - 1, y) || Opaque(dst, x + 1, y) || Opaque(dst, x, y - 1) || Opaque(dst, x, y + 1))
                    dst[x, y] = ink;
            }
        return dst;

        static bool Opaque(Texture t, int x, int y)
            => x >= 0 && y >= 0 && x < t.Width && y < t.Height && t[x, y].A > 0 && t[x, y] != Palette.Ink;
    }
}
