using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>The pieces set into a wall face: gates, arrow slits, flags, banners, shields.</summary>
internal static class WallFeatures
{
    public enum GateStyle { Planks, BandedPlanks, StuddedArch, Portcullis, IronDoor, GildedDoor }

    private static readonly string[] s_playerEmblem = ["#.#.#", "#####", ".###.", ".#.#.", "#####"];
    private static readonly string[] s_enemyEmblem = ["#...#", "##.##", ".###.", "#.#.#", ".###."];

    /// <summary>A gate whose bottom sits on <paramref name="bottom"/>; arched styles get a stone ring.</summary>
    public static void Gate(PixelPainter p, int cx, int bottom, int w, int h, GateStyle style, StoneColors ring, bool broken)
    {
        var x0 = cx - w / 2;
        var x1 = x0 + w - 1;
        var top = bottom - h + 1;
        var arched = style is not (GateStyle.Planks or GateStyle.BandedPlanks);
        if (arched)
        {
            // Voussoirs: a ring of lighter stone two pixels proud of the opening.
            for (var y = top - 2; y <= bottom; y++)
                for (var x = x0 - 2; x <= x1 + 2; x++)
                    if (InArch(x, y, x0 - 2, x1 + 2, top - 2))
                        p.Set(x, y, (x + y) % 5 == 0 ? ring.Mortar : (x < cx ? ring.Lit : ring.Body));
        }
        else
        {
            p.Rect(x0 - 2, top - 3, w + 4, 3, Palette.Brown);
            p.HLine(x0 - 2, x1 + 2, top - 3, Palette.Tan);
            p.HLine(x0 - 2, x1 + 2, top - 1, Palette.Ink);
        }
        for (var y = top; y <= bottom; y++)
            for (var x = x0; x <= x1; x++)
                if (!arched || InArch(x, y, x0, x1, top))
                    p.Set(x, y, DoorPixel(style, x - x0, y - top, w, broken));
        if (!arched) return;
        // The opening's top edge sits in shadow.
        for (var x = x0; x <= x1; x++)
            for (var y = top; y <= bottom; y++)
                if (InArch(x, y, x0, x1, top))
                {
                    p.Set(x, y, Palette.Ink);
                    break;
                }
    }

    private static bool InArch(int x, int y, int x0, int x1, int top)
    {
        var r = (x1 - x0 + 1) / 2f;
        var cy = top + r;
        if (y >= cy) return x >= x0 && x <= x1;
        var dx = x + 0.5f - (x0 + r);
        var dy = y + 0.5f - cy;
        return dx * dx + dy * dy <= r * r;
    }

    private static Color DoorPixel(GateStyle style, int x, int y, int w, bool broken)
    {
        if (broken)
        {
            // A smashed door: the dark passage shows through splintered boards.
            var keep = x < 3 || (x > w - 4 && y > 8) || y > 18 + (x % 3);
            if (!keep) return Palette.Night;
        }
        switch (style)
        {
            case GateStyle.Portcullis:
                if (x % 4 == 1) return y % 5 == 4 ? Palette.Silver : Palette.Ash;
                if (y % 5 == 2) return Palette.Stone;
                return Palette.Night;
            case GateStyle.IronDoor:
                if (x == w / 2) return Palette.Ink;
                if (y % 8 == 3 && x % 3 == 1) return Palette.Silver;
                if (x == 0 || x == w / 2 + 1) return Palette.Ash;
                return x > w - 3 ? Palette.Slate : Palette.Stone;
            case GateStyle.GildedDoor:
                if (x == w / 2) return Palette.Ink;
                if (y % 7 == 3) return x % 2 == 0 ? Palette.Gold : Palette.Orange;
                if (x == 0 || x == w / 2 + 1) return Palette.Gold;
                return x % 4 == 3 ? Palette.Brown : Palette.Rust;
            case GateStyle.Planks:
                // Rough boards, darker than the logs around them, on two hinge straps.
                if (x % 3 == 2) return Palette.Ink;
                if (y % 12 == 4 && x < w - 2) return Palette.Slate;
                return x % 3 == 0 ? Palette.Rust : Palette.Brown;
            default:
                if (x % 4 == 3) return Palette.Brown;
                if (y % 9 == 4) return x % 4 == 1 ? Palette.Ash : Palette.Slate;
                if (style == GateStyle.StuddedArch && y % 6 == 1 && x % 4 == 1) return Palette.Ash;
                return x % 4 == 0 ? Palette.Tan : Palette.Rust;
        }
    }

