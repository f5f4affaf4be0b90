/*
 * Checks that wall pieces fit together and keep to their side's colours, that broken walls lose
 * stone, and that bad indices are refused. Pieces are compared by pixels: Columns lists the
 * covered columns of one row, Colours the set of colours used, and Opaque the count of visible
 * pixels. Looks runs the theories over each level from 0 to WallArt.Looks - 1.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Art;

public sealed class WallArtTests
{
    public static TheoryData<int> Looks()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < WallArt.Looks; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Intact_pieces_stack_in_any_order_without_a_gap(int level)
    {
        // Every seam — the top of each segment, the bottom of the upper ones and of the top
        // piece — must cover the same columns, so a designer can stack any number of segments.
        var expected = Columns(WallArt.Segment(level, false, 0), 0);
        // Guards the comparisons below, which would also pass if each seam row were empty.
        Assert.NotEmpty(expected);
        foreach (var enemy in (bool[])[false, true])
        {
            for (var i = 0; i < WallArt.Segments; i++)
            {
                var seg = WallArt.Segment(level, enemy, i);
                Assert.Equal((WallArt.SegmentWidth, WallArt.SegmentHeight), (seg.Width, seg.Height));
                Assert.Equal(new Vector2(0.5f, 1f), seg.Pivot);
                Assert.Equal(expected, Columns(seg, 0));
                // The bottom row of segment 0 is left out, as no piece joins it from below.
                if (i > 0) Assert.Equal(expected, Columns(seg, seg.Height - 1));
            }
            var top = WallArt.Top(level, enemy);
            Assert.Equal(expected, Columns(top, top.Height - 1));
        }
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_side_flies_only_its_own_colours(int level)
    {
        var player = Colours(WallArt.Whole(level, false).Texture);
        var enemy = Colours(WallArt.Whole(level, true).Texture);
        Assert.Contains(Palette.Blue, player);
        Assert.DoesNotContain(Palette.Blood, player);
        Assert.Contains(Palette.Blood, enemy);
        Assert.DoesNotContain(Palette.Blue, enemy);
    }

    [Fact]
    public void A_broken_wall_is_missing_stone_its_intact_look_has()
    {
        // The margin asks for over 5 percent less: with 1000 visible pixels intact, the broken
        // wall must show fewer than 950.
        for (var level = 0; level < WallArt.Looks; level++)
            Assert.True(Opaque(WallArt.Whole(level, false, broken: true).Texture) < Opaque(WallArt.Whole(level, false).Texture) * 0.95f);
    }

    /// <summary>
    /// Both ends are tried just outside the range; the counts themselves are refused, since the
    /// last valid index is one less.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(WallArt.Looks, 0)]
    [InlineData(0, -1)]
    [InlineData(0, WallArt.Segments)]
    public void Out_of_range_looks_and_segments_are_refused(int level, int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WallArt.Segment(level, false, index));
        Assert.Throws<ArgumentOutOfRangeException>(() => WallArt.BrokenSegment(level, true, index));
    }

    private static List<int> Columns(Sprite s, int row)
    {
        // Indices are relative to the sprite and ascending, so equal lists mean equal coverage: a
        // row of ..##.# gives 2, 3, 5.
        var cols = new List<int>();
        for (var x = 0; x < s.Width; x++)
            if (s.Texture[s.Region.X + x, s.Region.Y + row].A > 0) cols.Add(x);
        return cols;
    }

    private static HashSet<Color> Colours(Texture t) => [.. t.Pixels];

    private static int Opaque(Texture t) => t.Pixels.Count(static c => c.A > 0);
}
