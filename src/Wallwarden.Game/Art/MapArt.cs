using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The colony map: strips of countryside that tile side by side along one winding road, and the
/// pictures of a colony by level (camp, village, town, city and castle) or the enemy flag over
/// one still to be taken. Strips join in any order because everything that reaches a strip's
/// edge repeats every strip.
/// </summary>
public static class MapArt
{
    public const int StripWidth = MapPainter.Width;
    public const int StripHeight = MapPainter.Height;

    /// <summary>Map pixels between two neighbouring colonies.</summary>
    public const int ColonySpacing = MapPainter.Spacing;

    /// <summary>The number of different strips (meadow, pine wood, farmland, ponds and rocks).</summary>
    public const int StripKinds = 4;

    public const int PictureWidth = ColonyPainter.Width;
    public const int PictureHeight = ColonyPainter.Height;

    /// <summary>Row of a colony picture that stands on the ground.</summary>
    public const int PictureFoot = ColonyPainter.Ground;

    public const int FlagWidth = ColonyPainter.FlagWidth;
    public const int FlagHeight = ColonyPainter.FlagHeight;

    /// <summary>The highest colony level with a picture of its own.</summary>
    public const int Levels = 5;

    /// <summary>Strip <paramref name="kind"/> (0 to <see cref="StripKinds"/> − 1), pivot at its centre.</summary>
    public static Sprite Strip(int kind)
        => ArtTextures.Get($"map.strip.{kind}", kind, static k => new Sprite(MapPainter.Strip(k), pivot: new Vector2(0.5f, 0.5f), name: $"map.strip.{k}"));

    /// <summary>The strip kind at a place along the map: a fixed shuffle, never the same kind twice running.</summary>
    public static int StripAt(int index)
    {
        var prev = 0;
        for (var i = 1; i <= index; i++)
        {
            var k = (int)(ArtNoise.Hash(i, 7, 41) % (StripKinds - 1));
            prev = k >= prev ? k + 1 : k;
        }
        return prev;
    }

    /// <summary>Picture row of the road's middle at a map pixel column, colony 1 standing at column 0 (repeats every strip).</summary>
    public static int RoadRow(int x) => MapPainter.RoadRow(x);

    /// <summary>The picture of a colony at <paramref name="level"/> 1 to 5 (out-of-range levels are held to it); pivot at its foot.</summary>
    public static Sprite Colony(int level)
    {
        var l = Math.Clamp(level, 1, Levels);
        return ArtTextures.Get($"map.colony.{l}", l, static v => new Sprite(ColonyPainter.Colony(v), pivot: new Vector2(0.5f, 1f), name: $"map.colony.{v}"));
    }

    /// <summary>Colony pictures by level, index = level − 1.</summary>
    public static Sprite[] Colonies()
    {
        var all = new Sprite[Levels];
        for (var i = 0; i < Levels; i++) all[i] = Colony(i + 1);
        return all;
    }

    /// <summary>The enemy flag over a colony still to be taken; its cloth carries the colony number.</summary>
    public static Sprite EnemyFlag
        => ArtTextures.Get("map.flag.enemy", static () => new Sprite(ColonyPainter.EnemyFlag(), pivot: new Vector2(0.5f, 1f), name: "map.flag.enemy"));

    /// <summary>The marker under a colony the pointer rests on (or presses), as tall as <paramref name="height"/>, pivot at the top left.</summary>
    public static Sprite Highlight(int height, bool pressed)
        => ArtTextures.Get($"map.highlight.{height}.{pressed}", (height, pressed),
            static s => new Sprite(ColonyPainter.Highlight(s.height, s.pressed), pivot: Vector2.Zero, name: "map.highlight"));

    /// <summary>A window onto the land round one colony's clearing (no colony on it), <paramref name="height"/> rows with the clearing's ground <paramref name="footFromTop"/> rows down.</summary>
    public static Sprite Vignette(int width, int height, int footFromTop)
        => ArtTextures.Get($"map.vignette.{width}.{height}.{footFromTop}", (width, height, footFromTop), static s =>
        {
            var strip = Strip(0).Texture;
            var foot = RoadRow(ColonySpacing);
            return new Sprite(strip, new RectI(ColonySpacing - s.width / 2, foot - s.footFromTop, s.width, s.height), name: "map.vignette");
        });

    /// <summary>Where the enemy cloth lies in the flag picture, for the number written on it.</summary>
    public static RectI BannerRect => ColonyPainter.Banner;
}
