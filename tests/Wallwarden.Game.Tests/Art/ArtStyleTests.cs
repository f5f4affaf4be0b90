/*
 * Holds the drawn art to its shared rules: palette colours, ink outlines, icon sizes and one
 * shared copy of each piece. The pixel rules run `ForEachPixel` over the groups from `ArtCatalog`
 * and gather faults by sprite and position, so one run names several bad pixels.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Art;

/// <summary>The house style, checked over every sprite the game draws.</summary>
public sealed class ArtStyleTests
{
    [Fact]
    public void Every_pixel_is_a_palette_colour_or_fully_clear()
    {
        var palette = new HashSet<Color>(Palette.All);
        var faults = new List<string>();
        foreach (var s in ArtCatalog.All())
            ForEachPixel(s, (x, y, c) =>
            {
                // Alpha 0 passes whatever its colour; any other pixel must equal a palette entry.
                if (c.A != 0 && !palette.Contains(c)) faults.Add($"{s.Name} ({x},{y}) {c}");
            });
        // Ten faults at most keep the failure message readable; an empty list still compares
        // equal.
        Assert.Equal([], faults.Take(10));
    }

    [Fact]
    public void Outlined_art_meets_clear_pixels_only_with_ink()
    {
        var faults = new List<string>();
        foreach (var s in ArtCatalog.Outlined())
            ForEachPixel(s, (x, y, c) =>
            {
                // The rule concerns coloured pixels, so clear ones and ink itself are skipped.
                // Only the four straight neighbours count, not the diagonals.
                if (c.A == 0 || c == Palette.Ink) return;
                // Only neighbours inside the piece count: a wall's base stands on the ground and its
                // segment seams meet the next segment, not the sky.
                if (Clear(s, x - 1, y) || Clear(s, x + 1, y) || Clear(s, x, y - 1) || Clear(s, x, y + 1))
                    faults.Add($"{s.Name} ({x},{y})");
            });
        Assert.Equal([], faults.Take(10));
    }

    [Fact]
    public void Icons_keep_their_sizes_and_never_touch_the_edge_with_colour()
    {
        foreach (var (icons, size) in new[] { (Icons.All(), Icons.Size), (Icons.AllSmall(), Icons.SmallSize) })
            foreach (var icon in icons)
            {
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // Walks the four edges together; for a size of 16, step 3 looks at (3, 0), (3,
                // 15), (0, 3) and (15, 3).
                for (var i = 0; i < size; i++)
                    foreach (var (x, y) in new[] { (i, 0), (i, size - 1), (0, i), (size - 1, i) })
                    {
                        var c = icon.Texture[x, y];
                        Assert.True(c.A == 0 || c == Palette.Ink, $"{icon.Name} has colour on its edge at ({x},{y})");
                    }
            }
    }

    [Fact]
    public void Art_is_built_once_and_shared()
    {
        Assert.Same(Icons.Coin, Icons.Coin);
        Assert.Same(WallArt.Segment(2, true, 1), WallArt.Segment(2, true, 1));
        // Segments are windows onto their wall's one texture.
        Assert.Same(WallArt.Whole(2, true).Texture, WallArt.Segment(2, true, 1).Texture);
        Assert.Same(Backdrops.Home, Backdrops.Home);
    }

    /// <summary>
    /// Positions outside the sprite count as not clear. The bounds test also keeps the lookup from
    /// straying into a neighbouring segment on the same texture.
    /// </summary>
    private static bool Clear(Sprite s, int x, int y)
        => x >= 0 && y >= 0 && x < s.Width && y < s.Height && s.Texture[s.Region.X + x, s.Region.Y + y].A == 0;

    private static void ForEachPixel(Sprite s, Action<int, int, Color> visit)
    {
        // Visits sprite positions from (0, 0) and adds the region's corner for the lookup, because
        // a sprite may be a window onto a larger texture.
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
                visit(x, y, s.Texture[s.Region.X + x, s.Region.Y + y]);
    }
}
