using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Art;

/// <summary>
/// Lays the art out the way the battle shows it and writes PNGs to the temp folder, so the
/// art can be looked at; the checks guard what the renderer relies on.
/// </summary>
public sealed class ContactSheetTests
{
    private static readonly string s_dir = Path.Combine(Path.GetTempPath(), "wallwarden-art");

    [Fact]
    public void Icons_render_to_png()
    {
        var icons = Icons.All();
        var small = Icons.AllSmall();
        const int band = 150;
        var sheet = new SheetCanvas(icons.Length * 20 + 8, 2 * band, Palette.Night);
        sheet.Rect(0, band, sheet.Texture.Width, band, Palette.Tan);
        for (var b = 0; b < 2; b++)
        {
            var y0 = b * band;
            for (var i = 0; i < icons.Length; i++)
            {
                sheet.DrawAt(icons[i], 8 + i * 20, y0 + 6);
                sheet.DrawAt(icons[i], 8 + (i % 14) * 36, y0 + 28 + i / 14 * 36, 2);
            }
            for (var i = 0; i < small.Length; i++) sheet.DrawAt(small[i], 8 + i * 16, y0 + 134);
        }
        PngWriter.Write(sheet.Texture, Path.Combine(s_dir, "icons.png"));
        PngWriter.Write(SheetCanvas.Zoom(sheet.Texture, new RectI(0, 0, 300, 26), 5), Path.Combine(s_dir, "icons-zoom.png"));
        PngWriter.Write(SheetCanvas.Zoom(sheet.Texture, new RectI(296, 0, 300, 26), 5), Path.Combine(s_dir, "icons-zoom2.png"));
    }

    [Fact]
    public void Walls_render_to_png()
    {
        const int zoom = 2;
        var sheet = new SheetCanvas(WallArt.Looks * 2 * 104 + 8, 2 * 460, Palette.Frost);
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < WallArt.Looks * 2; i++)
            {
                var level = i % WallArt.Looks;
                var enemy = i >= WallArt.Looks;
                var x = 8 + 48 + i * 104;
                var ground = 10 + 400 + row * 460;
                sheet.Rect(x - 52, ground, 104, 40, Palette.Grass);
                // Stack the pieces the way a scene does: base first, each 40 pixels higher.
                for (var s = 0; s < WallArt.Segments; s++)
                {
                    var seg = row == 0 ? WallArt.Segment(level, enemy, s) : WallArt.BrokenSegment(level, enemy, s);
                    sheet.Place(seg, x, ground - s * WallArt.SegmentHeight * zoom, zoom);
                }
                var top = row == 0 ? WallArt.Top(level, enemy) : WallArt.BrokenTop(level, enemy);
                sheet.Place(top, x, ground - WallArt.Segments * WallArt.SegmentHeight * zoom, zoom);
                if (row == 1) sheet.Place(WallArt.Rubble(level), x, ground + 8, zoom);
            }
        PngWriter.Write(sheet.Texture, Path.Combine(s_dir, "walls.png"));
        PngWriter.Write(SheetCanvas.Zoom(sheet.Texture, new RectI(0, 0, 420, 420), 2), Path.Combine(s_dir, "walls-zoom.png"));
        PngWriter.Write(SheetCanvas.Zoom(sheet.Texture, new RectI(420, 0, 420, 420), 2), Path.Combine(s_dir, "walls-zoom2.png"));
    }

    [Fact]
    public void Backdrops_render_to_png()
    {
        PngWriter.Write(Backdrops.Home.Texture, Path.Combine(s_dir, "backdrop-home.png"));
        PngWriter.Write(Backdrops.Winter.Texture, Path.Combine(s_dir, "backdrop-winter.png"));
        PngWriter.Write(SheetCanvas.Zoom(Backdrops.Home.Texture, new RectI(560, 120, 320, 120), 3), Path.Combine(s_dir, "zoom-a.png"));
        PngWriter.Write(SheetCanvas.Zoom(Backdrops.Home.Texture, new RectI(0, 240, 320, 120), 3), Path.Combine(s_dir, "zoom-b.png"));
    }
}
