/*
 * Paints looks 2 to 5 onto one shared PixelPainter, back to front, so later calls cover earlier
 * ones. StoneWall lays the masonry and its shadow, adds the trim or moss of the look, and then
 * sets gate, openings, heraldry and flag on top. The helpers assume the masonry is already there
 * and reuse its fixed rows and merlon columns. Positions are in whole-wall pixels, with SegmentTop
 * giving the first row of each segment.
 */
namespace Wallwarden.Game.Art;

internal static partial class WallPainter
{
    /// <summary>Looks 2–5: stone, fortified stone, iron-banded dark stone and gilded marble.</summary>
    private static void StoneWall(PixelPainter p, int level, TeamColors team, bool broken, int seed)
    {
        var s = MaterialOf(level);
        var rough = level == 2;
        // The body fills rows 32 to 199; the plinth and parapet that follow are two columns wider
        // on each side, and the plinth overpaints the body's last eight rows.
        WallSurfaces.Ashlar(p, BodyX0, 32, BodyX1, Bottom, s, seed, 8, rough ? 6 : 10, rough ? 11 : 16);
        WallSurfaces.Ashlar(p, 1, 192, Width - 2, Bottom, s, seed + 1, 8, 10, 16);
        WallSurfaces.Ashlar(p, 1, 24, Width - 2, 31, s, seed + 2, 8, 10, 16);
        // Merlons are 7 columns wide with gaps of 6, filling columns 1 to 46. IronTrim and
        // GoldTrim repeat these four starts, so change all three together.
        foreach (var m in (ReadOnlySpan<int>)[1, 14, 27, 40])
        {
            WallSurfaces.Ashlar(p, m, 16, m + 6, 23, s, seed + 3, 8, 7, 7);
            p.HLine(m, m + 6, 14, s.Lit);
            p.HLine(m, m + 6, 15, s.Body);
            p.Set(m + 6, 15, s.Shade);
        }
        // The parapet overhang throws a shadow onto the face below it.
        Shades.Darken(p, BodyX0, 32, BodyX1 - BodyX0 + 1, 2);

        // Corbels come after the shadow because they repaint rows 32 and 33, which would otherwise
        // be darkened.
        if (level >= 3) Corbels(p, s);
        if (level == 4) IronTrim(p);
        if (level == 5) GoldTrim(p);
        // Moss goes on before the gate and fittings, so it cannot grow over them.
        if (rough) Moss(p, seed);

        var gate = level switch
        {
            2 => WallFeatures.GateStyle.StuddedArch,
            3 => WallFeatures.GateStyle.Portcullis,
            4 => WallFeatures.GateStyle.IronDoor,
            _ => WallFeatures.GateStyle.GildedDoor,
        };
        // Covers columns 16 to 31 and rows 174 to 199, plus a two-pixel ring.
        WallFeatures.Gate(p, 24, Bottom, 16, 26, gate, s, broken);
        WallFeatures.ArrowSlit(p, 12, SegmentTop(1) + 12, 12, s);
        WallFeatures.ArrowSlit(p, 35, SegmentTop(1) + 12, 12, s);
        if (rough)
        {
            WallFeatures.Shield(p, 24, SegmentTop(2) + 14, team, Palette.Ash);
            WallFeatures.ArrowSlit(p, 24, SegmentTop(3) + 14, 12, s);
        }
        else
        {
            var trim = level == 5 ? Palette.Gold : level == 4 ? Palette.Ash : team.Light;
            var rod = level == 5 ? Palette.Gold : Palette.Brown;
            // The rod is at row 84 and the cloth ends at row 114, inside segment 2 (rows 80 to
            // 119), so no seam cuts the banner.
            WallFeatures.Banner(p, 17, SegmentTop(2) + 4, 14, 30, team, rod, trim, broken);
            WallFeatures.Window(p, 9, SegmentTop(3) + 14, s, lit: true);
            WallFeatures.Window(p, 35, SegmentTop(3) + 14, s, lit: true);
        }
        var pole = level switch { 4 => Palette.Ash, 5 => Palette.Gold, _ => Palette.Brown };
        // The pole stands in the gap between the middle merlons and ends at row 23, just above the
        // parapet. Top must be at least 1, as the knob sits one row higher.
        WallFeatures.Flag(p, 24, 1, 23, team, pole, swallowtail: level >= 4, broken);
    }

