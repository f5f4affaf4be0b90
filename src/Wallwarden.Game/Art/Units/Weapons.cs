/*
 * Maps a troop kind to its weapon array and holds three weapons that stand apart from those arrays
 * as static fields. Each entry is a character grid with one palette letter per pixel, and case
 * matters: in WeaponInk b is Brown but B is Blood. The two numbers before a grid are tied to its
 * layout, so they must move when rows or columns are added.
 */
namespace Wallwarden.Game.Art.Units;

/// <summary>
/// The weapon catalogue: ten per troop type from humble to legendary, plus the giant's club and
/// the reapers' scythes. Grids point up; the grip is where the hand closes.
/// </summary>
public static partial class Weapons
{
    /// <summary>
    /// Sword, Archer and Spear are matched by name; any other value falls through to Staffs.
    /// </summary>
    public static Weapon[] ForTroop(TroopKind kind) => kind switch
    {
        TroopKind.Sword => Swords,
        TroopKind.Archer => Bows,
        TroopKind.Spear => Spears,
        _ => Staffs,
    };

    /// <summary>
    /// Counting from zero, column 4, row 22 lands on the lower cac row, the pale binding near the
    /// butt.
    /// </summary>
    public static readonly Weapon GiantClub = new("Giant Club", WeaponKind.Club, 4, 22,
    [
        "...hbbh..",
        "..baauub.",
        ".haaauuuh",
        ".baaauuub",
        "haoaauuub",
        "baaauhuub",
        "haaauuuub",
        ".baaauuuh",
        ".haaauuub",
        "..baauub.",
        "..haauuh.",
        "...aauu..",
        "...aauu..",
        "...aauu..",
        "...aaub..",
        "...aaub..",
        "...aub...",
        "...aub...",
        "...aub...",
        "...aub...",
        "...aub...",
        "...cac...",
        "...cac...",
        "...aub...",
        "...bbb...",
    ]);

    /// <summary>
    /// Column 2 is the shaft in every row, and row 18 leaves three rows below it.
    /// </summary>
    public static readonly Weapon BoneScythe = new("Bone Scythe", WeaponKind.Scythe, 2, 18,
    [
        "..bSSSh.....",
        "..bwSSSSh...",
        "..a.hhSSSh..",
        "..b....hSSh.",
        "..a......hSh",
        "..b.......he",
        "..a.........",
        "..b.........",
        "..a.........",
        "..b.........",
        "..a.........",
        "..b.........",
        "..a.........",
        "..b.........",
        "..a.........",
        "..b.........",
        "..a.........",
        "..b.........",
        "..a.........",
        "..b.........",
        "..a.........",
        "..b.........",
    ]);

    /// <summary>
    /// Same silhouette as BoneScythe with the letters swapped (S to F, h to i, b to v), so both
    /// share 2, 18.
    /// </summary>
    public static readonly Weapon FrostScythe = new("Frost Scythe", WeaponKind.Scythe, 2, 18,
    [
        "..vFFFi.....",
        "..vwFFFFi...",
        "..y.iiFFFi..",
        "..v....iFFi.",
        "..y......iFi",
        "..v.......iy",
        "..y.........",
        "..v.........",
        "..y.........",
        "..v.........",
        "..y.........",
        "..v.........",
        "..y.........",
        "..v.........",
        "..y.........",
        "..v.........",
        "..y.........",
        "..v.........",
        "..y.........",
        "..v.........",
        "..y.........",
        "..v.........",
    ], Ramp.Frost);
}
