using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>Sprite drawing for widgets: stretched or nine-sliced, optionally cropped to a rectangle (bar fills).</summary>
internal static class UiDraw
{
    public static bool IsSliced(Sprite s) => s.Border.L + s.Border.T + s.Border.R + s.Border.B > 0;

    /// <summary>Draws a sprite into a rectangle: nine-sliced when it has a border (corners stay 1:1), else stretched.</summary>
    public static void Sprite(IRenderBackend r, Sprite sprite, RectF dst, Color tint, RectF? crop = null)
    {
        if (dst.Width <= 0 || dst.Height <= 0 || tint.A == 0) return;
        if (!IsSliced(sprite))
        {
            Piece(r, sprite.Texture, sprite.Region, dst, tint, crop);
            return;
        }
        var src = sprite.Region;
        var (l, t, rr, b) = sprite.Border;
        // A rectangle smaller than the borders shrinks them evenly rather than overlapping.
        var kx = MathF.Min(1f, dst.Width / MathF.Max(1, l + rr));
        var ky = MathF.Min(1f, dst.Height / MathF.Max(1, t + b));
        float dl = MathF.Floor(l * kx), dr = MathF.Floor(rr * kx), dt = MathF.Floor(t * ky), db = MathF.Floor(b * ky);
        Span<float> dxs = [dst.X, dst.X + dl, dst.Right - dr, dst.Right];
        Span<float> dys = [dst.Y, dst.Y + dt, dst.Bottom - db, dst.Bottom];
        Span<int> sxs = [src.X, src.X + l, src.Right - rr, src.Right];
        Span<int> sys = [src.Y, src.Y + t, src.Bottom - b, src.Bottom];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var sw = sxs[i + 1] - sxs[i];
                var sh = sys[j + 1] - sys[j];
                var dw = dxs[i + 1] - dxs[i];
                var dh = dys[j + 1] - dys[j];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Piece(r, sprite.Texture, new RectI(sxs[i], sys[j], sw, sh), new RectF(dxs[i], dys[j], dw, dh), tint, crop);
            }
        }
    }

    /// <summary>Draws a texture region, cut down to the crop rectangle with the source cut to match.</summary>
    public static void Piece(IRenderBackend r, Texture tex, RectI src, RectF dst, Color tint, RectF? crop)
    {
        if (crop is { } c)
        {
            var v = dst.Intersect(c);
            if (v.Width <= 0 || v.Height <= 0) return;
            if (v != dst)
            {
                var kx = src.Width / dst.Width;
                var ky = src.Height / dst.Height;
                var x0 = (int)MathF.Round(src.X + (v.X - dst.X) * kx);
                var y0 = (int)MathF.Round(src.Y + (v.Y - dst.Y) * ky);
                var x1 = (int)MathF.Round(src.X + (v.Right - dst.X) * kx);
                var y1 = (int)MathF.Round(src.Y + (v.Bottom - dst.Y) * ky);
                if (x1 <= x0) x1 = x0 + 1;
                if (y1 <= y0) y1 = y0 + 1;
                src = new RectI(x0, y0, x1 - x0, y1 - y0);
                dst = v;
            }
        }
        r.DrawTexture(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Fills the part of a rectangle swept clockwise from 12 o'clock between two fractions of
    /// a turn, as a fan of triangles from the centre through the rectangle's corners.
    /// </summary>
    public static void Pie(IRenderBackend r, RectF rect, float from, float to, Color color)
    {
        if (to <= from || color.A == 0) return;
        var c = rect.Center;
        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;
        var corner = MathF.Atan2(hw, hh) / (2f * MathF.PI);
        Span<float> corners = [corner, 0.5f - corner, 0.5f + corner, 1f - corner];
        Span<Vector2> pts = stackalloc Vector2[6];
        var n = 0;
        pts[n++] = Edge(c, hw, hh, from);
        foreach (var k in corners)
            if (k > from && k < to) pts[n++] = Edge(c, hw, hh, k);
        pts[n++] = Edge(c, hw, hh, to);
        for (var i = 0; i + 1 < n; i++) r.FillTriangle(c, pts[i], pts[i + 1], color);
    }

    private static Vector2 Edge(Vector2 c, float hw, float hh, float turn)
    {
        var (sin, cos) = MathF.SinCos(turn * 2f * MathF.PI);
        var dx = sin;
        var dy = -cos;
        var t = MathF.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx), MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy));
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
