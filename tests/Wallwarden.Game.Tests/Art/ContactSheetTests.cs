/*
 * Composes sprites onto `SheetCanvas` sheets and saves them as pictures for a person to judge.
 * Each test lays out one subject: the battlefield, the logo with scenery, the icons, the walls or
 * the backdrops. They all end in `Save`, whose read-back check is the part that can fail by
 * itself; the look is left to the eye. Some sheets are also saved as enlarged crops.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Art;

/// <summary>
/// Lays the art out the way the battle shows it and writes PNGs to the temp folder
/// (wallwarden-art) so the art can be looked at; each sheet must read back pixel for pixel.
/// </summary>
public sealed class ContactSheetTests
{
    private static readonly string s_dir = Path.Combine(Path.GetTempPath(), "wallwarden-art");

    /// <summary>Writes a PNG and checks it reads back to exactly the pixels drawn.</summary>
    private static void Save(Texture tex, string file)
    {
        var path = Path.Combine(s_dir, file);
        Png.Write(path, tex);
        var back = Png.Read(path);
        // Sizes are compared first, because 2x8 and 4x4 pictures hold equally many pixels and
        // could pass the pixel check alone.
        Assert.Equal((tex.Width, tex.Height), (back.Width, back.Height));
        Assert.True(tex.Pixels.AsSpan().SequenceEqual(back.Pixels), $"{file} does not read back as drawn");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contact_sheet_renders_to_png(bool winter)
    {
        var icons = Icons.All();
        var logo = Logo.Title;
        // Below the backdrop come a 100 pixel band for the icons, the logo at double size and a 16
        // pixel margin.
        var sheet = new SheetCanvas(Backdrops.Width, Backdrops.Height + 100 + logo.Height * 2 + 16, Palette.Night);
        sheet.DrawAt(winter ? Backdrops.Winter : Backdrops.Home, 0, 0);
        PlaceField(sheet, winter);
        // Rows of 28 icons, 36 apart across and 40 down: icon 30 lands in column 2 of row 1, at x
        // 80 and 48 below the backdrop.
        for (var i = 0; i < icons.Length; i++) sheet.DrawAt(icons[i], 8 + (i % 28) * 36, Backdrops.Height + 8 + i / 28 * 40, 2);
        sheet.DrawAt(logo, (Backdrops.Width - logo.Width * 2) / 2, Backdrops.Height + 100, 2);
        var name = winter ? "sheet-winter" : "sheet";
        Save(sheet.Texture, name + ".png");
        // What the camera sees at the player's end, doubled.
        Save(SheetCanvas.Zoom(sheet.Texture, new RectI(0, 0, 640, 360), 2), name + "-view.png");
    }

    /// <summary>Walls at both ends, scenery, and stand-in soldiers to judge contrast against.</summary>
    private static void PlaceField(SheetCanvas sheet, bool winter)
    {
        const int wallBase = Backdrops.FeetRow + 4;
        sheet.Place(winter ? Decor.SnowPine : Decor.Pine, 120, 272);
        sheet.Place(winter ? Decor.SnowPine : Decor.Pine, 136, 276);
        sheet.Place(winter ? Decor.SnowPine : Decor.Oak, 560, 274);
        sheet.Place(Decor.Bush, 300, 276);
        sheet.Place(Decor.Boulder, 420, 278);
        sheet.Place(Decor.Rock, 700, 352);
        sheet.Place(Decor.Standard(false), 70, 286);
        sheet.Place(Decor.Standard(true), 950, 286);
        // The two walls stand 26 pixels in from either end, at the same level, so the sides can be
        // compared.
        foreach (var (x, level, enemy) in new[] { (26, 3, false), (Backdrops.Width - 26, 3, true) })
        {
            // Y grows downwards, so each further segment is placed one segment height less; the
            // top goes where the next segment would stand.
            for (var s = 0; s < WallArt.Segments; s++) sheet.Place(WallArt.Segment(level, enemy, s), x, wallBase - s * WallArt.SegmentHeight);
            sheet.Place(WallArt.Top(level, enemy), x, wallBase - WallArt.Segments * WallArt.SegmentHeight);
        }
        // The blue row runs from x 90 to 260 and the red one from 780 to 930. Odd soldiers stand 6
        // pixels lower, which shows them at two depths of the path.
        for (var i = 0; i < 6; i++)
        {
            Dummy(sheet, 90 + i * 34, Backdrops.FeetRow + (i % 2) * 6, Palette.Blue, Palette.Sky);
            Dummy(sheet, 780 + i * 30, Backdrops.FeetRow + (i % 2) * 6, Palette.Blood, Palette.Red);
        }
    }

    /// <summary>A 12x28 outlined soldier shape, standing in for the unit art.</summary>
    private static void Dummy(SheetCanvas sheet, int x, int feet, Color dark, Color light)
    {
        // The ink block goes down first and the parts are painted over it one pixel in, so what
        // stays visible is the outline and the two pixel gap between the legs.
        sheet.Rect(x - 6, feet - 28, 12, 28, Palette.Ink);
        sheet.Rect(x - 5, feet - 27, 10, 8, Palette.Silver);
        sheet.Rect(x - 5, feet - 19, 10, 12, light);
        // Painted after the light body, to shade its right side.
        sheet.Rect(x + 1, feet - 19, 4, 12, dark);
        sheet.Rect(x - 5, feet - 7, 4, 6, Palette.Brown);
        sheet.Rect(x + 1, feet - 7, 4, 6, Palette.Brown);
    }

    [Fact]
    public void Logo_and_scenery_render_to_png()
    {
        var logo = Logo.Title;
        Sprite[] decor = [Decor.Pine, Decor.SnowPine, Decor.Oak, Decor.Bush, Decor.Rock, Decor.Boulder, Decor.Standard(false), Decor.Standard(true), WallArt.Rubble(0), WallArt.Rubble(3)];
        var sheet = new SheetCanvas(logo.Width + 16, logo.Height + 70, Palette.Sky);
        // The ground strip starts at 60 below the logo's height and the scenery is placed at 62,
        // so it stands slightly in the grass.
        sheet.Rect(0, logo.Height + 60, sheet.Texture.Width, 10, Palette.Grass);
        sheet.DrawAt(logo, 8, 8);
        var x = 4;
        foreach (var d in decor)
        {
            // `Place` is given the middle of the piece, so half the width is added while `x` keeps
            // the left edge; the next piece follows after a 2 pixel gap.
            sheet.Place(d, x + d.Width / 2, logo.Height + 62);
            x += d.Width + 2;
        }
        Save(SheetCanvas.Zoom(sheet.Texture, new RectI(0, 0, sheet.Texture.Width, sheet.Texture.Height), 4), "logo.png");
    }

    [Fact]
    public void Icons_render_to_png()
    {
        var icons = Icons.All();
        var small = Icons.AllSmall();
        const int band = 150;
        var sheet = new SheetCanvas(icons.Length * 20 + 8, 2 * band, Palette.Night);
        sheet.Rect(0, band, sheet.Texture.Width, band, Palette.Tan);
        // The same layout is drawn twice, on the dark band and on the tan one, to show whether the
        // icons read on both.
        for (var b = 0; b < 2; b++)
        {
            var y0 = b * band;
            for (var i = 0; i < icons.Length; i++)
            {
                sheet.DrawAt(icons[i], 8 + i * 20, y0 + 6);
                // Doubled icons run 14 to a row, starting at 28, 64 and 100 in the band. A 43rd
                // icon would start a row at 136 and run into the small ones at 134.
                sheet.DrawAt(icons[i], 8 + (i % 14) * 36, y0 + 28 + i / 14 * 36, 2);
            }
            for (var i = 0; i < small.Length; i++) sheet.DrawAt(small[i], 8 + i * 16, y0 + 134);
        }
        Save(sheet.Texture, "icons.png");
        Save(SheetCanvas.Zoom(sheet.Texture, new RectI(0, 0, 300, 26), 5), "icons-zoom.png");
        // Starts 4 pixels before the first crop ends, so the two overlap slightly.
        Save(SheetCanvas.Zoom(sheet.Texture, new RectI(296, 0, 300, 26), 5), "icons-zoom2.png");
    }

    [Fact]
    public void Walls_render_to_png()
    {
        const int zoom = 2;
        var sheet = new SheetCanvas(WallArt.Looks * 2 * 104 + 8, 2 * 460, Palette.Frost);
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < WallArt.Looks * 2; i++)
            {
                // The columns go through the looks twice, first for the player and then for the
                // enemy; with 4 looks, column 5 would be level 1 of the enemy.
                var level = i % WallArt.Looks;
                var enemy = i >= WallArt.Looks;
                var x = 8 + 48 + i * 104;
                // The ground lies at 410 for the whole walls and at 870 for the broken ones,
                // leaving room for 40 pixels of grass in each 460 pixel row.
                var ground = 10 + 400 + row * 460;
                sheet.Rect(x - 52, ground, 104, 40, Palette.Grass);
                // Stack the pieces the way a scene does: base first, each 40 pixels higher.
                for (var s = 0; s < WallArt.Segments; s++)
                {
                    var seg = row == 0 ? WallArt.Segment(level, enemy, s) : WallArt.BrokenSegment(level, enemy, s);
                    // The zoom belongs in the step as well as in the drawing, or the doubled
                    // segments would overlap by half.
                    sheet.Place(seg, x, ground - s * WallArt.SegmentHeight * zoom, zoom);
                }
                var top = row == 0 ? WallArt.Top(level, enemy) : WallArt.BrokenTop(level, enemy);
                sheet.Place(top, x, ground - WallArt.Segments * WallArt.SegmentHeight * zoom, zoom);
                // Drawn last and 8 pixels lower, so the rubble lies in front of the broken wall.
                if (row == 1) sheet.Place(WallArt.Rubble(level), x, ground + 8, zoom);
            }
        Save(sheet.Texture, "walls.png");
        Save(SheetCanvas.Zoom(sheet.Texture, new RectI(0, 0, 420, 420), 2), "walls-zoom.png");
        Save(SheetCanvas.Zoom(sheet.Texture, new RectI(420, 0, 420, 420), 2), "walls-zoom2.png");
    }

    [Fact]
    public void Backdrops_render_to_png()
    {
        Save(Backdrops.Home.Texture, "backdrop-home.png");
        Save(Backdrops.Winter.Texture, "backdrop-winter.png");
        // Each crop is 320x120 and comes out at 960x360; the second is the bottom left corner of
        // the picture.
        Save(SheetCanvas.Zoom(Backdrops.Home.Texture, new RectI(560, 120, 320, 120), 3), "zoom-a.png");
        Save(SheetCanvas.Zoom(Backdrops.Home.Texture, new RectI(0, 240, 320, 120), 3), "zoom-b.png");
    }
}
