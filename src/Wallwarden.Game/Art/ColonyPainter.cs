/*
 * Draws the map's pixel pictures: a colony for each level, the ring that marks one under the
 * pointer, and the enemy flag. Colony picks a scene method by level; each scene lays its Mound
 * first and then adds buildings roughly from back to front, giving the helpers a column and the
 * ground row to build up from. The helpers know nothing of each other, so the order of calls alone
 * decides what hides what. Outline runs last in Colony and EnemyFlag, over the finished shape, and
 * Highlight leaves it out.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The colonies on the map by level — camp, village, town, city, castle — flying the
/// player's blue, and the enemy flag over a colony still to be taken. Lit from the top left
/// and outlined like the units; every picture stands on the same ground row.
/// </summary>
internal static class ColonyPainter
{
    public const int Width = 84;
    public const int Height = 74;

    /// <summary>Row the buildings stand on (the rest is the outline and a lip of ground).</summary>
    public const int Ground = 70;

    public const int FlagWidth = 64;
    public const int FlagHeight = 58;

    /// <summary>The enemy cloth where the colony number is written.</summary>
    public static readonly RectI Banner = new(32, 8, 26, 15);

    private static readonly TeamColors s_blue = TeamColors.Player;

    /// <summary>
    /// Level 5 and any number outside 1 to 4, zero and negatives included, give the castle, though
    /// the texture name keeps the number passed in.
    /// </summary>
    public static Texture Colony(int level)
    {
        var p = new PixelPainter(Width, Height, $"map.colony.{level}");
        switch (level)
        {
            case 1:
                Camp(p);
                break;
            case 2:
                Village(p);
                break;
            case 3:
                Town(p);
                break;
            case 4:
                City(p);
                break;
            default:
                Castle(p);
                break;
        }
        // Has to follow every part: anything painted later would have no ink edge and could cover
        // the ink.
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    /// <summary>A gold ring on the ground under a colony the pointer rests on; the size of a colony picture and a little more.</summary>
    public static Texture Highlight(int height, bool pressed)
    {
        var p = new PixelPainter(Width, height, pressed ? "map.highlight.pressed" : "map.highlight");
        // The ring spans rows 63 to 79, more than the 74 rows of a colony picture, so it needs a
        // height of at least 80 to show whole.
        var cy = Ground + 1;
        // Adding 40 to x keeps the dividend at zero or above, so dashes are 4 columns wide
        // throughout. At x = 0 to 3 the front half (y of 0 or more) is painted and the back half
        // is not; at 4 to 7 it is the other way round.
        for (var y = -9; y <= 9; y++)
            for (var x = -40; x <= 40; x++)
            {
                if (!PixelPainter.InEllipse(x, y, 39, 8) || PixelPainter.InEllipse(x, y, 37, 6)) continue;
                // Dashes that read as a marker, not a solid plate.
                if (((x + 40) / 4 + (y < 0 ? 1 : 0)) % 2 == 0) p.Set(Width / 2 + x, cy + y, pressed ? Palette.Orange : Palette.Gold);
            }
        return p.Texture;
    }

    public static Texture EnemyFlag()
    {
        var p = new PixelPainter(FlagWidth, FlagHeight, "map.flag.enemy");
        var red = TeamColors.Enemy;
        // The garrison's tent behind the flag, in the enemy's colours.
        for (var k = 0; k <= 17; k++)
        {
            var w = k * 12 / 17;
            for (var x = 15 - w; x <= 15 + w; x++) p.Set(x, 35 + k, x < 15 ? red.Mid : red.Dark);
        }
        for (var k = 0; k < 8; k++) p.HLine(15 - k / 2, 15 + k / 2, 45 + k, Palette.Night);
        p.VLine(15, 31, 35, Palette.Brown);
        // A heap of earth with sharpened stakes round the pole.
        p.Ellipse(32, 54, 15, 3, Palette.Brown);
        p.Ellipse(31, 53, 12, 2, Palette.Rust);
        foreach (var (x, h) in (ReadOnlySpan<(int, int)>)[(20, 7), (25, 9), (39, 9), (44, 6)])
        {
            // For (20, 7) the light column runs from row 46 to 53, the dark one starts a row lower
            // and the tip sits at row 45, which makes a point.
            p.VLine(x, 53 - h, 53, Palette.Tan);
            p.VLine(x + 1, 53 - h + 1, 53, Palette.Rust);
            p.Set(x, 52 - h, Palette.Cream);
        }
        p.VLine(30, 3, 53, Palette.Rust);
        p.VLine(31, 3, 53, Palette.Brown);
        p.Rect(30, 1, 2, 2, Palette.Gold);
        var b = Banner;
        // The wave is -1, 0 or 1, so the cloth covers rows 7 to 23 moved by one at most, and the
        // loop from 6 to 24 just holds it. Banner's rows 8 to 22 stay on cloth in each column, so
        // the number has cloth behind it everywhere.
        for (var y = b.Y - 2; y < b.Bottom + 2; y++)
            for (var x = b.X; x < b.Right + 1; x++)
            {
                // The cloth ripples: its top and bottom edges wave along its length.
                var wave = (int)MathF.Round(MathF.Sin((x - b.X) / 4f));
                if (y < b.Y - 1 + wave || y > b.Bottom + wave) continue;
                var c = y <= b.Y + wave ? red.Light : y >= b.Bottom - 1 + wave ? red.Dark : red.Mid;
                // Notches the free edge at rows 9, 13, 17 and 21. Column 58 lies just outside
                // Banner, so the number's space stays whole.
                if (x == b.Right && (y - b.Y) % 4 == 1) continue;
                p.Set(x, y, c);
            }
        p.Outline(Palette.Ink);
        return p.Texture;
    }

    private static void Camp(PixelPainter p)
    {
        Mound(p, 30);
        Tent(p, 26, Ground, 15, 20);
        Tent(p, 54, Ground - 1, 12, 16);
        // A camp fire between them.
        p.Rect(38, Ground - 2, 8, 2, Palette.Brown);
        p.Line(37, Ground - 1, 46, Ground - 3, Palette.Rust);
        p.Ellipse(42, Ground - 5, 2, 3, Palette.Orange);
        p.Set(42, Ground - 8, Palette.Gold);
        p.Set(41, Ground - 5, Palette.Gold);
        p.Set(42, Ground - 4, Palette.Cream);
        Pennant(p, 68, Ground - 30, Ground);
    }

    private static void Village(PixelPainter p)
    {
        Mound(p, 36);
        Hut(p, 10, Ground, 26, 14, Palette.Rust, Palette.Gold, Palette.Orange, Palette.Tan);
        Hut(p, 44, Ground, 22, 12, Palette.Rust, Palette.Gold, Palette.Orange, Palette.Tan);
        // Drawn after the huts, so the rail passes in front of their walls.
        Fence(p, 4, 80, Ground);
        Pennant(p, 72, Ground - 34, Ground - 1);
    }

    private static void Town(PixelPainter p)
    {
        Mound(p, 38);
        House(p, 30, Ground - 6, 24, 18, Palette.Cream, Palette.Red, Palette.Blood);
        House(p, 6, Ground, 24, 16, Palette.Skin, Palette.Blood, Palette.Wine);
        House(p, 52, Ground, 24, 15, Palette.Cream, Palette.Red, Palette.Blood);
        Well(p, 38, Ground);
        // The pole's foot at row 38 overlaps the rear house's roof, whose tip is at row 35, so the
        // two have to move together.
        Pennant(p, 42, Ground - 48, Ground - 32);
    }

    private static void City(PixelPainter p)
    {
        Mound(p, 40);
        House(p, 14, Ground - 12, 20, 14, Palette.Cream, Palette.Red, Palette.Blood);
        House(p, 48, Ground - 14, 22, 16, Palette.Skin, Palette.Blood, Palette.Wine);
        Tower(p, 32, Ground - 8, 14, 40, Palette.Sky, Palette.Blue);
        // Fills rows 56 to 69 in front of the houses and the tower, which end between rows 55 and
        // 61 and so seem to continue behind it.
        StoneWall(p, 4, 80, Ground, 14);
        Gate(p, 38, Ground, 10, 10);
        Pennant(p, 39, Ground - 66, Ground - 56);
    }

    private static void Castle(PixelPainter p)
    {
        Mound(p, 42);
        Tower(p, 6, Ground, 14, 36, Palette.Sky, Palette.Blue);
        Tower(p, 64, Ground, 14, 36, Palette.Sky, Palette.Blue);
        Keep(p, 28, Ground - 12, 28, 38);
        // Stands on row 22, two rows into the keep, whose top is row 20, so no gap shows between
        // them.
        Tower(p, 35, Ground - 48, 14, 6, Palette.Sky, Palette.Blue);
        StoneWall(p, 18, 66, Ground, 18);
        Gate(p, 36, Ground, 12, 13);
        Pennant(p, 42, Ground - 67, Ground - 62);
        HangBanner(p, 30, Ground - 44);
        HangBanner(p, 50, Ground - 44);
    }

    /// <summary>The grass the colony stands on, lit at its top.</summary>
    private static void Mound(PixelPainter p, int halfWidth)
    {
        var cx = Width / 2;
        p.Ellipse(cx, Ground + 1, halfWidth, 3, Palette.Moss);
        p.Ellipse(cx - 2, Ground, halfWidth - 4, 2, Palette.Grass);
        // Stops short of the middle, which keeps the light on the left: a halfWidth of 30 gives
        // columns 20 to 38.
        p.HLine(cx - halfWidth + 8, cx - 4, Ground - 1, Palette.Leaf);
    }

    private static void Tent(PixelPainter p, int cx, int ground, int half, int h)
    {
        for (var k = 0; k <= h; k++)
        {
            // Needs h above zero. With half = 15 and h = 20, row 5 reaches 3 columns to each side
            // and row 20 reaches 15.
            var w = k * half / h;
            for (var x = cx - w; x <= cx + w; x++)
            {
                var c = x < cx ? Palette.Cream : Palette.Silver;
                if (Math.Abs(x - cx) == w - 2 && k > 4) c = x < cx ? Palette.Sky : Palette.Blue;
                p.Set(x, ground - h + k, c);
            }
        }
        // The open flap.
        for (var k = 0; k < h / 2; k++) p.HLine(cx - k / 2, cx + k / 2, ground - h / 2 + k, Palette.Night);
        p.VLine(cx, ground - h - 3, ground - h, Palette.Brown);
    }

    private static void Hut(PixelPainter p, int x, int ground, int w, int wallH, Color wall, Color thatch, Color thatchShade, Color thatchDark)
    {
        p.Rect(x + 2, ground - wallH, w - 4, wallH, wall);
        p.VLine(x + 2, ground - wallH, ground - 1, Palette.Tan);
        for (var y = ground - wallH + 3; y < ground; y += 4) p.HLine(x + 3, x + w - 3, y, Palette.Brown);
        p.Rect(x + w / 2 - 2, ground - 7, 5, 7, Palette.Night);
        p.Rect(x + 5, ground - wallH + 3, 3, 3, Palette.Gold);
        // A steep thatch overhanging the walls.
        var top = ground - wallH - w / 2;
        // For w = 26 and wallH = 14 the last row has a half-width of 14 and lies one row below the
        // wall's top, so the eaves overhang; the window, two rows further down, stays clear.
        for (var k = 0; k <= w / 2 + 1; k++)
        {
            var half = k;
            var cx = x + w / 2;
            for (var i = cx - half; i <= cx + half; i++)
            {
                var c = i < cx - half / 3 ? thatch : i < cx + half / 2 ? thatchShade : thatchDark;
                if ((k + i) % 5 == 0) c = thatchDark;
                p.Set(i, top + k, c);
            }
        }
    }

    private static void House(PixelPainter p, int x, int ground, int w, int wallH, Color plaster, Color roof, Color roofShade)
    {
        p.Rect(x + 1, ground - wallH, w - 2, wallH, plaster);
        p.Rect(x + w - 5, ground - wallH, 4, wallH, Shades.Darker(plaster));
        // Timber framing.
        p.HLine(x + 1, x + w - 2, ground - wallH, Palette.Brown);
        p.HLine(x + 1, x + w - 2, ground - wallH / 2, Palette.Brown);
        p.VLine(x + 1, ground - wallH, ground - 1, Palette.Brown);
        p.VLine(x + w - 2, ground - wallH, ground - 1, Palette.Brown);
        p.Rect(x + 4, ground - wallH + 3, 3, 3, Palette.Gold);
        p.Rect(x + w - 9, ground - wallH + 3, 3, 3, Palette.Orange);
        p.Rect(x + w / 2 - 2, ground - 6, 4, 6, Palette.Brown);
        var top = ground - wallH - w / 2 + 1;
        // For w = 24 the rows widen from 2 columns to 24, and the last lands on the wall's top
        // row, over the beam there.
        for (var k = 0; k < w / 2; k++)
            for (var i = x + w / 2 - k - 1; i <= x + w / 2 + k; i++)
                p.Set(i, top + k, i < x + w / 2 ? roof : roofShade);
        p.HLine(x - 1, x + w, ground - wallH - 1, roofShade);
        // A chimney on the shaded slope.
        p.Rect(x + w - 7, top + 1, 3, 5, Palette.Stone);
    }

    private static void Tower(PixelPainter p, int x, int ground, int w, int h, Color roof, Color roofShade)
    {
        p.Rect(x, ground - h, w, h, Palette.Silver);
        p.Rect(x + w - w / 3, ground - h, w / 3, h, Palette.Ash);
        // Courses are 5 rows apart, so y / 5 goes up by one each time and the left end alternates
        // between 1 and 3 pixels in.
        for (var y = ground - h + 4; y < ground; y += 5)
            p.HLine(x + ((y / 5) % 2 == 0 ? 1 : 3), x + w - 2, y, Palette.Ash);
        p.Rect(x + w / 2 - 1, ground - h + 6, 2, 4, Palette.Night);
        // A cone roof with an overhang.
        var top = ground - h - w;
        for (var k = 0; k <= w; k++)
        {
            // With w = 14 the bottom row is 16 columns, one over each side, and the eaves line
            // after the loop repaints just that row.
            var half = k / 2 + 1;
            var mid = x + w / 2;
            for (var i = mid - half; i < mid + half; i++) p.Set(i, top + k, i < mid ? roof : roofShade);
        }
        p.HLine(x - 1, x + w, ground - h, roofShade);
    }

    private static void Keep(PixelPainter p, int x, int ground, int w, int h)
    {
        p.Rect(x, ground - h, w, h, Palette.Silver);
        p.Rect(x + w - 8, ground - h, 8, h, Palette.Ash);
        for (var i = x; i < x + w; i += 5) p.Rect(i, ground - h - 3, 3, 3, i >= x + w - 8 ? Palette.Ash : Palette.Silver);
        p.Rect(x + 6, ground - h + 8, 3, 5, Palette.Night);
        p.Rect(x + w - 10, ground - h + 8, 3, 5, Palette.Night);
        p.Set(x + 7, ground - h + 9, Palette.Gold);
    }

    private static void StoneWall(PixelPainter p, int x0, int x1, int ground, int h)
    {
        // x1 is exclusive here, whereas Fence includes it.
        p.Rect(x0, ground - h, x1 - x0, h, Palette.Ash);
        p.HLine(x0, x1 - 1, ground - h, Palette.Silver);
        // Joints sit 6 apart and shift by 3 on every other course, as in laid stone.
        for (var y = ground - h + 4; y < ground; y += 4)
            for (var x = x0 + ((y / 4) % 2) * 3; x < x1; x += 6)
                p.Set(x, y, Palette.Stone);
        for (var x = x0; x < x1; x += 5) p.Rect(x, ground - h - 3, 3, 3, Palette.Silver);
    }

    private static void Gate(PixelPainter p, int x, int ground, int w, int h)
    {
        p.Rect(x, ground - h + 2, w, h - 2, Palette.Brown);
        p.HLine(x + 1, x + w - 2, ground - h + 1, Palette.Brown);
        // Planks first, then the crossbar, so the bar runs unbroken over them.
        for (var i = x + 2; i < x + w; i += 3) p.VLine(i, ground - h + 2, ground - 1, Palette.Rust);
        p.HLine(x, x + w - 1, ground - h + 5, Palette.Plum);
    }

    private static void Fence(PixelPainter p, int x0, int x1, int ground)
    {
        for (var x = x0; x <= x1; x += 4)
        {
            p.VLine(x, ground - 6, ground, Palette.Tan);
            p.Set(x, ground - 7, Palette.Orange);
        }
        p.HLine(x0, x1, ground - 4, Palette.Rust);
    }

    private static void Well(PixelPainter p, int x, int ground)
    {
        p.Rect(x, ground - 5, 8, 5, Palette.Ash);
        p.HLine(x, x + 7, ground - 5, Palette.Silver);
        p.VLine(x, ground - 11, ground - 5, Palette.Brown);
        p.VLine(x + 7, ground - 11, ground - 5, Palette.Brown);
        p.HLine(x - 1, x + 8, ground - 12, Palette.Red);
    }

    /// <summary>The player's pennant on a pole, the sign that the colony is ours.</summary>
    private static void Pennant(PixelPainter p, int x, int top, int bottom)
    {
        p.VLine(x, top, bottom, Palette.Brown);
        p.Set(x, top - 1, Palette.Gold);
        for (var k = 0; k < 7; k++)
        {
            // Lengths run 10, 9, 8, 6, 5, 3, 2: a taper that is never empty. The cloth ends at x +
            // 10, which bounds how far right a pole can stand in the 84 columns.
            var len = 10 - k * 10 / 7;
            p.HLine(x + 1, x + len, top + 1 + k, k < 3 ? s_blue.Light : s_blue.Mid);
        }
        p.Set(x + 3, top + 3, s_blue.Emblem);
    }

    private static void HangBanner(PixelPainter p, int x, int top)
    {
        p.HLine(x - 1, x + 5, top, Palette.Brown);
        p.Rect(x, top + 1, 5, 10, s_blue.Mid);
        p.VLine(x, top + 1, top + 10, s_blue.Light);
        p.Set(x + 2, top + 4, s_blue.Emblem);
        // Two single pixels below the cloth give it a notched hem.
        p.Set(x + 1, top + 11, s_blue.Mid);
        p.Set(x + 3, top + 11, s_blue.Mid);
    }
}
