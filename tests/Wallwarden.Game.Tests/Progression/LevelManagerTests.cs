/*
 * Checks how LevelManager.AddExp turns experience into levels and skill points, and that the
 * store, the saved data, the label and the slider agree afterwards. SkillHost builds the scene
 * from a save that each test can adjust first.
 */
using Wallwarden.Game.Tests.Scenes;

namespace Wallwarden.Game.Tests.Progression;

public sealed class LevelManagerTests
{
    [Fact]
    public void A_new_player_is_level_1_with_an_empty_bar_of_10()
    {
        using var h = new SkillHost();
        var level = h.Level;
        Assert.Equal("LEVEL 1", level.levelTxt!.Value);
        Assert.Equal((0f, 10f), (level.slider!.Value, level.slider.MaxValue));
    }

    /// <summary>
    /// The needs in these rows fit 10 * (n * n + n - 1) for level n: 10 at level 1, 190 at 4, 290
    /// at 5. In the fourth row 250 + 50 = 300 fills 290 and carries 10 into level 6, whose bar is
    /// 410. The 190 row shows that reaching the need exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 9.5f, 1, 9.5f, 10f, 0)]
    [InlineData(1, 0f, 12f, 2, 2f, 50f, 2)]
    [InlineData(4, 0f, 190f, 5, 0f, 290f, 2)]
    [InlineData(5, 250f, 50f, 6, 10f, 410f, 4)]
    [InlineData(10, 1000f, 95f, 11, 5f, 1310f, 6)]
    public void A_full_bar_raises_the_level_carries_the_rest_and_grants_skill_points(int level, float exp, float amount, int newLevel, float left, float need, int points)
    {
        using var h = new SkillHost(d =>
        {
            d.level = level;
            d.Exp = exp;
            // Starting from zero makes the final point count equal to the grant itself.
            d.Xp = 0;
        });
        var lm = h.Level;
        lm.AddExp(amount);

        Assert.Equal((newLevel, left, points), (h.Store.GetLevel(), h.Store.GetExp(), h.Store.GetXp()));
        Assert.Equal((newLevel, points), (SkillHost.Stored().level, SkillHost.Stored().Xp));
        Assert.Equal($"LEVEL {newLevel}", lm.levelTxt!.Value);
        Assert.Equal((left, need), (lm.slider!.Value, lm.slider.MaxValue));
        Assert.Equal(points.ToString(), h.Skills.xpAmountTxt!.Value);
    }

    [Fact]
    public void A_large_amount_gives_one_level_and_the_carry_completes_the_next_level_on_the_next_call()
    {
        using var h = new SkillHost(d => d.Xp = 0);
        var lm = h.Level;

        lm.AddExp(100f);
        Assert.Equal((2, 90f, 2), (h.Store.GetLevel(), h.Store.GetExp(), h.Store.GetXp()));
        // 100 - 10 leaves 90, more than the 50 level 2 needs, yet one call raises one level only.
        // The slider stops at its maximum while the store keeps all 90.
        Assert.Equal((50f, 50f), (lm.slider!.Value, lm.slider.MaxValue));

        lm.AddExp(0.5f);
        // 90 + 0.5 - 50 = 40.5, and two more points make four.
        Assert.Equal((3, 40.5f, 4), (h.Store.GetLevel(), h.Store.GetExp(), h.Store.GetXp()));
        Assert.Equal("LEVEL 3", lm.levelTxt!.Value);
    }
}
