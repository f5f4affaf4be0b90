/*
 * Pins the formulas that shape a wave: enemy count, total time, and the type, level and following
 * gap of each spawn. The rules are static functions of the wave and spawn numbers, so no game host
 * is needed. The rows sit on either side of the points where a rule changes, such as spawns 10 and
 * 11 of wave 100.
 */
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class WaveRulesTests
{
    /// <summary>
    /// The counts fit five times the square root of the wave, rounded down and capped at 100: wave
    /// 20 gives 22.36, so 22. The timer adds up the gaps between spawns, one fewer than the
    /// enemies: wave 1 has five enemies and 14 + 3 * 7 = 35 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 35f)]
    [InlineData(2, 7, 13f + 7 * 5)]
    [InlineData(5, 11, 90f)]
    [InlineData(9, 15, 6f + 7 * 13)]
    [InlineData(20, 22, 7f * 21)]
    // 7 × 9, then 6, then 5 for spawns 11–31, then 3 for spawns 32–49
    [InlineData(100, 50, 63f + 6 + 5 * 21 + 3 * 18)]
    [InlineData(399, 99, null)]
    [InlineData(400, 100, null)]
    [InlineData(10000, 100, null)]
    public void Wave_size_and_timer(int wave, int enemies, float? timer)
    {
        Assert.Equal(enemies, WaveRules.EnemyCount(wave));
        // Rows with a null timer check the count alone.
        if (timer is { } t) Assert.Equal(t, WaveRules.MaxTime(wave));
    }

    [Theory]
    [InlineData(1, 1, CharacterType.Sword, 0, 14f)]
    [InlineData(1, 2, CharacterType.Sword, 0, 7f)]
    [InlineData(1, 4, CharacterType.Sword, 0, 7f)]
    [InlineData(5, 1, CharacterType.Archer, 0, 9f)]
    [InlineData(5, 10, CharacterType.Archer, 0, 9f)]
    [InlineData(6, 1, CharacterType.Sword, 2, 9f)]
    [InlineData(6, 2, CharacterType.Archer, 0, 7f)]
    [InlineData(20, 1, CharacterType.Sword, 6, 7f)]
    [InlineData(20, 4, CharacterType.Sword, 6, 7f)]
    [InlineData(20, 5, CharacterType.Spear, 0, 7f)]
    [InlineData(20, 6, CharacterType.Archer, 3, 7f)]
    [InlineData(20, 21, CharacterType.Spear, 0, 7f)]
    [InlineData(30, 1, CharacterType.Spear, 2, 7f)]
    [InlineData(30, 2, CharacterType.Sword, 9, 7f)]
    [InlineData(30, 5, CharacterType.Witch, 0, 7f)]
    [InlineData(30, 6, CharacterType.Sword, 9, 7f)]
    [InlineData(30, 8, CharacterType.Archer, 5, 7f)]
    [InlineData(50, 3, CharacterType.Gaint, 0, 7f)]
    [InlineData(100, 1, CharacterType.Spear, 14, 7f)]
    [InlineData(100, 2, CharacterType.Gaint, 6, 7f)]
    [InlineData(100, 9, CharacterType.Sword, 27, 7f)]
    [InlineData(100, 10, CharacterType.Archer, 19, 6f)]
    [InlineData(100, 11, CharacterType.Witch, 10, 5f)]
    [InlineData(100, 15, CharacterType.Witch, 10, 5f)]
    [InlineData(100, 16, CharacterType.Archer, 19, 5f)]
    [InlineData(100, 31, CharacterType.Witch, 10, 5f)]
    [InlineData(100, 32, CharacterType.Archer, 19, 3f)]
    public void Spawn_troop_level_and_following_gap(int wave, int spawn, CharacterType type, int level, float gap)
    {
        // The level depends on the wave and the troop type, not on the spawn: in wave 100 a Sword
        // is level 27 and a Gaint level 6. Feeding the computed type into Level means a wrong type
        // usually shows up in both values.
        var t = WaveRules.TroopType(wave, spawn);
        Assert.Equal((type, level, gap), (t, WaveRules.Level(wave, t), WaveRules.Gap(wave, spawn)));
    }
}
