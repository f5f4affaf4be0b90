using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Fuzz;

/// <summary>The good records damage is made from, and the ranges a loaded record must keep.</summary>
internal static class Records
{
    /// <summary>A record some way into the game; <paramref name="n"/> makes it differ from the others.</summary>
    public static SaveData Progressed(int n)
    {
        var d = new SaveData
        {
            waveLevel = 40 + n,
            wallLevel = 6 + n,
            ArchersLevel = 4,
            BankLevel = 3,
            coin = 12_345 * n,
            gem = 67 + n,
            Xp = 2,
            Exp = 12.5f * n,
            level = 9,
            maxTroop = 25,
            rewardType1 = 1,
            // Fixed moments (early 2024), so every run of the fuzzer makes the same inputs.
            lastTime = 1_064_190_000.5 - 90 * n,
            AdlastTime = 1_064_180_000.25,
            lastPlayersIds = [$"player-{n}", "player-x", null, null, null],
        };
        for (var i = 0; i < 30 * n; i++) d.points[i] = 1 + i % 5;
        d.characters = [3 + n, 2, 2, 1, 1];
        d.heroes = [1, 0, n, 0];
        d.skills = [2, 1, 0, n, 0, 1, 0];
        return d;
    }

    /// <summary>Whether the record fits the tables and holds only values the game can play with.</summary>
    public static bool InRange(SaveData d)
    {
        var now = Clock.Current.NowMinutes;
        return d.characters.Length == SaveData.CharacterCount && d.points.Length == SaveData.PointCount
            && d.heroes.Length == SaveData.HeroCount && d.skills.Length == SaveData.SkillCount
            && d.waveLevel >= 1 && d.wallLevel >= 1 && d.ArchersLevel >= 1 && d.BankLevel >= 1 && d.level >= 1
            && d.coin >= 0 && d.gem >= 0 && d.Xp >= 0 && d.maxTroop >= 5 && float.IsFinite(d.Exp) && d.Exp >= 0
            && Array.TrueForAll(d.characters, static c => c >= 1) && Array.TrueForAll(d.points, static p => p >= 0)
            && Array.TrueForAll(d.heroes, static h => h >= 0) && Array.TrueForAll(d.skills, static s => s >= 0)
            && Time(d.lastTime, now) && Time(d.AdlastTime, now);
    }

    private static bool Time(double t, double now) => double.IsFinite(t) && t >= 0 && t <= now + SaveDataRange.MaxMinutesAhead;
}
