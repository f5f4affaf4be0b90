
/*
 * Maps each enum value to a fixed row of balance numbers or a gem price, in static tables shared
 * by the whole process. Callers go through the static lookups below, which need no live store and
 * no loaded record. Each lookup indexes its table directly, so a value without a row throws
 * KeyNotFoundException, and a new enum member needs its row before anything asks for it.
 */
namespace Wallwarden.Game.State;

// The balance tables. Built once and never changed; the record stores only levels.
public sealed partial class SaveSerial
{
    // Rows read (initHealth, addHealth, initDamage, addDamage, initCost, addCost).
    public static readonly IReadOnlyDictionary<CharacterType, CharacterSave> CharacterData = new Dictionary<CharacterType, CharacterSave>
    {
        [CharacterType.Sword] = new(31, 7, 5, 1, 100, 50),
        [CharacterType.Archer] = new(50, 10, 8, 2, 150, 75),
        [CharacterType.Spear] = new(75, 15, 15, 3, 200, 100),
        [CharacterType.Witch] = new(100, 20, 20, 5, 250, 125),
        [CharacterType.Gaint] = new(250, 50, 50, 10, 500, 200),
    };

    /// <summary>
    /// Same column order as CharacterData: WhiteGhost has health 100 and 10, damage 10 and 2, cost
    /// 150 and 75.
    /// </summary>
    public static readonly IReadOnlyDictionary<HeroTypes, CharacterSave> HeroData = new Dictionary<HeroTypes, CharacterSave>
    {
        [HeroTypes.WhiteGhost] = new(100, 10, 10, 2, 150, 75),
        [HeroTypes.BlueGhost] = new(150, 12, 12, 3, 200, 85),
        [HeroTypes.WhiteReaper] = new(300, 20, 20, 5, 500, 150),
        [HeroTypes.BlueReaper] = new(500, 50, 50, 10, 1000, 500),
    };

    /// <summary>Gems paid to buy each hero.</summary>
    public static readonly IReadOnlyDictionary<HeroTypes, int> HeroUnlockData = new Dictionary<HeroTypes, int>
    {
        [HeroTypes.WhiteGhost] = 5,
        [HeroTypes.BlueGhost] = 25,
        [HeroTypes.WhiteReaper] = 50,
        [HeroTypes.BlueReaper] = 100,
    };

    /// <summary>
    /// Rows read (init, add), so wall has init 100 and add 50.
    /// </summary>
    public static readonly IReadOnlyDictionary<BtnType, UpdateData> updateData = new Dictionary<BtnType, UpdateData>
    {
        [BtnType.wall] = new(100, 50),
        [BtnType.archer] = new(100, 50),
        [BtnType.bank] = new(5, 5),
        [BtnType.Army] = new(5, 5),
    };

    public static UpdateData GetUpdateData(BtnType type) => updateData[type];

    public static CharacterSave GetCharacterData(CharacterType type) => CharacterData[type];

    public static CharacterSave GetHeroData(HeroTypes type) => HeroData[type];

    /// <summary>
    /// Returns a gem price, not a level: WhiteReaper gives 50.
    /// </summary>
    public static int GetHeroUnlockLevel(HeroTypes type) => HeroUnlockData[type];
}
