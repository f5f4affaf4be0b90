/*
 * Checks the loading overlay's percentage as plain arithmetic and then through a real change from
 * the home scene to the map.
 */
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Tests.Battle;

namespace Wallwarden.Game.Tests.Shell;

public sealed class LoadingScreenTests
{
    /// <summary>
    /// Progress is divided by 0.9 and capped at 1: 0.3 gives 33%, 0.45 gives 50%, and both 0.9 and
    /// 1 give 100%.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "33%")]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "50%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1f, "100%")]
    public void The_label_counts_the_load_up_to_its_ninety_percent_mark(float progress, string expected)
        => Assert.Equal(expected, LoadingScreen.Label(LoadingScreen.Fraction(progress)));

    /// <summary>
    /// These fractions are exact in binary, so they are true halves: 12.5 goes down to 12 and 37.5
    /// up to 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    public void A_half_percent_rounds_to_even(float fraction, string expected) => Assert.Equal(expected, LoadingScreen.Label(fraction));

    [Fact]
    public void A_scene_change_through_the_game_manager_shows_the_overlay_fill_to_100_percent_then_the_new_scene_arrives()
    {
        using var b = new BattleHost();
        var loading = LoadingScreen.Instance!;
        SpeedManager.speed = 2;
        // Time stands still as in a pause; the load must restore the chosen speed of 2.
        Time.TimeScale = 0;
        b.Game.LoadScene(SceneIndex.Map);
        Assert.Equal(2f, Time.TimeScale);
        Assert.True(loading.loadingScreen!.ActiveSelf);

        var shown = new List<string>();
        // The limit of 120 frames turns a load that never ends into a failed check instead of a
        // hang.
        var bar = 0f;
        // What each drawn frame shows while the home scene is still there.
        for (var f = 0; f < 120; f++)
        {
            b.Step();
            // Stops before reading the label, because the home overlay is gone once the map is
            // active.
            if (SceneManager.ActiveScene.BuildIndex != SceneIndex.Home) break;
            shown.Add(loading.text!.Value);
            bar = loading.slider!.Value;
        }

        Assert.Equal(SceneIndex.Map, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal("100%", shown[^1]);
        Assert.Equal(1f, bar);
        Assert.True(shown.Count > 3);
        for (var i = 1; i < shown.Count; i++)
            Assert.True(int.Parse(shown[i].TrimEnd('%')) >= int.Parse(shown[i - 1].TrimEnd('%')), string.Join(" ", shown));
        // The home overlay went with its scene; the map has its own.
        Assert.False(loading);
        Assert.NotSame(loading, LoadingScreen.Instance);
    }
}
