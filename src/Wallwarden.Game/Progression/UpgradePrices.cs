using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// What the upgrade buttons show and charge, from the store's tables. Integer arithmetic
/// throughout: the army price divides after squaring, so 45 troops cost 410 gems, not 405.
/// </summary>
public static class UpgradePrices
{
    /// <summary>The army limit past which no more size is sold; the button greys out on reaching it.</summary>
    public const int ArmyLimit = 50;

    /// <summary>Troops added by one army-size upgrade; the level shown is the limit in these steps.</summary>
    public const int ArmyStep = 5;

    /// <summary>
    /// Price of the next step of a building: <paramref name="value"/> is its level, or the army
    /// limit for <see cref="BtnType.Army"/>. The bank costs the same at every level.
    /// </summary>
    public static int Building(BtnType type, int value)
    {
        var row = SaveSerial.GetUpdateData(type);
        return type switch
        {
            BtnType.bank => row.init + row.add,
            BtnType.Army => row.init + value * value * row.add / 25,
            _ => row.init + value * value * row.add,
        };
    }

    /// <summary>Whether a building is paid in gems (the bank and the army) rather than coins.</summary>
    public static bool PaidInGems(BtnType type) => type is BtnType.bank or BtnType.Army;

    /// <summary>The level a building's label shows: the army limit counts in steps of five.</summary>
    public static int ShownLevel(BtnType type, int value) => type == BtnType.Army ? value / ArmyStep : value;

    public static int Health(CharacterSave row, int level) => row.initHealth + level * row.addHealth;

    public static int Damage(CharacterSave row, int level) => row.initDamage + level * row.addDamage;

    /// <summary>Coin price of the next level of a troop or hero.</summary>
    public static int Cost(CharacterSave row, int level) => row.initCost + level * level * row.addCost;
}
