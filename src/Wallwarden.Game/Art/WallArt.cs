using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The walls at the two ends of the field: the player's on the left (blue cloth) and the
/// invaders' gate on the right (red cloth). A wall is a top piece on four 48x40 segments,
/// index 0 at the base with the gate. Six looks by level: palisade, stockade, stone,
/// fortified stone, iron-banded, gilded; each also battered, for a fallen wall. All pivots
/// are bottom-centre, so a stack is placed by raising each piece 40 pixels (2.5 units).
/// </summary>
public static class WallArt
{
    public const int Looks = WallPainter.Looks;
    public const int Segments = WallPainter.Segments;
    public const int SegmentWidth = WallPainter.Width;
    public const int SegmentHeight = WallPainter.SegmentHeight;

    private static readonly Vector2 s_bottomCentre = new(0.5f, 1f);

    /// <summary>Segment <paramref name="index"/> (0 = base, with the gate) of a look.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When the look or the index is out of range.</exception>
    public static Sprite Segment(int level, bool isEnemy, int index) => Piece(level, isEnemy, CheckIndex(index), broken: false);

    /// <summary>The crenellated crown with its flag.</summary>
    public static Sprite Top(int level, bool isEnemy) => Piece(level, isEnemy, Segments, broken: false);

    /// <inheritdoc cref="Segment"/>
    public static Sprite BrokenSegment(int level, bool isEnemy, int index) => Piece(level, isEnemy, CheckIndex(index), broken: true);

    public static Sprite BrokenTop(int level, bool isEnemy) => Piece(level, isEnemy, Segments, broken: true);

    /// <summary>The full 48x200 wall in one sprite, for menus and previews.</summary>
    public static Sprite Whole(int level, bool isEnemy, bool broken = false)
    {
        CheckLevel(level);
        return ArtTextures.Get($"wall.{level}.{isEnemy}.{broken}", (level, isEnemy, broken),
            static k => new Sprite(WallPainter.Paint(k.level, k.isEnemy, k.broken), pivot: s_bottomCentre));
    }

    /// <summary>A 48x14 heap of the look's material, laid at the foot of a fallen wall.</summary>
    public static Sprite Rubble(int level)
    {
        CheckLevel(level);
        return ArtTextures.Get($"wall.{level}.rubble", level,
            static l => new Sprite(RubblePainter.Paint(l, WallPainter.MaterialOf(l)), pivot: s_bottomCentre));
    }

    private static Sprite Piece(int level, bool isEnemy, int index, bool broken)
    {
        CheckLevel(level);
        return ArtTextures.Get($"wall.{level}.{isEnemy}.{broken}.{index}", (level, isEnemy, index, broken), static k =>
        {
            var whole = Whole(k.level, k.isEnemy, k.broken).Texture;
            var top = k.index == Segments ? 0 : WallPainter.SegmentTop(k.index);
            var part = k.index == Segments ? "top" : k.index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return new Sprite(whole, new RectI(0, top, SegmentWidth, SegmentHeight), s_bottomCentre, name: $"{whole.Name}.{part}");
        });
    }

    private static int CheckIndex(int index)
        => index is >= 0 and < Segments ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"A wall has segments 0 to {Segments - 1}.");

    private static void CheckLevel(int level)
    {
        if (level < 0 || level >= Looks) throw new ArgumentOutOfRangeException(nameof(level), level, $"Wall looks run from 0 to {Looks - 1}.");
    }
}
