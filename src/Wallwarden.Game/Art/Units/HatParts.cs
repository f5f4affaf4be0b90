/*
 * Holds a pixel grid for each hat and its position on the standard head. For picks the entry, then
 * HumanoidPainter adds the pose's lean and bob, lays the rows over the hair and hangs the plume at
 * the crest.
 */
namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Hat grids for the standard head. '#' is the hat material; each hat knows where its crest
/// is, where the player's plume is tucked in.
/// </summary>
internal sealed class HatParts
{
    /// <summary>
    /// x is the grid's left column and top the height of row 0; row r lies at top - r. The crest
    /// uses the same body coordinates, not grid indices.
    /// </summary>
    private HatParts(int x, int top, int crestX, int crestY, string[] rows)
    {
        X = x;
        Top = top;
        CrestX = crestX;
        CrestY = crestY;
        Rows = rows;
    }

    public int X { get; }

    public int Top { get; }

    public int CrestX { get; }

    public int CrestY { get; }

    /// <summary>
    /// For hands out shared instances, so changing a row here would change that hat on all units
    /// wearing it.
    /// </summary>
    public string[] Rows { get; }

    /// <summary>
    /// Null means a bare head, for None and for unlisted values; the painter then uses the bare
    /// crest.
    /// </summary>
    public static HatParts? For(HatShape shape) => shape switch
    {
        HatShape.Hood => s_hood,
        HatShape.Cap => s_cap,
        HatShape.Helm => s_helm,
        HatShape.Kettle => s_kettle,
        HatShape.GreatHelm => s_greatHelm,
        HatShape.Crown => s_crown,
        HatShape.Pointed => s_pointed,
        _ => null,
    };

    /// <summary>Where a plume goes on a bare head.</summary>
    public const int BareCrestX = -1, BareCrestY = 23;

    /// <summary>
    /// The dots in the middle rows leave the face open from y 20 down to 17, which includes the
    /// eye.
    /// </summary>
    private static readonly HatParts s_hood = new(-5, 24, -1, 24,
    [
        "...####...",
        "..######..",
        ".########.",
        ".#########",
        "####1.....",
        "####1.....",
        "####1.....",
        "####1.....",
        "#####1....",
        "######1...",
        ".#######..",
    ]);

    /// <summary>
    /// The last row runs two pixels past the front of the head, as a peak.
    /// </summary>
    private static readonly HatParts s_cap = new(-4, 24, -1, 24,
    [
        "..####....",
        ".######...",
        "########..",
        "11111111##",
    ]);

    private static readonly HatParts s_helm = new(-5, 24, -1, 24,
    [
        "...####...",
        "..######..",
        ".########.",
        ".########.",
        "3333333333",
        "##......#.",
        "##......#.",
        "#.......#.",
    ]);

    private static readonly HatParts s_kettle = new(-7, 24, -1, 24,
    [
        ".....###.....",
        "....#####....",
        "...#######...",
        "..#########..",
        "1###########1",
    ]);

    /// <summary>
    /// The visor row falls at y 19, level with the upper eye pixel.
    /// </summary>
    private static readonly HatParts s_greatHelm = new(-5, 24, -1, 24,
    [
        "...####...",
        "..######..",
        ".########.",
        ".########.",
        ".#####333.",
        ".####kkkk.",
        ".#######k#",
        ".######k#.",
        ".#######..",
        "..######..",
    ]);

    /// <summary>
    /// Three rows from y 26 to 24 put the crown just above the hair, which starts at y 23.
    /// </summary>
    private static readonly HatParts s_crown = new(-4, 26, 0, 26,
    [
        "..3.3.3.",
        "..#####.",
        "..#V#i#.",
    ]);

    /// <summary>
    /// The tip is at y 31 and the brim at 21. The crest is at y 23, so the plume sits low on the
    /// cone and not at its tip.
    /// </summary>
    private static readonly HatParts s_pointed = new(-7, 31, -3, 23,
    [
        "..#..........",
        "...##........",
        "....##.......",
        "....###......",
        "....####.....",
        "....#####....",
        "...######....",
        "...#######...",
        "...########..",
        "...11111111..",
        "#############",
    ]);
}
