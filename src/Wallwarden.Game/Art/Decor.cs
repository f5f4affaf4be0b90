using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>Separate scenery sprites for the battlefield and menus; bottom-centre pivots so they stand on the ground.</summary>
public static class Decor
{
    private static readonly Vector2 s_bottomCentre = new(0.5f, 1f);

    /// <summary>24x42 fir tree.</summary>
    public static Sprite Pine => Get("decor.pine", static () => DecorPainter.Pine(snowy: false));

    /// <summary>24x42 fir tree under snow, for the winter field.</summary>
    public static Sprite SnowPine => Get("decor.pine.snow", static () => DecorPainter.Pine(snowy: true));

    /// <summary>34x38 broad-leaved tree.</summary>
    public static Sprite Oak => Get("decor.oak", DecorPainter.Oak);

    /// <summary>20x12 berry bush.</summary>
    public static Sprite Bush => Get("decor.bush", DecorPainter.Bush);

    /// <summary>14x9 stone.</summary>
    public static Sprite Rock => Get("decor.rock", static () => DecorPainter.Rock(12, 7, "decor.rock"));

    /// <summary>24x14 boulder.</summary>
    public static Sprite Boulder => Get("decor.boulder", static () => DecorPainter.Rock(22, 12, "decor.boulder"));

    /// <summary>16x42 war standard: blue for the player, red for the invaders.</summary>
    public static Sprite Standard(bool isEnemy)
        => ArtTextures.Get(isEnemy ? "decor.standard.enemy" : "decor.standard.player", isEnemy,
            static e => new Sprite(DecorPainter.Standard(e), pivot: s_bottomCentre));

    private static Sprite Get(string key, Func<Texture> paint)
        => ArtTextures.Get(key, paint, static f => new Sprite(f(), pivot: s_bottomCentre));
}
