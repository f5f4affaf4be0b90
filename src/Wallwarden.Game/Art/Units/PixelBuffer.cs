using System.Runtime.InteropServices;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// One animation cell being drawn. Painters work in rig coordinates: x to the right of the feet
/// centre, y up from the ground, so poses read like the body they describe.
/// </summary>
internal sealed class PixelBuffer
{
    private readonly bool[] _mark;

    public PixelBuffer(int width, int height, int originX, int originY)
    {
        Width = width;
        Height = height;
        OriginX = originX;
        OriginY = originY;
        Px = new Color[width * height];
        _mark = new bool[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Buffer column of rig x = 0 (the first column right of the pivot).</summary>
    public int OriginX { get; }

    /// <summary>Buffer row of rig y = 0 (the ground row).</summary>
    public int OriginY { get; }

    public Color[] Px { get; }

    public void Clear() => Array.Clear(Px);

    public void Set(int x, int y, Color c)
    {
        var px = OriginX + x;
        var py = OriginY - y;
        if ((uint)px < (uint)Width && (uint)py < (uint)Height) Px[py * Width + px] = c;
    }

    public Color Get(int x, int y)
    {
        var px = OriginX + x;
        var py = OriginY - y;
        return (uint)px < (uint)Width && (uint)py < (uint)Height ? Px[py * Width + px] : Color.Clear;
    }

    /// <summary>Fills the inclusive rectangle between two rig points.</summary>
    public void Rect(int x0, int y0, int x1, int y1, Color c)
    {
        for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            for (var x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c);
    }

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

    /// <summary>Rings every shape with a 1-pixel ink outline (4-neighbour), outside only.</summary>
    public void Outline(Color ink)
    {
        // Whole-pixel compares on the packed values: this runs for every frame of every bake.
        var px = MemoryMarshal.Cast<Color, uint>(Px.AsSpan());
        var k = ink.Packed;
        int w = Width, h = Height;
        // Only the rows and columns around what was drawn (found with vectorised scans).
        int top = -1, bottom = -1, left = w, right = -1;
        for (var y = 0; y < h; y++)
        {
            var row = px.Slice(y * w, w);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            if (top < 0) top = y;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, row.LastIndexOfAnyExcept(0u));
        }
        if (top < 0) return;
        int y0 = Math.Max(0, top - 1), y1 = Math.Min(h - 1, bottom + 1), x0 = Math.Max(0, left - 1), x1 = Math.Min(w - 1, right + 1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var i = y * w + x;
                _mark[i] = px[i] == 0
                    && ((x > 0 && px[i - 1] != 0 && px[i - 1] != k) || (x < w - 1 && px[i + 1] != 0 && px[i + 1] != k)
                        || (y > 0 && px[i - w] != 0 && px[i - w] != k) || (y < h - 1 && px[i + w] != 0 && px[i + w] != k));
            }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var i = y * w + x;
                if (_mark[i]) { px[i] = k; _mark[i] = false; }
            }
    }

    /// <summary>Turns every coloured pixel white, keeping the outline: the flash of a fresh hit.</summary>
    public void Flash(Color ink, Color white)
    {
        for (var i = 0; i < Px.Length; i++)
            if (Px[i].A != 0 && Px[i] != ink) Px[i] = white;
    }

    /// <summary>
    /// Draws <paramref name="src"/> into this buffer turned counter-clockwise by
    /// <paramref name="degrees"/> about the rig origin, then shifted; nearest-pixel sampling.
    /// </summary>
    public void DrawRotated(PixelBuffer src, float degrees, int shiftX, int shiftY)
    {
        var rad = degrees * MathF.PI / 180f;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        // Only the rows and columns the turned body can reach.
        src.Bounds(out var x0, out var y0, out var x1, out var y1);
        if (x1 < x0) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (cx, cy) in new[] { (x0, y0), (x1 + 1, y0), (x0, y1 + 1), (x1 + 1, y1 + 1) })
        {
            var rx = cx * cos - cy * sin;
            var ry = cx * sin + cy * cos;
            minX = MathF.Min(minX, rx); maxX = MathF.Max(maxX, rx); minY = MathF.Min(minY, ry); maxY = MathF.Max(maxY, ry);
        }
        var pxFrom = Math.Max(0, OriginX + shiftX + (int)MathF.Floor(minX) - 1);
        var pxTo = Math.Min(Width - 1, OriginX + shiftX + (int)MathF.Ceiling(maxX) + 1);
        var pyFrom = Math.Max(0, OriginY - shiftY - (int)MathF.Ceiling(maxY) - 1);
        var pyTo = Math.Min(Height - 1, OriginY - shiftY - (int)MathF.Floor(minY) + 1);
        for (var py = pyFrom; py <= pyTo; py++)
            for (var px = pxFrom; px <= pxTo; px++)
            {
                // Sample the pixel centre back through the inverse turn.
                float cx = px - OriginX - shiftX + 0.5f, cy = OriginY - py - shiftY + 0.5f;
                var sx = (int)MathF.Floor(cx * cos + cy * sin);
                var sy = (int)MathF.Floor(-cx * sin + cy * cos);
                var c = src.Get(sx, sy);
                if (c.A != 0) Px[py * Width + px] = c;
            }
    }

    /// <summary>The rig-space box around every drawn pixel (x1 &lt; x0 when empty).</summary>
    public void Bounds(out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = int.MaxValue;
        x1 = y1 = int.MinValue;
        for (var py = 0; py < Height; py++)
            for (var px = 0; px < Width; px++)
            {
                if (Px[py * Width + px].A == 0) continue;
                int x = px - OriginX, y = OriginY - py;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
    }

    /// <summary>The lowest rig row any pixel would reach after turning counter-clockwise about the origin.</summary>
    public int LowestAfterTurn(float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        var low = float.MaxValue;
        for (var py = 0; py < Height; py++)
            for (var px = 0; px < Width; px++)
            {
                if (Px[py * Width + px].A == 0) continue;
                float x = px - OriginX + 0.5f, y = OriginY - py + 0.5f;
                low = MathF.Min(low, x * sin + y * cos);
            }
        return low == float.MaxValue ? 0 : (int)MathF.Floor(low);
    }

    public void CopyTo(Texture tex, int dx, int dy)
    {
        for (var y = 0; y < Height; y++)
            Array.Copy(Px, y * Width, tex.Pixels, (dy + y) * tex.Width + dx, Width);
    }

    private static bool Solid(Color c, Color ink) => c.A != 0 && c != ink;
}
