namespace Wallwarden.Game.Colonies;

/// <summary>The prices and sizes of an army raised on the map.</summary>
public static class ArmyRules
{
    /// <summary>Troops are added and removed in groups of this many.</summary>
    public const int Group = 5;

    /// <summary>Coins for one troop of a type at <paramref name="troopLevel"/> sent against colony <paramref name="colony"/>.</summary>
    public static int TroopPrice(int colony, int troopLevel) => (int)MathF.Sqrt(colony * troopLevel);

    /// <summary>The army size limit: the bought army size plus the five every player has.</summary>
    public static int MaxTroop(int savedMaxTroop) => savedMaxTroop + Group;
}
