/*
 * Checks the choice between the summer and winter backdrop, first as a plain function of the level
 * and then in the real home scene.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Scenes;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Tests.Battle;

namespace Wallwarden.Game.Tests.Shell;

public sealed class BackGroundChangeTests
{
    /// <summary>
    /// The position within the ten decides: 14 gives 4, which is summer, and 15 gives 5, which is
    /// winter. The last row shows that online overrides this.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(9, false, true)]
    [InlineData(10, false, false)]
    [InlineData(14, false, false)]
    [InlineData(15, false, true)]
    [InlineData(19, false, true)]
    [InlineData(20, false, false)]
    [InlineData(15, true, false)]
    public void Within_each_ten_levels_the_first_half_is_summer_and_online_always_is(int level, bool online, bool winter)
        => Assert.Equal(winter, BackGroundChange.IsWinter(level, 10, online));

    [Fact]
    public void The_home_field_turns_to_winter_at_wave_5_and_keeps_only_that_backdrop()
    {
        using var b = new BattleHost();
        Assert.NotNull(World.Current.Find("Summer Backdrop"));
        Assert.Null(World.Current.Find("Winter Backdrop"));

        for (var w = b.Store.GetWaveLevel(); w < 5; w++) b.Store.AddWaveLevel();
        // The scene is loaded again after the wave level is raised, and the backdrop is checked on
        // the rebuilt field.
        SceneManager.LoadScene(SceneIndex.Home);
        b.Step(2);
        Assert.NotNull(World.Current.Find("Winter Backdrop"));
        Assert.Null(World.Current.Find("Summer Backdrop"));
    }
}
