/*
 * Pins the formulas that decide a colony's defenders: how many there are, how many come in the
 * first burst, which type stands at each position and at what level they fight. The cases call
 * InvasionRules directly and need no scene or host.
 */
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

public sealed class InvasionRulesTests
{
    /// <summary>
    /// Cases sit on both sides of a step. Size is 5 * (colony / 8 + 1) in whole numbers, so 7 gives
    /// 5 and 8 gives 10; burst divides by 16 instead, so 199 gives 5 * (12 + 1) = 65.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5)]
    [InlineData(7, 5, 5)]
    [InlineData(8, 10, 5)]
    [InlineData(15, 10, 5)]
    [InlineData(16, 15, 10)]
    [InlineData(23, 15, 10)]
    [InlineData(24, 20, 10)]
    [InlineData(31, 20, 10)]
    [InlineData(40, 30, 15)]
    [InlineData(199, 125, 65)]
    public void The_garrison_grows_by_five_every_eight_colonies_and_its_burst_every_sixteen(int colony, int garrison, int burst)
    {
        Assert.Equal(garrison, InvasionRules.GarrisonSize(colony));
        Assert.Equal(burst, InvasionRules.BurstSize(colony));
    }

    /// <summary>
    /// Colony 1 has no reinforcements, as its burst of 5 is the whole garrison. At colony 8 the
    /// last five follow the turn Spear, Sword, Archer and begin it again.
    /// </summary>
    public static TheoryData<int, CharacterType[]> Defenders => new()
    {
        { 1, [CharacterType.Sword, CharacterType.Sword, CharacterType.Archer, CharacterType.Archer, CharacterType.Archer] },
        {
            8,
            [
                CharacterType.Sword, CharacterType.Spear, CharacterType.Spear, CharacterType.Archer, CharacterType.Archer,
                CharacterType.Spear, CharacterType.Sword, CharacterType.Archer, CharacterType.Spear, CharacterType.Sword,
            ]
        },
        {
            16,
            [
                CharacterType.Sword, CharacterType.Sword, CharacterType.Spear, CharacterType.Spear, CharacterType.Archer,
                CharacterType.Archer, CharacterType.Witch, CharacterType.Witch, CharacterType.Gaint, CharacterType.Gaint,
                CharacterType.Sword, CharacterType.Archer, CharacterType.Spear, CharacterType.Witch, CharacterType.Gaint,
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Defenders))]
    public void The_burst_comes_in_blocks_of_each_type_and_reinforcements_take_turns(int colony, CharacterType[] order)
    {
        var burst = InvasionRules.BurstSize(colony);
        // Positions count from 1, and the burst size tells TroopType where the blocks end.
        var types = Enumerable.Range(1, InvasionRules.GarrisonSize(colony)).Select(k => InvasionRules.TroopType(colony, k, burst));
        Assert.Equal(order, types);
    }

    /// <summary>
    /// The half is rounded down: 1 gives 0 and 199 gives 99.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(16, 8)]
    [InlineData(199, 99)]
    public void Defenders_fight_at_half_the_colony_number(int colony, int level)
        => Assert.Equal(level, InvasionRules.GarrisonLevel(colony));
}
