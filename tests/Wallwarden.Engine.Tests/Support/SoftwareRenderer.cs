/*
 * Draws textures, rectangles and triangles into the Pixels array in place of a window. Each draw
 * call turns its shape into a range of whole pixels through Span, which also applies the canvas
 * bounds and the current clip, and then writes each covered pixel through Blend. BeginFrame resets
 * the picture and the clips, so it comes before the draws of a frame. The indexer, ColorsIn and
 * Crop read back what was drawn.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.Tests.Support;

/// <summary>
/// Rasterises the render calls into memory (nearest-neighbour, alpha blended, clipped), so
/// tests can read real pixels and write a frame as a PNG to look at. Axis-aligned only: the
/// interface never rotates.
/// </summary>
public sealed class SoftwareRenderer(int width = 640, int height = 360) : IRenderBackend
{
    /// <summary>
    /// Each entry is already cut to the one below it, so the last entry alone is the effective
    /// clip.
    /// </summary>
    private readonly List<RectI> _clips = [];

    public int CanvasWidth { get; } = width;

    public int CanvasHeight { get; } = height;

    public Color[] Pixels { get; } = new Color[width * height];

    /// <summary>
    /// Only the final index is bounds-checked, so x must stay below CanvasWidth: x = CanvasWidth on
    /// row 0 would read the first pixel of row 1.
    /// </summary>
    public Color this[int x, int y] => Pixels[y * CanvasWidth + x];

    public void BeginFrame(Color clear)
    {
        _clips.Clear();
        Array.Fill(Pixels, clear);
    }

    public void DrawTexture(Texture texture, RectI source, RectF destination, Vector2 origin, float rotation, Color tint, bool flipX = false, bool flipY = false)
    {
        if (rotation != 0f) throw new NotSupportedException("The software renderer draws unrotated sprites only.");
        var d = destination.Offset(-origin.X, -origin.Y);
        Span(d, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            // Samples at the pixel centre: a source 4 high drawn 8 high from y 0 gives 3.5 / 8 * 4
            // = 1.75 for y = 3, so texel row 1.
            var v = (int)((y + 0.5f - d.Y) / d.Height * source.Height);
            if (flipY) v = source.Height - 1 - v;
            for (var x = x0; x < x1; x++)
            {
                var u = (int)((x + 0.5f - d.X) / d.Width * source.Width);
                if (flipX) u = source.Width - 1 - u;
                // The clamp keeps float rounding at the edges from reading a neighbouring sprite
                // in the same texture.
                Blend(x, y, texture[source.X + Math.Clamp(u, 0, source.Width - 1), source.Y + Math.Clamp(v, 0, source.Height - 1)] * tint);
            }
        }
    }

    public void FillRect(RectF rect, Color color)
    {
        Span(rect, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++) Blend(x, y, color);
    }

    /// <summary>Fills pixels whose centres lie inside the triangle, whichever way it winds (top-left rule, so fans do not overlap).</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Swapping two corners reverses the winding, so Inside can take a positive cross product
        // as the inner side; a triangle without area is dropped next.
        if (Cross(a, b, c) < 0) (b, c) = (c, b);
        if (Cross(a, b, c) == 0) return;
        var box = new RectF(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), 0, 0);
        box = box with { Width = MathF.Max(a.X, MathF.Max(b.X, c.X)) - box.X, Height = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - box.Y };
        Span(box, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Inside(a, b, p) && Inside(b, c, p) && Inside(c, a, p)) Blend(x, y, color);
            }
    }

    private static bool Inside(Vector2 v0, Vector2 v1, Vector2 p)
    {
        // A centre exactly on an edge counts only for a top edge (running right) or a left edge
        // (running up). Two triangles that share an edge run along it in opposite directions, so
        // just one of them draws the pixel and a translucent fan has no doubled seam.
        var w = Cross(v0, v1, p);
        if (w != 0) return w > 0;
        var e = v1 - v0;
        return (e.Y == 0 && e.X > 0) || e.Y < 0;
    }

    /// <summary>Clips to the rectangle within any outer clip, as the window backend does.</summary>
    public void PushClip(RectI rect)
    {
        if (_clips.Count > 0)
        {
            var o = _clips[^1];
            var x = Math.Max(o.X, rect.X);
            var y = Math.Max(o.Y, rect.Y);
            // Rectangles that do not meet give a size of 0 rather than a negative one, and nothing
            // is drawn until the matching PopClip.
            rect = new RectI(x, y, Math.Max(0, Math.Min(o.Right, rect.Right) - x), Math.Max(0, Math.Min(o.Bottom, rect.Bottom) - y));
        }
        _clips.Add(rect);
    }

    public void PopClip() => _clips.RemoveAt(_clips.Count - 1);

    public void EndFrame() { }

    public bool SaveScreenshot(string path)
    {
        Png.Write(path, CanvasWidth, CanvasHeight, Pixels);
        return true;
    }

    public void Dispose() { }

    /// <summary>The distinct colours inside a rectangle of the canvas.</summary>
    public HashSet<Color> ColorsIn(RectI r)
    {
        var set = new HashSet<Color>();
        for (var y = r.Y; y < r.Bottom; y++)
            for (var x = r.X; x < r.Right; x++) set.Add(this[x, y]);
        return set;
    }

    /// <summary>The pixels of a rectangle, row by row (for comparing two renders).</summary>
    public Color[] Crop(RectI r)
    {
        var a = new Color[r.Width * r.Height];
        for (var y = 0; y < r.Height; y++)
            for (var x = 0; x < r.Width; x++) a[y * r.Width + x] = this[r.X + x, r.Y + y];
        return a;
    }

    /// <summary>
    /// Gives half-open ranges of the pixels whose centres are covered: X 10.5 to Right 20.5 yields
    /// 10 to 19. Rectangles that touch therefore neither overlap nor leave a gap. An empty result
    /// has an end at or before its start, which the callers' loops skip.
    /// </summary>
    private void Span(RectF r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Ceiling(r.X - 0.5f));
        y0 = Math.Max(0, (int)MathF.Ceiling(r.Y - 0.5f));
        x1 = Math.Min(CanvasWidth, (int)MathF.Ceiling(r.Right - 0.5f));
        y1 = Math.Min(CanvasHeight, (int)MathF.Ceiling(r.Bottom - 0.5f));
        if (_clips.Count == 0) return;
        var c = _clips[^1];
        x0 = Math.Max(x0, c.X);
        y0 = Math.Max(y0, c.Y);
        x1 = Math.Min(x1, c.Right);
        y1 = Math.Min(y1, c.Bottom);
    }

    private void Blend(int x, int y, Color s)
    {
        if (s.A == 0) return;
        ref var d = ref Pixels[y * CanvasWidth + x];
        if (s.A == 255)
        {
            d = s;
            return;
        }
        var a = s.A / 255f;
        // Colour moves towards the source by its alpha, while coverage adds up: alpha 128 over 128
        // gives 128 + 128 * 127 / 255 = 191.
        d = new Color(Mix(d.R, s.R, a), Mix(d.G, s.G, a), Mix(d.B, s.B, a), (byte)Math.Min(255, d.A + s.A * (255 - d.A) / 255));
    }

    private static byte Mix(byte d, byte s, float a) => (byte)MathF.Round(d + (s - d) * a);

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