    /// <summary>A cross-shaped arrow slit: dark opening, lit sill below-left, shaded lintel.</summary>
    public static void ArrowSlit(PixelPainter p, int cx, int top, int h, StoneColors s)
    {
        // Dark stone gets a lit frame instead, or the opening would vanish into it.
        var frame = s.Body == Palette.Slate ? s.Lit : s.Shade;
        p.Rect(cx - 1, top - 1, 3, h + 2, frame);
        p.Rect(cx - 3, top + h / 2 - 2, 7, 3, frame);
        p.VLine(cx, top, top + h - 1, Palette.Night);
        p.HLine(cx - 2, cx + 2, top + h / 2 - 1, Palette.Night);
        p.Set(cx, top, Palette.Ink);
        p.HLine(cx - 1, cx + 1, top + h, frame == s.Lit ? Palette.Silver : s.Lit);
    }

    /// <summary>A small arched window with a warm light inside.</summary>
    public static void Window(PixelPainter p, int x, int top, StoneColors s, bool lit)
    {
        p.Rect(x - 1, top, 6, 9, s.Lit);
        p.Rect(x, top + 1, 4, 7, Palette.Night);
        p.HLine(x + 1, x + 2, top, Palette.Night);
        p.HLine(x, x + 3, top + 1, Palette.Ink);
        if (lit) p.Rect(x + 1, top + 4, 2, 3, Palette.Orange);
        p.HLine(x - 1, x + 4, top + 8, s.Shade);
    }

    /// <summary>A flag on a pole; it flies to the right, the way the wind blows across the field.</summary>
    public static void Flag(PixelPainter p, int poleX, int top, int bottom, TeamColors team, Color pole, bool swallowtail, bool broken)
    {
        if (broken)
        {
            // A snapped pole leaning over, cloth gone.
            p.VLine(poleX, bottom - 6, bottom, pole);
            p.Set(poleX + 1, bottom - 7, pole);
            p.Set(poleX + 2, bottom - 8, pole);
            return;
        }
        p.VLine(poleX, top, bottom, pole);
        p.Set(poleX, top - 1, Palette.Gold);
        const int len = 11;
        for (var i = 0; i < len; i++)
        {
            var sag = i is >= 3 and <= 7 ? 1 : 0;
            var h = 7 - i / 4;
            for (var j = 0; j < h; j++)
            {
                if (swallowtail && i >= len - 2 && j >= h / 2 - 1 && j <= h / 2) continue;
                var c = j == 0 ? team.Light : j == h - 1 ? team.Dark : team.Mid;
                p.Set(poleX + 1 + i, top + 1 + j + sag, c);
            }
        }
        p.Set(poleX + 4, top + 3 + 1, team.Emblem);
        p.Set(poleX + 5, top + 3 + 1, team.Emblem);
    }

    /// <summary>A long banner hung from a rod, with the side's emblem.</summary>
    public static void Banner(PixelPainter p, int x0, int top, int w, int h, TeamColors team, Color rod, Color trim, bool broken)
    {
        p.HLine(x0 - 2, x0 + w + 1, top, rod);
        p.Set(x0 - 3, top, Palette.Gold);
        p.Set(x0 + w + 2, top, Palette.Gold);
        for (var y = top + 1; y <= top + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                // Swallowtail: a V cut up into the bottom rows.
                var fromTip = top + h - y;
                if (fromTip < 4 && MathF.Abs(x - (x0 + (w - 1) / 2f)) < 4 - fromTip) continue;
                if (broken && y > top + h / 2 + (int)(ArtNoise.Hash(x, 0, 5) % 5)) continue;
                var c = x == x0 ? team.Light : x == x0 + w - 1 ? team.Dark : team.Mid;
                if (x == x0 + 1 || x == x0 + w - 2) c = trim;
                p.Set(x, y, broken ? Shades.Darker(c) : c);
            }
        Emblem(p, x0 + w / 2 - 2, top + 5, team);
    }

    /// <summary>A painted heater shield hung on the wall.</summary>
    public static void Shield(PixelPainter p, int cx, int top, TeamColors team, Color rim)
    {
        for (var y = 0; y < 12; y++)
        {
            var half = y < 7 ? 5 : 5 - (y - 6);
            for (var x = -half; x <= half; x++)
            {
                var edge = x == -half || x == half || y == 0 || y == 11;
                var c = edge ? rim : x < 0 ? team.Mid : team.Dark;
                if (!edge && x < 0 && y < 4) c = team.Light;
                p.Set(cx + x, top + y, c);
            }
        }
        Emblem(p, cx - 2, top + 3, team);
    }

    private static void Emblem(PixelPainter p, int x, int y, TeamColors team)
    {
        var rows = team.IsEnemy ? s_enemyEmblem : s_playerEmblem;
        for (var j = 0; j < rows.Length; j++)
            for (var i = 0; i < rows[j].Length; i++)
                if (rows[j][i] == '#') p.Set(x + i, y + j, team.Emblem);
    }
}
