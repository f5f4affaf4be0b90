/*
 * Draws the battle icons as character grids: each property hands Grid a name and fourteen strings
 * of fourteen characters, one character per pixel, with dots for the empty ground around the
 * shape. Letters stand for colours and their case matters, as in Skill, where v and V sit side by
 * side. The properties share no state here, and each read calls Grid again with the same name and
 * rows. When editing, keep the rows equally long, or the picture no longer lines up.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

public static partial class Icons
{
    /// <summary>
    /// The silhouette mirrors about the line between columns 6 and 7, so reshape both lobes
    /// together. Only the shading differs: the glint sits in the left lobe and the B edge runs down
    /// the right.
    /// </summary>
    public static Sprite Heart => Grid("heart",
    [
        "..............",
        "..............",
        "..CRR....RRR..",
        ".CwCRR..RRRRR.",
        "RCCRRRRRRRRRRB",
        "RCRRRRRRRRRRRB",
        "RRRRRRRRRRRRBB",
        ".RRRRRRRRRRBB.",
        "..RRRRRRRRBB..",
        "...RRRRRRBB...",
        "....RRRRBB....",
        ".....RRBB.....",
        "......BB......",
        "..............",
    ]);

    /// <summary>
    /// The drop is widest in rows 6 to 9, where it spans columns 2 to 11, and it narrows to two
    /// pixels at the top.
    /// </summary>
    public static Sprite Mana => Grid("mana",
    [
        "......SU......",
        ".....SUUN.....",
        ".....SUUN.....",
        "....SUUUUN....",
        "...SFUUUUUN...",
        "...SwUUUUUN...",
        "..SFFUUUUUUN..",
        "..SFUUUUUUUN..",
        "..SUUUUUUUUN..",
        "..SUUUUUUUNN..",
        "...UUUUUUNN...",
        "....NUUUNN....",
        ".....NNNN.....",
        "..............",
    ]);

    /// <summary>
    /// The blade is a w, s, a stripe that moves one column left per row. The guard steps the other
    /// way, down to the right, and crosses it at row 8; the grip then carries on the blade's slant
    /// to the pommel.
    /// </summary>
    public static Sprite Sword => Grid("sword",
    [
        "............ws",
        "...........wsa",
        "..........wsa.",
        ".........wsa..",
        "........wsa...",
        ".......wsa....",
        "...y..wsa.....",
        "...oywsa......",
        "....oyy.......",
        "....bboy......",
        "...bb..oy.....",
        "..bb..........",
        ".yo...........",
        ".oo...........",
    ]);

    /// <summary>
    /// The shape mirrors about row 6, where the arrow lies across string and stave. That takes an
    /// odd 13 rows, so the spare blank row goes at the bottom.
    /// </summary>
    public static Sprite Bow => Grid("bow",
    [
        "...tt.........",
        "...s.tr.......",
        "...s..tr......",
        "...s...tr.....",
        "...s....tr....",
        "C..s....tr..s.",
        "wCbsbbbbbtrbsw",
        "C..s....tr..s.",
        "...s....tr....",
        "...s...tr.....",
        "...s..tr......",
        "...s.tr.......",
        "...tt.........",
        "..............",
    ]);

    /// <summary>
    /// The shaft moves one column left per row, from column 7 in row 5 to column 0 in row 12. The
    /// yo pair in row 4 joins it to the head.
    /// </summary>
    public static Sprite Spear => Grid("spear",
    [
        "............ws",
        "...........wsa",
        "..........wssa",
        ".........wsa..",
        "........yo....",
        ".......tr.....",
        "......tr......",
        ".....tr.......",
        "....tr........",
        "...tr.........",
        "..tr..........",
        ".tr...........",
        "tr............",
        "..............",
    ]);

    /// <summary>
    /// The same slant as the spear, set one column further right, so the shaft ends at column 1.
    /// The y and o pixels in rows 3 and 4 cradle the orb.
    /// </summary>
    public static Sprite Staff => Grid("staff",
    [
        "..........wF..",
        ".........wFIS.",
        ".........FISS.",
        ".........yISy.",
        ".........yyo..",
        "........tr....",
        ".......tr.....",
        "......tr......",
        ".....tr.......",
        "....tr........",
        "...tr.........",
        "..tr..........",
        ".tr...........",
        "..............",
    ]);

    /// <summary>The giant's clenched fist in a leather bracer.</summary>
    public static Sprite Fist => Grid("fist",
    [
        "..............",
        "..KK.KK.KK.KK.",
        ".KKKeKKeKKeKKe",
        ".KKKeKKeKKeKKe",
        ".KKKeKKeKKeKKe",
        ".eKKKKKKKKeKKe",
        ".eKKKKKKKKeKKe",
        ".eeeeeeeeeKKe.",
        "..eKKKKKKKKe..",
        "...eeeeeeee...",
        "...bttttttb...",
        "...brryyrrb...",
        "...bbbbbbbb...",
        "..............",
    ]);

    /// <summary>A fallen hero: a skull.</summary>
    public static Sprite Hero => Grid("hero",
    [
        "..............",
        "....wwwwss....",
        "..wwwsssssss..",
        ".wwsssssssssa.",
        ".wsssssssssaa.",
        ".wskkksskkksa.",
        ".wskkksskkksa.",
        ".wssksssskssa.",
        ".wsssskkssssa.",
        "..asssssssaa..",
        "...wkwkwkwk...",
        "...aaaaaaaa...",
        "..............",
        "..............",
    ]);

    /// <summary>The wave counter: the invaders' red flag.</summary>
    public static Sprite WaveFlag => Grid("wave-flag",
    [
        "..y...........",
        "..tCCRR.......",
        "..tCRRRRRR....",
        "..tRRRRRRRRRR.",
        "..tRRRRRRRRRR.",
        "..tRRRRRRRRRB.",
        "..tBBRRRRRRBB.",
        "..t....BBBBB..",
        "..t...........",
        "..t...........",
        "..t...........",
        "..t...........",
        ".rtr..........",
        "..............",
    ]);

    /// <summary>Skills: a spell book with a star on its cover.</summary>
    public static Sprite Skill => Grid("skill",
    [
        "..............",
        "..PvvvvvvvV...",
        "..PvVVVVVVVc..",
        "..PvVVVVVVVc..",
        "..PvVVcyVVVc..",
        "..PvcyyyyoVc..",
        "..PvVyyyoVVc..",
        "..PvVyyoyVVc..",
        "..PvyoVVyoVc..",
        "..PvVVVVVVVc..",
        "..PvVVVVVVVc..",
        "..PPPPPPPPPc..",
        "...ccccccccc..",
        "..............",
    ]);
}
