/*
 * Runs many complete battles and asks only that each one ends in time with its units on the field,
 * whoever wins. CampaignPlayer does the playing and returns a BattleOutcome, which AssertEnded
 * judges. One test follows a single save through successive waves, one sends single-type armies
 * against the first six colonies, and one builds varied battles from seeds. Fixed seeds drive the
 * choices, so a failing case can be run again by its seed.
 */
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Campaign;

/// <summary>
/// A new player's campaign, played headless through the real buttons: every battle ends, in a
/// win or a loss, within its time, and no unit ever stands off its field. The suite plays the
/// first six waves and a few random battles; WALLWARDEN_CAMPAIGN=full plays through wave 12
/// and many more random battles (about half a minute).
/// </summary>
public sealed class CampaignTests
{
    /// <summary>
    /// Limits are in seconds of game time, not of test run time.
    /// </summary>
    private const float WaveLimit = 5 * 60;
    private const float InvasionLimit = 3 * 60;

    private static bool Full => Environment.GetEnvironmentVariable("WALLWARDEN_CAMPAIGN") == "full";

    private static int LastWave => Full ? 12 : 6;

    /// <summary>
    /// Won is null when the player gave up waiting, so that case is reported first. Callers let the
    /// battle run one second past the limit, so a slightly late end is reported as too long rather
    /// than as unfinished.
    /// </summary>
    private static void AssertEnded(BattleOutcome r, float limit, string what)
    {
        Assert.True(r.Won is not null, $"{what} was still going after {r.Seconds:F0} s of game time");
        Assert.True(r.Seconds <= limit, $"{what} took {r.Seconds:F0} s");
        Assert.True(r.OffField is null, $"{what}: {r.OffField}");
    }

    [Fact]
    public void A_scripted_player_from_a_new_save_plays_through_the_waves()
    {
        using var p = new CampaignPlayer(seed: 3);
        p.SkipGuide();
        var log = new List<string>();
        // Losses are part of it: the player buys upgrades and tries again.
        for (var battle = 0; battle < 40 && p.Store.GetWaveLevel() <= LastWave; battle++)
        {
            var wave = p.Store.GetWaveLevel();
            var r = p.PlayWave(WaveLimit + 1);
            log.Add($"wave {wave}: {(r.Won == true ? "won" : "lost")} in {r.Seconds:F0} s");
            AssertEnded(r, WaveLimit, $"wave {wave}");
            p.Continue();
            // Each call buys at most one upgrade, and the loop ends when the coins pay for none.
            while (p.BuyCheapestUpgrade()) { }
        }
        Assert.True(p.Store.GetWaveLevel() > LastWave, "stuck: " + string.Join("; ", log));
    }

    public static TheoryData<int, CharacterType> Invasions()
    {
        var data = new TheoryData<int, CharacterType>();
        for (var colony = 1; colony <= 6; colony++)
            foreach (var t in Enum.GetValues<CharacterType>()) data.Add(colony, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Invasions))]
    public void An_invasion_by_an_army_of_one_troop_type_ends(int colony, CharacterType type)
    {
        // The seed follows from the case, so colony 2 with a type of value 3 plays with seed 23.
        using var p = CampaignPlayer.Invading(colony, [(type, 15)], seed: colony * 10 + (int)type);
        AssertEnded(p.PlayInvasion(InvasionLimit + 1), InvasionLimit, $"{type} against colony {colony}");
    }

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        // Gives seeds 11 to 16 normally and 11 to 110 in the full run.
        for (var seed = 11; seed < (Full ? 111 : 17); seed++) data.Add(seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_random_army_in_a_random_battle_ends(int seed)
    {
        // The order of the draws below is part of each case: adding or moving one changes the
        // battle that a given seed stands for.
        var rng = new Random(seed);
        var types = Enum.GetValues<CharacterType>();
        if (seed % 2 == 0)
        {
            // Draws one to four groups of 5 to 25 troops in steps of five. A type may be drawn
            // twice, and Invading then adds the counts together.
            var army = Enumerable.Range(0, rng.Next(1, 5)).Select(_ => (types[rng.Next(types.Length)], 5 * rng.Next(1, 6))).ToList();
            var colony = rng.Next(1, 41);
            using var p = CampaignPlayer.Invading(colony, army, seed);
            AssertEnded(p.PlayInvasion(InvasionLimit + 1), InvasionLimit, $"colony {colony} against {string.Join(", ", army)}");
        }
        else
        {
            using var p = new CampaignPlayer(seed) { RandomTroops = true, NoManaLevel = rng.Next(2) == 0 };
            p.SkipGuide();
            // Picks a wave from 1 to 30 and raises a new save to it: a draw of 4 makes i start at
            // 5, which adds four levels and leads from wave 1 to wave 5.
            for (var i = 1 + rng.Next(30); i > 1; i--) p.Store.AddWaveLevel();
            // Gives all troop types the same zero to six extra levels.
            for (var level = rng.Next(1, 8); level > 1; level--)
                foreach (var t in types) p.Store.AddCharacterLevel(t);
            var wave = p.Store.GetWaveLevel();
            AssertEnded(p.PlayWave(WaveLimit + 1), WaveLimit, $"wave {wave}");
        }
    }
}
