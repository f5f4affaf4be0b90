/*
 * Draws the icons for money, shops and progress. All but one are fourteen-by-fourteen character
 * grids passed to Grid with a name, one character per pixel. Experience is computed instead: Drawn
 * runs a callback in which ShadeMask shades the pixels that InStar accepts, and both get the same
 * size, 14, so the star fits its mask. The coin motif returns at a smaller size in CoinsPerMinute
 * to make room for the arrow.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

public static partial class Icons
{
    /// <summary>
    /// The disc touches all four sides of the grid. An inner ring of o pixels, columns 3 to 10 at
    /// its widest, marks the raised rim, with c highlights on the upper left and an o edge on the
    /// lower right.
    /// </summary>
    public static Sprite Coin => Grid("coin",
    [
        "....cccyyy....",
        "..ccyyyyyyyy..",
        ".cyyyyyyyyyyo.",
        ".cyyyooooyyyo.",
        "cyyoyyyyyyoyyo",
        "cyyoyccyyyoyyo",
        "cyyoycyyyyoyyo",
        "yyyoyyyyyyoyyo",
        "yyyoyyyyyyoyyo",
        "yyyyoyyyyoyyoo",
        ".yyyyooooyyyo.",
        ".yyyyyyyyyyoo.",
        "..yyyyyyyooo..",
        "....oooooo....",
    ]);

    /// <summary>
    /// From row 5 down, v fills the left half and V the right, changing at column 7, so the facets
    /// meet in a ridge above the point. Row 5 is the widest and uses all fourteen columns.
    /// </summary>
    public static Sprite Gem => Grid("gem",
    [
        "..............",
        "..............",
        "...wwvvvvVV...",
        "..wvvwvvVvVV..",
        ".wvvvvwVvvVVV.",
        "vvvvvvvVVVVVVP",
        ".vwvvvvVVVVVP.",
        "..vvvvvVVVVP..",
        "...vvvvVVVP...",
        "....vvvVVP....",
        ".....vvVP.....",
        "......vP......",
        "..............",
        "..............",
    ]);

    /// <summary>Income rate: a coin with a rising arrow.</summary>
    public static Sprite CoinsPerMinute => Grid("coins-per-minute",
    [
        "...........mL.",
        "..........mLLG",
        "...........LG.",
        "...........LG.",
        "...ccyy....LG.",
        ".ccyyyyyo..LG.",
        "cyyyyyyyyo.LG.",
        "cyyooooyyo.GM.",
        "cyoyccyoyo....",
        "yyoyyyyoyo....",
        "yyyooooyoo....",
        "yyyyyyyyoo....",
        ".yyyyyyoo.....",
        "...oooo.......",
    ]);

    /// <summary>The bank: an iron-bound chest.</summary>
    public static Sprite Bank => Grid("bank",
    [
        "..............",
        "..............",
        "..ttttyytttt..",
        ".ttrrryyrrrrb.",
        ".trrrryyrrrrb.",
        ".yyyyyccyyyyo.",
        ".trrryccyrrrb.",
        ".trrrykkyrrrb.",
        ".trrrykkyrrrb.",
        ".trrrryyrrrrb.",
        ".trrrryyrrrrb.",
        ".oyyyyyyyyyyo.",
        "..............",
        "..............",
    ]);

    /// <summary>The shop: a market stall under a striped awning.</summary>
    public static Sprite Shop => Grid("shop",
    [
        "..............",
        "..wwRRwwRRww..",
        ".RwwRRwwRRwwR.",
        "CRwwRRwwRRwwRR",
        "RRwwRRwwRRwwRR",
        "BBssBBssBBssBB",
        ".tb........tb.",
        ".tbnnnnnnnntb.",
        ".tbnyynnRRntb.",
        ".tbyyoynRRntb.",
        "oooooooooooooo",
        ".trrrrrrrrrrb.",
        ".trrrrrrrrrrb.",
        ".bbbbbbbbbbbb.",
    ]);

    /// <summary>
    /// Cup, handles and foot mirror about the line between columns 6 and 7. The dots at columns 1
    /// and 12 in rows 3 and 4 are the openings that make the handles read as loops.
    /// </summary>
    public static Sprite Trophy => Grid("trophy",
    [
        "..............",
        "..ccyyyyyyyo..",
        "yycwyyyyyyyooo",
        "y.cyyyyyyyyo.o",
        "y.cyyyyyyyyo.o",
        "yy.cyyyyyyo.oo",
        "....cyyyyo....",
        ".....yyoo.....",
        "......yo......",
        "......yo......",
        "....cyyyyo....",
        "...tttttttt...",
        "...rrrrrrrr...",
        "..............",
    ]);

    /// <summary>
    /// Both legs of the shackle run down to the body in row 5, which makes the lock look shut. The
    /// keyhole is two pixels wide in rows 7 and 8 and narrows to one in row 9.
    /// </summary>
    public static Sprite Lock => Grid("lock",
    [
        "..............",
        ".....wsss.....",
        "....ws..sa....",
        "....s....a....",
        "....s....a....",
        "..cyyyyyyyyo..",
        "..cyyyyyyyyo..",
        "..cyyykkyyyo..",
        "..cyyykkyyyo..",
        "..cyyyykyyyo..",
        "..cyyyyyyyyo..",
        "..yoooooooot..",
        "..............",
        "..............",
    ]);

    /// <summary>Experience: a green star.</summary>
    public static Sprite Experience => Drawn("experience",
        static () => ShadeMask("experience", 14, static (x, y) => InStar(x, y, 14), Palette.Lime, Palette.Leaf, Palette.Grass));
}
