using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>Draws weapons turned about the grip, and the swing, spark and bolt effects around them.</summary>
internal static class WeaponDrawing
{
    /// <summary>Draws the weapon with its grip on rig (hx, hy), turned clockwise from straight up.</summary>
    public static void Draw(PixelBuffer buf, Weapon w, int hx, int hy, float degrees, int scale = 1)
    {
        var rad = degrees * MathF.PI / 180f;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        // Loop over the turned grid's box only.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (gx, gy) in new[] { (-0.5f, -0.5f), (w.Width - 0.5f, -0.5f), (-0.5f, w.Height - 0.5f), (w.Width - 0.5f, w.Height - 0.5f) })
        {
            float u = (gx - w.GripX) * scale, v = (w.GripY - gy) * scale;
            var rx = u * cos + v * sin;
            var ry = -u * sin + v * cos;
            minX = MathF.Min(minX, rx); maxX = MathF.Max(maxX, rx); minY = MathF.Min(minY, ry); maxY = MathF.Max(maxY, ry);
        }
        for (var dy = (int)MathF.Floor(minY) - 1; dy <= (int)MathF.Ceiling(maxY) + 1; dy++)
            for (var dx = (int)MathF.Floor(minX) - 1; dx <= (int)MathF.Ceiling(maxX) + 1; dx++)
            {
                // Back through the turn into grid space (v runs towards the tip).
                var u = (dx * cos - dy * sin) / scale;
                var v = (dx * sin + dy * cos) / scale;
                var sx = (int)MathF.Round(w.GripX + u, MidpointRounding.AwayFromZero);
                var sy = (int)MathF.Round(w.GripY - v, MidpointRounding.AwayFromZero);
                if (sy < 0 || sy >= w.Height) continue;
                var row = w.Rows[sy];
                if (sx < 0 || sx >= row.Length || row[sx] == '.') continue;
                buf.Set(hx + dx, hy + dy, WeaponInk.Get(row[sx]));
            }
    }

    /// <summary>Where a grid cell of the weapon lands in rig space.</summary>
    public static Vector2 Place(Weapon w, int gx, int gy, int hx, int hy, float degrees, int scale = 1)
    {
        var rad = degrees * MathF.PI / 180f;
        float u = (gx - w.GripX) * scale, v = (w.GripY - gy) * scale;
        return new Vector2(hx + u * MathF.Cos(rad) + v * MathF.Sin(rad), hy - u * MathF.Sin(rad) + v * MathF.Cos(rad));
    }

    public static Vector2 Tip(Weapon w, int hx, int hy, float degrees, int scale = 1) => Place(w, w.TipX, 0, hx, hy, degrees, scale);

    /// <summary>A swing arc behind the blade; drawn only on empty pixels so it stays behind the body.</summary>
    public static void Smear(PixelBuffer buf, float cx, float cy, float radius, float from, float to, in Ramp ramp)
    {
        var step = 2f;
        var n = (int)(MathF.Abs(to - from) / step);
        for (var i = 0; i <= n; i++)
        {
            var t = (float)i / Math.Max(1, n);
            var a = (from + (to - from) * t) * MathF.PI / 180f;
            // Thick at the leading edge, thin at the tail.
            var thick = 1 + (int)(t * 3);
            for (var k = 0; k < thick; k++)
            {
                var r = radius - k;
                var c = k == 0 ? ramp.Light : ramp.Mid;
                Soft(buf, (int)MathF.Round(cx + MathF.Sin(a) * r), (int)MathF.Round(cy + MathF.Cos(a) * r), c);
            }
        }
    }

    /// <summary>A four-point star of the given arm length.</summary>
    public static void Star(PixelBuffer buf, int x, int y, int arm, in Ramp ramp)
    {
        for (var i = 1; i <= arm; i++)
        {
            var c = i == arm ? ramp.Mid : ramp.Light;
            buf.Set(x + i, y, c); buf.Set(x - i, y, c); buf.Set(x, y + i, c); buf.Set(x, y - i, c);
        }
        buf.Set(x, y, Palette.White);
    }

    /// <summary>A round glowing orb: dark rim, bright core.</summary>
    public static void Orb(PixelBuffer buf, int x, int y, int radius, in Ramp ramp)
    {
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
            {
                var d = dx * dx + dy * dy;
                if (d > radius * radius + radius) continue;
                var c = d <= (radius - 1) * (radius - 1) ? (d == 0 || radius == 1 ? Palette.White : ramp.Light) : ramp.Mid;
                if (radius >= 2 && d > radius * radius - 1) c = ramp.Dark;
                buf.Set(x + dx, y + dy, c);
            }
        if (radius >= 2) buf.Set(x - 1, y + 1, Palette.White);
    }

    public static void Soft(PixelBuffer buf, int x, int y, Color c)
    {
        if (buf.Get(x, y).A == 0) buf.Set(x, y, c);
    }
}
