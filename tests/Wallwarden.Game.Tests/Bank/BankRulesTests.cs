/*
 * Feeds numbers straight into the static bank calculations and compares exact results, with no
 * host, clock or save involved, so a failure here points to the arithmetic and not to the scene
 * around it.
 */
using Wallwarden.Game.Bank;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>The bank's arithmetic as a table of cases.</summary>
public sealed class BankRulesTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(20, 0, 40)]
    [InlineData(1, 0, 2)]
    // 0.4 % a skill level before the doubling, the fraction dropped: 250 × 1.004 = 251.
    [InlineData(250, 1, 502)]
    [InlineData(249, 1, 498)]
    [InlineData(1000, 5, 2040)]
    [InlineData(0, 7, 0)]
    public void Income_is_twice_the_whole_mines_plus_the_skill_share(int mines, int skill, int perMinute)
        => Assert.Equal(perMinute, BankRules.CoinPerMin(mines, skill));

    /// <summary>
    /// Each level adds 1000 to a base of 2000, so level 10 gives 2000 + 10,000 = 12,000.
    /// </summary>
    [Theory]
    [InlineData(1, 3000)]
    [InlineData(2, 4000)]
    [InlineData(10, 12000)]
    public void Capacity_grows_by_a_thousand_a_bank_level(int level, int capacity)
        => Assert.Equal(capacity, BankRules.Capacity(1000, 500f, level));

    /// <summary>
    /// The settle time is fixed at minute 1,000,000. 74.99 minutes count as 74, giving 74 × 40 =
    /// 2960, while 100 would give 4000 and stops at the capacity.
    /// </summary>
    [Theory]
    [InlineData(40, 100.0, 3000, 3000)]
    [InlineData(40, 74.99, 3000, 2960)]
    [InlineData(40, -0.5, 3000, 0)]
    [InlineData(40, -600.0, 3000, 0)]
    [InlineData(0, 10_000.0, 3000, 0)]
    // Years away do not overflow the product.
    [InlineData(2000, 5_000_000.0, 12000, 12000)]
    public void Closed_time_earns_whole_minutes_never_below_zero_nor_above_capacity(int perMinute, double minutesAway, int capacity, int earned)
        => Assert.Equal(earned, BankRules.Earned(perMinute, 1_000_000 + minutesAway, 1_000_000, capacity));

    [Theory]
    [InlineData(95, 104)]
    [InlineData(3000, 3300)]
    [InlineData(9, 9)]
    [InlineData(0, 0)]
    public void The_ad_adds_a_tenth_rounded_down(int bank, int paid) => Assert.Equal(paid, BankRules.WithAdBonus(bank));

    /// <summary>
    /// Room left over income, fraction dropped, plus one: 2000 / 7 gives 285, hence 286. A zero
    /// income gives 0.
    /// </summary>
    [Theory]
    [InlineData(3000, 0, 40, 76)]
    [InlineData(3000, 3000, 40, 1)]
    [InlineData(3000, 1000, 7, 286)]
    [InlineData(3000, 0, 0, 0)]
    public void Minutes_until_full_count_the_minute_it_fills_in(int capacity, int bank, int perMinute, double minutes)
        => Assert.Equal(minutes, BankRules.MinutesToFull(capacity, bank, perMinute));
}
