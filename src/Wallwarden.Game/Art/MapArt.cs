using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The colony map: strips of countryside that tile side by side along one winding road, and the
/// pictures of a colony by level (the enemy flag before it is taken, then camp, village, town,
/// city and castle). Strips join at any order because every strip's road and ground meet the
/// same rows at both edges.
/// </summary>
public static class MapArt
{
    public const int StripWidth = MapPainter.Width;
    public const int StripHeight = MapPainter.Height;

    /// <summary>The number of different strips (meadow and wood, river, hills, farms and lake).</summary>
    public const int StripKinds = 4;

    public const int PictureWidth = ColonyPainter.Width;
    public const int PictureHeight = ColonyPainter.Height;

    /// <summary>The highest colony level with a picture of its own.</summary>
    public const int Levels = 5;

    /// <summary>Strip <paramref name="kind"/> (0 to <see cref="StripKinds"/> − 1), pivot at its centre.</summary>
    public static Sprite Strip(int kind)
        => ArtTextures.Get($"map.strip.{kind}", kind, static k => new Sprite(MapPainter.Strip(k), pivot: new Vector2(0.5f, 0.5f), name: $"map.strip.{k}"));

    /// <summary>The strip kind at a place along the map: a fixed shuffle, never the same kind twice running.</summary>
    public static int StripAt(int index)
    {
        if (index <= 0) return 0;
        var prev = StripAt(index - 1);
        var k = (int)(ArtNoise.Hash(index, 7, 41) % (StripKinds - 1));
        return k >= prev ? k + 1 : k;
    }

    /// <summary>Picture row of the road's middle at a map pixel column (repeats every strip).</summary>
    public static int RoadRow(int x) => MapPainter.RoadRow(x);

    /// <summary>The picture of a colony at <paramref name="level"/> 1 to 5 (out-of-range levels are held to it).</summary>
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

    /// <summary>The enemy flag over a colony still to be taken; its banner carries the colony number.</summary>
    public static Sprite EnemyFlag
        => ArtTextures.Get("map.flag.enemy", static () => new Sprite(ColonyPainter.EnemyFlag(), pivot: new Vector2(0.5f, 1f), name: "map.flag.enemy"));

    /// <summary>Where the enemy banner's cloth lies in the flag picture, for the number written on it.</summary>
    public static RectI BannerRect => ColonyPainter.Banner;
}
