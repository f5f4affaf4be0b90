/*
 * Holds the full colour set of one season, with Summer and Winter as the two ready-made sets.
 * Backdrops hands one of them to BackdropPainter, which passes it on to CastlePainter and
 * GroundPainter, so a colour is looked up by its role in the drawing. Every property is required:
 * a new season does not compile until it sets them all. BackdropPainter also compares some of
 * these colours with pixels already painted, so two roles sharing one colour can change the
 * drawing and not just its tint.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The colours of one season of the battlefield. The painter is shared, so a new season
/// is a new set of colours, never a new drawing.
/// </summary>
internal sealed record BackdropTheme
{
    /// <summary>
    /// Part of the ArtTextures keys and the texture names, as in "backdrop.summer". Two themes with
    /// one name would share the cached sprites of whichever was asked for first.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>Sky bands top to bottom, each with the row it starts on (dithered across the seam).</summary>
    public required (int Row, Color Color)[] Sky { get; init; }

    public required Color Sun { get; init; }
    public required Color SunRim { get; init; }
    /// <summary>
    /// Cloud fills the puffs, CloudShade their lower right edges and CloudBase half the pixels of
    /// the bottom row.
    /// </summary>
    public required Color Cloud { get; init; }
    public required Color CloudShade { get; init; }
    public required Color CloudBase { get; init; }

    public required Color HazeLit { get; init; }
    public required Color HazeShade { get; init; }
    public required Color PeakLit { get; init; }
    public required Color PeakShade { get; init; }
    public required Color Snow { get; init; }
    /// <summary>
    /// For the nearer range only; the hazy range passes HazeLit in its place.
    /// </summary>
    public required Color SnowShade { get; init; }

    public required Color FarHill { get; init; }
    public required Color FarHillLit { get; init; }
    public required Color CastleLit { get; init; }
    public required Color CastleShade { get; init; }
    public required Color CastleRoof { get; init; }
    public required Color CastleRoofLit { get; init; }
    /// <summary>
    /// Also colours the pennant on the keep's turret.
    /// </summary>
    public required Color CastleWindow { get; init; }

    public required Color TreeDark { get; init; }
    public required Color TreeLit { get; init; }
    /// <summary>Caps on the far tree tops (snow in winter); equal to <see cref="TreeLit"/> when there are none.</summary>
    public required Color TreeCap { get; init; }

    public required Color HillDark { get; init; }
    public required Color Hill { get; init; }
    public required Color HillLit { get; init; }

    public required Color Field { get; init; }
    public required Color FieldLit { get; init; }
    public required Color FieldDark { get; init; }
    public required Color Path { get; init; }
    public required Color PathLit { get; init; }
    public required Color PathDark { get; init; }
    public required Color Front { get; init; }
    public required Color FrontLit { get; init; }
    public required Color FrontDark { get; init; }

    public required Color StoneLit { get; init; }
    public required Color StoneShade { get; init; }
    /// <summary>
    /// Record equality compares this array and Sky by reference, so two themes with equal colours
    /// still differ unless they share the arrays.
    /// </summary>
    public required Color[] Flowers { get; init; }

    /// <summary>
    /// PeakLit differs from Snow here, so the snow line shows on the nearer peaks, and TreeCap
    /// repeats TreeLit, so the tier caps read as plain light.
    /// </summary>
    public static readonly BackdropTheme Summer = new()
    {
        Name = "summer",
        Sky = [(0, Palette.Blue), (52, Palette.Sky), (128, Palette.Ice), (186, Palette.Frost)],
        Sun = Palette.Cream, SunRim = Palette.Gold,
        Cloud = Palette.White, CloudShade = Palette.Frost, CloudBase = Palette.Ice,
        HazeLit = Palette.Frost, HazeShade = Palette.Ice, PeakLit = Palette.Lilac, PeakShade = Palette.Violet, Snow = Palette.White, SnowShade = Palette.Frost,
        FarHill = Palette.Moss, FarHillLit = Palette.Grass,
        CastleLit = Palette.Ash, CastleShade = Palette.Stone, CastleRoof = Palette.Wine, CastleRoofLit = Palette.Blood, CastleWindow = Palette.Gold,
        TreeDark = Palette.Forest, TreeLit = Palette.Moss, TreeCap = Palette.Moss,
        HillDark = Palette.Moss, Hill = Palette.Grass, HillLit = Palette.Leaf,
        Field = Palette.Grass, FieldLit = Palette.Leaf, FieldDark = Palette.Moss,
        Path = Palette.SkinShade, PathLit = Palette.Skin, PathDark = Palette.Rust,
        Front = Palette.Moss, FrontLit = Palette.Grass, FrontDark = Palette.Forest,
        StoneLit = Palette.Silver, StoneShade = Palette.Ash,
        Flowers = [Palette.Gold, Palette.White, Palette.Coral, Palette.Lilac],
    };

    /// <summary>
    /// PeakLit equals Snow and PeakShade equals SnowShade, so the nearer range has no visible snow
    /// line, while the hazy range still shows one. The sky bands are the same as in Summer.
    /// </summary>
    public static readonly BackdropTheme Winter = new()
    {
        Name = "winter",
        Sky = [(0, Palette.Blue), (52, Palette.Sky), (128, Palette.Ice), (186, Palette.Frost)],
        Sun = Palette.White, SunRim = Palette.Frost,
        Cloud = Palette.White, CloudShade = Palette.Frost, CloudBase = Palette.Ice,
        HazeLit = Palette.Frost, HazeShade = Palette.Ice, PeakLit = Palette.White, PeakShade = Palette.Silver,
        Snow = Palette.White, SnowShade = Palette.Silver,
        FarHill = Palette.Frost, FarHillLit = Palette.White,
        CastleLit = Palette.Ash, CastleShade = Palette.Stone, CastleRoof = Palette.Sky, CastleRoofLit = Palette.White, CastleWindow = Palette.Gold,
        TreeDark = Palette.Forest, TreeLit = Palette.Moss, TreeCap = Palette.White,
        HillDark = Palette.Ice, Hill = Palette.Frost, HillLit = Palette.White,
        Field = Palette.White, FieldLit = Palette.White, FieldDark = Palette.Frost,
        Path = Palette.Silver, PathLit = Palette.White, PathDark = Palette.Ash,
        Front = Palette.Frost, FrontLit = Palette.White, FrontDark = Palette.Ice,
        StoneLit = Palette.Ash, StoneShade = Palette.Stone,
        Flowers = [Palette.Ice, Palette.Frost],
    };
}
