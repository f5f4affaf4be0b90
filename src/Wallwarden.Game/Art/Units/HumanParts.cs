/*
 * Stores the pixel grids of the standard body's head, hair and torso, and picks a hair or torso
 * grid by shape. HumanoidPainter places each at the offsets given here plus the pose's movement,
 * painting torso, head and hair in that order. The arrays are shared, so they must be treated as
 * read-only.
 */
namespace Wallwarden.Game.Art.Units;

/// <summary>
/// The standard body's part grids, facing right. Heads sit at x -4, top row y 22; torsos at
/// x -4, top row y 14. Legend as in <see cref="BodyInk"/>.
/// </summary>
internal static class HumanParts
{
    /// <summary>
    /// Eight head rows fill y 22 to 15 and eight torso rows y 14 to 7, so neck and chest meet
    /// without a gap. A grid with another row count would break that.
    /// </summary>
    public const int HeadX = -4, HeadTop = 22, TorsoX = -4, TorsoTop = 14;

    /// <summary>
    /// The eye is column 5 of rows 3 and 4; DrawHead overpaints those pixels by fixed offsets, so
    /// the two must move together.
    /// </summary>
    public static readonly string[] Head =
    [
        "..ssss..",
        ".sSSsss.",
        "ssSsssss",
        "sssssess",
        "sssssesz",
        "zsssPPs.",
        ".zsssss.",
        "..zzzz..",
    ];

    public static readonly string[] HeadBlink =
    [
        "........",
        "........",
        "........",
        ".....s..",
        ".....z..",
    ];

    // Hair grids start one row above the head (volume) at x -4.
    public static readonly string[] HairShort =
    [
        "..2332..",
        ".233332.",
        "23333321",
        "2221....",
        "221.....",
        "21......",
        "1.......",
    ];

    /// <summary>
    /// Ten rows reach down to y 14, the torso's top row, so the ends fall over the shoulder.
    /// </summary>
    public static readonly string[] HairLong =
    [
        "..2332..",
        ".233332.",
        "23333321",
        "2221....",
        "2321....",
        "221.....",
        "221.....",
        "221.....",
        "21......",
        "21......",
    ];

    public static readonly string[] HairBald =
    [
        "........",
        "........",
        "........",
        "........",
        ".1......",
        "21......",
        "1.......",
    ];

    /// <summary>
    /// The beard starts at row 6. DrawHead cuts the grid there to show the beard alone under a
    /// covering hat, so that index must hold.
    /// </summary>
    public static readonly string[] HairBearded =
    [
        "..2332..",
        ".233332.",
        "23333321",
        "2221....",
        "221.....",
        "21......",
        "1..2.22.",
        "..23322.",
        "...211..",
    ];

    /// <summary>
    /// Differs from short hair only in column 0, at the back of the head.
    /// </summary>
    public static readonly string[] HairBun =
    [
        "..2332..",
        "2233332.",
        "32333321",
        "2221....",
        "221.....",
        "21......",
        "1.......",
    ];

    /// <summary>
    /// Short and unlisted values share the last arm, so a style without a grid still gets hair.
    /// </summary>
    public static string[] Hair(HairShape shape) => shape switch
    {
        HairShape.Long => HairLong,
        HairShape.Bald => HairBald,
        HairShape.Bearded => HairBearded,
        HairShape.Bun => HairBun,
        _ => HairShort,
    };

    // Torsos: '#' cloth, r/t/T the side's sash and shoulder patch.
    public static readonly string[] Tunic =
    [
        "..####..",
        ".t#####.",
        ".t#####.",
        ".######.",
        ".######.",
        ".rtTttr.",
        ".######.",
        ".##.###.",
    ];

    /// <summary>
    /// Like the other torsos, keeps the sash in row 5, at y 9, so the belt does not jump between
    /// cloths.
    /// </summary>
    public static readonly string[] Leather =
    [
        "..#33#..",
        ".t##3##.",
        ".t1####.",
        ".##1###.",
        ".###1##.",
        ".rtTttr.",
        ".######.",
        ".#.##.#.",
    ];

    public static readonly string[] Chain =
    [
        "..3232..",
        ".t23232.",
        ".t32321.",
        ".232321.",
        ".323211.",
        ".rtTttr.",
        ".232321.",
        ".12121..",
    ];

    public static readonly string[] Plate =
    [
        ".TT###..",
        "Tttr###.",
        ".r3####.",
        ".#3####.",
        ".##33##.",
        ".rtTttr.",
        ".1####1.",
        ".#1##1#.",
    ];

    /// <summary>
    /// Closes the last row, where the tunic has a gap, since the skirt continues below.
    /// </summary>
    public static readonly string[] Robe =
    [
        "..####..",
        ".t#####.",
        ".t#####.",
        ".######.",
        ".######.",
        ".rtTttr.",
        ".######.",
        ".######.",
    ];

    /// <summary>
    /// Unlisted shapes fall back to the tunic, so the painter gets a grid for any value.
    /// </summary>
    public static string[] Torso(ClothShape shape) => shape switch
    {
        ClothShape.Leather => Leather,
        ClothShape.Chain => Chain,
        ClothShape.Plate => Plate,
        ClothShape.Robe => Robe,
        _ => Tunic,
    };
}
