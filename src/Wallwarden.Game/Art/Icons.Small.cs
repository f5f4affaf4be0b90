/*
 * Builds the 12x12 icons from 10x10 drawings, as the ink outline adds a pixel on each side. Text
 * grids go through Grid and its shared legend, while the star is computed. Names become cache keys
 * shared with the full-size icons, so they must stay unique.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

public static partial class Icons
{
    public static Sprite CoinSmall => Grid("coin-small",
    [
        "...ccyy...",
        ".ccyyyyyo.",
        "cyyyooyyyo",
        "cyyyocyyyo",
        "cyyyocyyoo",
        "yyyyocyyoo",
        "yyyyocyyoo",
        "yyyyyyyooo",
        ".yyyyyooo.",
        "...oooo...",
    ]);

    /// <summary>
    /// The blank rows count towards the height, so they keep the sprite at 12x12 and the gem
    /// centred on the pivot.
    /// </summary>
    public static Sprite GemSmall => Grid("gem-small",
    [
        "..........",
        "..........",
        "..wvvvVV..",
        ".wvvwvVvV.",
        "vvvvvvVVVP",
        ".vvvvVVVP.",
        "..vvvVVP..",
        "...vvVP...",
        "....vP....",
        "..........",
    ]);

    public static Sprite HeartSmall => Grid("heart-small",
    [
        "..........",
        ".CRR..RRR.",
        "CwRRRRRRRB",
        "CRRRRRRRRB",
        "RRRRRRRRBB",
        ".RRRRRRBB.",
        "..RRRRBB..",
        "...RRBB...",
        "....BB....",
        "..........",
    ]);

    public static Sprite ManaSmall => Grid("mana-small",
    [
        "....SU....",
        "....SU....",
        "...SUUN...",
        "..SFUUUN..",
        ".SFUUUUUN.",
        ".SwUUUUUN.",
        ".SUUUUUUN.",
        ".SUUUUUNN.",
        "..UUUUNN..",
        "...NNNN...",
    ]);

    /// <summary>
    /// ShadeMask adds the outline, since Drawn does not. A pixel with both lit and dark edges turns
    /// Lime, because that test runs last.
    /// </summary>
    public static Sprite ExperienceSmall => Drawn("experience-small",
        static () => ShadeMask("experience-small", 10, static (x, y) => InStar(x, y, 10), Palette.Lime, Palette.Leaf, Palette.Grass));
}
