/*
 * Checks the generated map strips pixel by pixel, along with the functions that place the road and
 * choose the strip kinds. Together the tests keep the land free of seams and leave bare ground
 * where colonies stand, whichever kind is drawn there.
 */
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The map's land: strips that join in any order, and a clearing under every colony.</summary>
public sealed class MapArtTests
{
    [Fact]
    public void Every_kind_of_strip_has_the_same_edges_so_any_order_joins()
    {
        var first = MapArt.Strip(0).Texture;
        for (var k = 1; k < MapArt.StripKinds; k++)
        {
            var strip = MapArt.Strip(k).Texture;
            // Compares the two outermost columns on each side with strip 0; matching one reference
            // makes all kinds match each other.
            foreach (var x in (int[])[0, 1, MapArt.StripWidth - 2, MapArt.StripWidth - 1])
                for (var y = 0; y < MapArt.StripHeight; y++)
                    Assert.True(first[x, y] == strip[x, y], $"strip {k} differs at ({x}, {y})");
        }
    }

    [Fact]
    public void The_road_repeats_every_strip_and_the_shuffle_never_repeats_a_kind()
    {
        for (var x = 0; x < MapArt.StripWidth; x += 7)
            Assert.Equal(MapArt.RoadRow(x), MapArt.RoadRow(x + 3 * MapArt.StripWidth));
        for (var i = 1; i < 40; i++)
        {
            Assert.InRange(MapArt.StripAt(i), 0, MapArt.StripKinds - 1);
            Assert.NotEqual(MapArt.StripAt(i - 1), MapArt.StripAt(i));
        }
    }

    [Fact]
    public void Each_colony_spot_is_trodden_ground_in_every_strip()
    {
        var ground = new[] { Palette.SkinShade, Palette.Skin, Palette.Rust };
        for (var k = 0; k < MapArt.StripKinds; k++)
        {
            var strip = MapArt.Strip(k).Texture;
            // Samples five columns around each spot. Adding the width before the remainder keeps
            // the column from going negative: x = 0 with dx = -20 reads StripWidth - 20.
            for (var x = 0; x < MapArt.StripWidth; x += MapArt.ColonySpacing)
                for (var dx = -20; dx <= 20; dx += 10)
                    Assert.Contains(strip[(x + dx + MapArt.StripWidth) % MapArt.StripWidth, MapArt.RoadRow(x)], ground);
        }
    }
}
