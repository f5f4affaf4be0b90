/*
 * Lists the game's sprites in nested groups for the art checks. `Walls` feeds `Outlined`, and
 * `Outlined` feeds `All`, so a sprite belongs in the narrowest group whose rule it keeps. The
 * sequences are lazy: a sprite is fetched when the loop reaches it.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Art;

/// <summary>Every drawn sprite, by group, for checks that must hold across all the art.</summary>
internal static class ArtCatalog
{
    public static IEnumerable<Sprite> Walls()
    {
        // Each look gives, for both sides, a whole and a broken sprite per segment plus two tops,
        // and then one rubble shared by the sides: 4 x `Segments` + 5 sprites.
        for (var level = 0; level < WallArt.Looks; level++)
        {
            foreach (var enemy in (bool[])[false, true])
            {
                for (var i = 0; i < WallArt.Segments; i++)
                {
                    yield return WallArt.Segment(level, enemy, i);
                    yield return WallArt.BrokenSegment(level, enemy, i);
                }
                yield return WallArt.Top(level, enemy);
                yield return WallArt.BrokenTop(level, enemy);
            }
            yield return WallArt.Rubble(level);
        }
    }

    public static IEnumerable<Sprite> Outlined()
    {
        foreach (var s in Icons.All()) yield return s;
        foreach (var s in Icons.AllSmall()) yield return s;
        foreach (var s in Walls()) yield return s;
        yield return Decor.Pine;
        yield return Decor.SnowPine;
        yield return Decor.Oak;
        yield return Decor.Bush;
        yield return Decor.Rock;
        yield return Decor.Boulder;
        yield return Decor.Standard(false);
        yield return Decor.Standard(true);
        yield return Logo.Title;
        foreach (var s in MapArt.Colonies()) yield return s;
        yield return MapArt.EnemyFlag;
    }

    public static IEnumerable<Sprite> All()
    {
        foreach (var s in Outlined()) yield return s;
        // From here on come pieces that fill their area or have no ink outline to check, so they
        // are held to the palette alone.
        for (var k = 0; k < MapArt.StripKinds; k++) yield return MapArt.Strip(k);
        yield return MapArt.Highlight(74, false);
        yield return MapArt.Highlight(74, true);
        // Walks the enum, so a newly added layer is checked without a change here.
        foreach (var layer in Enum.GetValues<Backdrops.Layer>())
        {
            yield return Backdrops.HomeLayer(layer);
            yield return Backdrops.WinterLayer(layer);
        }
        yield return Backdrops.Home;
        yield return Backdrops.Winter;
    }
}
