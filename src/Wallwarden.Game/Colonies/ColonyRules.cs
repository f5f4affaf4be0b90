namespace Wallwarden.Game.Colonies;

/// <summary>The colony numbers behind the map: coin mines and upgrade prices.</summary>
public static class ColonyRules
{
    /// <summary>The highest colony level an upgrade reaches.</summary>
    public const int MaxLevel = 5;

    /// <summary>
    /// Coins a minute from colony <paramref name="n"/> at colony level <paramref name="c"/>: the first
    /// eleven give their level, from colony 12 on every pair of colonies adds one more.
    /// </summary>
    public static int Mine(int n, int c)
    {
        if (n <= 11) return c < 0 ? 0 : Math.Min(c, MaxLevel);
        return c < 1 ? 0 : Math.Min(c, MaxLevel) + (int)((uint)n / 2) - 5;
    }

    /// <summary>Price of the next level of colony <paramref name="n"/> at level <paramref name="c"/>.</summary>
    public static int UpgradeCost(int n, int c, int initCost, int addCost)
        => (int)(MathF.Sqrt(n) * initCost) + addCost * n * c;
}
