/*
 * Pins the two formulas of the colony economy with worked values: the coins a colony mines and the
 * price of its next level. Both are plain functions of colony number and level, except the
 * one-argument mine, which looks the level up in the save and so needs a map host.
 */
using Wallwarden.Game.Colonies;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The coin mine and the upgrade price, as the bank and the upgrade panel use them.</summary>
public sealed class ColonyRulesTests
{
    /// <summary>
    /// From colony 12 the bonus is half of n − 10, rounded down: colony 13 at level 5 gives 5 + 1,
    /// colony 199 at level 1 gives 1 + 94.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(11, 1, 1)]
    [InlineData(11, 3, 3)]
    [InlineData(11, 5, 5)]
    [InlineData(12, 1, 2)]
    [InlineData(13, 1, 2)]
    [InlineData(13, 5, 6)]
    [InlineData(14, 1, 3)]
    [InlineData(14, 5, 7)]
    [InlineData(20, 3, 8)]
    [InlineData(100, 1, 46)]
    [InlineData(100, 5, 50)]
    [InlineData(199, 1, 95)]
    [InlineData(199, 5, 99)]
    public void The_mine_gives_the_level_and_from_colony_12_one_more_a_pair(int n, int level, int coins)
        => Assert.Equal(coins, ColonyManager.GetMine(n, level));

    [Fact]
    public void Untaken_colonies_mine_nothing_and_levels_past_five_mine_as_five()
    {
        for (var n = 0; n < 200; n++)
        {
            Assert.Equal(0, ColonyManager.GetMine(n, 0));
            Assert.Equal(ColonyManager.GetMine(n, 5), ColonyManager.GetMine(n, 7));
        }
        // A negative level never mines a debt.
        Assert.Equal(0, ColonyManager.GetMine(3, -1));
        // Colony 30 has a bonus of 10, which must not turn level −1 into 9 coins.
        Assert.Equal(0, ColonyManager.GetMine(30, -1));
    }

    /// <summary>
    /// Only the second part grows with the level: colony 10 at level 4 costs 316 + 50 × 10 × 4 =
    /// 2316, with the fraction dropped.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 150)]
    [InlineData(1, 2, 200)]
    [InlineData(2, 1, 241)]
    [InlineData(4, 2, 600)]
    [InlineData(10, 4, 2316)]
    [InlineData(199, 4, 41210)]
    public void The_price_is_a_hundred_root_n_plus_fifty_n_per_level(int n, int level, int price)
        => Assert.Equal(price, ColonyRules.UpgradeCost(n, level, 100, 50));

    [Fact]
    public void The_saved_level_drives_the_one_argument_mine()
    {
        using var map = new MapHost();
        Assert.Equal(0, ColonyManager.GetMine(14));
        map.SetLevel(14, 3);
        // Level 3 plus the bonus of 2 for colony 14.
        Assert.Equal(5, ColonyManager.GetMine(14));
        Assert.Equal(0, ColonyManager.GetMine(0));
    }
}