    /// <summary>Brackets carrying the parapet, with dark drop-holes between them.</summary>
    private static void Corbels(PixelPainter p, StoneColors s)
    {
        for (var x = BodyX0; x <= BodyX1; x++)
        {
            // Three columns of bracket, then three of hole: columns 3 to 5 and 6 to 8, and so on.
            // The 42-column body holds seven full pairs.
            var k = WallSurfaces.Mod(x - BodyX0, 6);
            if (k < 3)
            {
                p.Set(x, 32, k == 0 ? s.Lit : s.Body);
                p.Set(x, 33, k == 2 ? s.Shade : s.Body);
                if (k == 1) p.Set(x, 34, s.Shade);
            }
            else
            {
                p.Set(x, 32, Palette.Ink);
                p.Set(x, 33, Palette.Night);
            }
        }
    }

    private static void IronTrim(PixelPainter p)
    {
        for (var i = 0; i < Segments; i++) WallSurfaces.IronBand(p, BodyX0, BodyX1, SegmentTop(i) + 2, 4);
        WallSurfaces.IronBand(p, 1, Width - 2, 26, 4);
        foreach (var m in (ReadOnlySpan<int>)[1, 14, 27, 40])
        {
            // Iron spikes crown each merlon.
            p.HLine(m, m + 6, 14, Palette.Silver);
            p.HLine(m, m + 6, 15, Palette.Ash);
            // Two spikes per merlon, the left one a shade brighter; for m = 14 they stand on
            // columns 15 and 19.
            p.Set(m + 1, 13, Palette.Silver);
            p.Set(m + 1, 12, Palette.White);
            p.Set(m + 5, 13, Palette.Ash);
            p.Set(m + 5, 12, Palette.Silver);
        }
    }

    private static void GoldTrim(PixelPainter p)
    {
        // These bands start on the first row of each segment, so each cut piece carries its own at
        // the top.
        for (var i = 0; i < Segments; i++) WallSurfaces.GoldBand(p, BodyX0, BodyX1, SegmentTop(i));
        WallSurfaces.GoldBand(p, 1, Width - 2, 24);
        WallSurfaces.GoldBand(p, 1, Width - 2, 192);
        foreach (var m in (ReadOnlySpan<int>)[1, 14, 27, 40])
        {
            p.HLine(m, m + 6, 14, Palette.Cream);
            p.HLine(m, m + 6, 15, Palette.Gold);
            p.Set(m + 6, 15, Palette.Orange);
            // A gilded ball finial on each merlon.
            p.HLine(m + 2, m + 4, 12, Palette.Gold);
            p.HLine(m + 2, m + 4, 13, Palette.Orange);
            // The highlight must follow the line at row 12, which would paint over it.
            p.Set(m + 2, 12, Palette.Cream);
            p.Set(m + 3, 11, Palette.Gold);
        }
    }

    /// <summary>Old stone gathers moss low down and in its joints.</summary>
    private static void Moss(PixelPainter p, int seed)
    {
        for (var y = 150; y <= Bottom; y++)
            for (var x = 0; x < Width; x++)
            {
                if (!p.Opaque(x, y)) continue;
                // Zero at row 150 and growing downwards: at row 199 with noise 0.5 it is 49/120 *
                // 0.8, about 0.33, which the 0.6 below cuts to about 0.2.
                var chance = (y - 150) / 120f * (ArtNoise.Smooth(x, 9, seed) + 0.3f);
                if (ArtNoise.Chance(x, y, seed + 9, chance * 0.6f))
                    p.Set(x, y, ArtNoise.Chance(x, y, seed + 10, 0.35f) ? Palette.Grass : Palette.Moss);
            }
    }
}
