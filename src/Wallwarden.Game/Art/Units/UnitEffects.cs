using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Projectiles and battle effects, all in one atlas: the arrow (points right, pivot at its
/// centre), magic bolts (orb ahead, tail behind), the hit flash and the dust puff of a fall.
/// </summary>
public static class UnitEffects
{
    private const int BoltW = 18, BoltH = 11, FlashSize = 17, DustW = 20, DustH = 12;

    private static readonly string[] s_arrow =
    [
        "wc.......h..",
        "cuaaaaaaaSSw",
        "wc.......h..",
    ];

    static UnitEffects()
    {
        Atlas = new Texture(144, 4 + BoltH * 4 + FlashSize, "unit-effects");
        var legend = new BodyInk(Side.Player);
        var buf = new PixelBuffer(s_arrow[0].Length, s_arrow.Length, 0, s_arrow.Length - 1);
        legend.Grid(buf, new ShapeMask(buf.Width, buf.Height, 0, buf.Height - 1), s_arrow, 0, buf.Height - 1, default, default);
        buf.CopyTo(Atlas, 0, 0);
        Arrow = new Sprite(Atlas, new RectI(0, 0, buf.Width, buf.Height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, "arrow");
        VioletBolt = BakeBolt(Ramp.Arcane, 0, 4, "bolt-violet");
        IceBolt = BakeBolt(Ramp.Frost, 0, 4 + BoltH, "bolt-ice");
        GreenBolt = BakeBolt(Ramp.Meadow, 0, 4 + BoltH * 2, "bolt-green");
        FireBolt = BakeBolt(Ramp.Ember, 0, 4 + BoltH * 3, "bolt-fire");
        HitFlash = BakeFlash(0, 4 + BoltH * 4);
        DustPuff = BakeDust(FlashSize * 3 + 1, 4 + BoltH * 4 + FlashSize - DustH);
        Atlas.MarkChanged();
    }

    public static Texture Atlas { get; }

    /// <summary>The arrow, 12x3, pointing right with the pivot at its centre.</summary>
    public static Sprite Arrow { get; }

    /// <summary>From the arrow's pivot to its tip, in units (flip X for arrows flying left).</summary>
    public static Vector2 ArrowTip => new(6f / Sprite.DefaultPixelsPerUnit, 0f);

    /// <summary>Four frames of a flying orb with its tail, pivot on the orb; loop at 12 fps.</summary>
    public static Sprite[] VioletBolt { get; }

    public static Sprite[] IceBolt { get; }

    public static Sprite[] GreenBolt { get; }

    public static Sprite[] FireBolt { get; }

    public const float BoltFps = 12f;

    /// <summary>Three frames of a white-gold star burst, pivot at its centre; play once at 20 fps.</summary>
    public static Sprite[] HitFlash { get; }

    /// <summary>Four frames of dust kicked up by a fall, pivot at the bottom centre; play once at 12 fps.</summary>
    public static Sprite[] DustPuff { get; }

    /// <summary>The bolt in the colour of a staff's magic (violet when it has none of its own).</summary>
    public static Sprite[] BoltFor(Weapon? staff)
    {
        var g = staff?.Glow;
        if (g == Ramp.Frost) return IceBolt;
        if (g == Ramp.Meadow) return GreenBolt;
        if (g == Ramp.Ember) return FireBolt;
        return VioletBolt;
    }

    private static Sprite[] BakeBolt(Ramp glow, int x0, int y0, string name)
    {
        var frames = new Sprite[4];
        var buf = new PixelBuffer(BoltW, BoltH, 0, BoltH - 1);
        for (var i = 0; i < 4; i++)
        {
            buf.Clear();
            const int cx = 13, cy = 5;
            // A comet tail: a bright core line, a shorter glow round it, and motes drifting off the end.
            for (var x = 2; x < cx; x++) buf.Set(x, cy, x > 8 ? glow.Light : x > 4 ? glow.Mid : glow.Dark);
            for (var x = 6 + (i & 1); x < cx; x++)
            {
                buf.Set(x, cy - 1, x > 9 ? glow.Mid : glow.Dark);
                buf.Set(x, cy + 1, x > 9 ? glow.Mid : glow.Dark);
            }
            buf.Set(4 - i % 2 * 2, cy + 1 + (i & 1) - (i >> 1), glow.Mid);
            buf.Set(1 + i, cy - 2 + (i >> 1), glow.Dark);
            buf.Set(7 - i, cy + 2, glow.Mid);
            WeaponDrawing.Orb(buf, cx, cy, i % 2 == 0 ? 3 : 2, glow);
            buf.Set(cx + 4, cy - 2 + i % 3 * 2, Palette.White);
            var x1 = x0 + i * BoltW;
            buf.CopyTo(Atlas, x1, y0);
            frames[i] = new Sprite(Atlas, new RectI(x1, y0, BoltW, BoltH), new Vector2((cx + 0.5f) / BoltW, (BoltH - 1 - cy + 0.5f) / BoltH), Sprite.DefaultPixelsPerUnit, $"{name}{i}");
        }
        return frames;
    }

    private static Sprite[] BakeFlash(int x0, int y0)
    {
        var frames = new Sprite[3];
        const int c = FlashSize / 2;
        var buf = new PixelBuffer(FlashSize, FlashSize, c, c);
        var hot = new Ramp(Palette.Orange, Palette.Gold, Palette.Cream);
        for (var i = 0; i < 3; i++)
        {
            buf.Clear();
            if (i == 0)
            {
                WeaponDrawing.Star(buf, 0, 0, 4, hot);
                buf.Rect(-1, -1, 1, 1, Palette.White);
            }
            else if (i == 1)
            {
                WeaponDrawing.Star(buf, 0, 0, 7, hot);
                for (var k = 1; k <= 4; k++)
                {
                    var col = k < 3 ? Palette.Gold : Palette.Orange;
                    buf.Set(k, k, col); buf.Set(-k, k, col); buf.Set(k, -k, col); buf.Set(-k, -k, col);
                }
                buf.Rect(-1, -1, 1, 1, Palette.White);
                buf.Set(0, 2, Palette.White); buf.Set(0, -2, Palette.White); buf.Set(2, 0, Palette.White); buf.Set(-2, 0, Palette.White);
            }
            else
            {
                // Sparks flying off as the burst fades.
                for (var a = 0; a < 360; a += 45)
                {
                    var r = a * MathF.PI / 180f;
                    var d = (a / 45 & 1) == 0 ? 7f : 5f;
                    buf.Set((int)MathF.Round(MathF.Cos(r) * d), (int)MathF.Round(MathF.Sin(r) * d), (a / 45 & 1) == 0 ? Palette.Gold : Palette.Orange);
                    buf.Set((int)MathF.Round(MathF.Cos(r) * (d - 1)), (int)MathF.Round(MathF.Sin(r) * (d - 1)), Palette.Cream);
                }
                buf.Set(0, 0, Palette.Gold);
            }
            var x1 = x0 + i * FlashSize;
            buf.CopyTo(Atlas, x1, y0);
            frames[i] = new Sprite(Atlas, new RectI(x1, y0, FlashSize, FlashSize), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, $"hit{i}");
        }
        return frames;
    }

    private static Sprite[] BakeDust(int x0, int y0)
    {
        var frames = new Sprite[4];
        var buf = new PixelBuffer(DustW, DustH, DustW / 2, DustH - 1);
        var mask = new ShapeMask(DustW, DustH, DustW / 2, DustH - 1);
        var dust = new Ramp(Palette.Ash, Palette.Silver, Palette.Cream);
        float[] size = [1.6f, 2.6f, 3.2f, 2.4f];
        float[] rise = [1f, 2f, 3f, 4.5f];
        for (var i = 0; i < 4; i++)
        {
            buf.Clear();
            // Three puffs rolling outwards and up, thinning out at the end.
            for (var k = -1; k <= 1; k++)
            {
                var r = size[i] * (k == 0 ? 1.15f : 0.9f);
                mask.Disc(k * (2.5f + i * 1.8f), rise[i] + (k == 0 ? 0.8f : 0f) + r * 0.3f, r);
            }
            mask.Paint(buf, dust, shadow: 1);
            if (i == 3)
                for (var p = 0; p < buf.Px.Length; p++)
                    if (((p * 7) % 3) == 0) buf.Px[p] = Color.Clear;
            buf.Outline(Palette.Stone);
            if (i == 3)
                for (var p = 0; p < buf.Px.Length; p++)
                    if (buf.Px[p] == Palette.Stone && (p % 2) == 0) buf.Px[p] = Color.Clear;
            var x1 = x0 + i * DustW;
            buf.CopyTo(Atlas, x1, y0);
            frames[i] = new Sprite(Atlas, new RectI(x1, y0, DustW, DustH), new Vector2(0.5f, 1f), Sprite.DefaultPixelsPerUnit, $"dust{i}");
        }
        return frames;
    }
}
