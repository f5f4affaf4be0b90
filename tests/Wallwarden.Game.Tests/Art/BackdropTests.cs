/*
 * Checks for both seasons that the backdrop is wide enough, has no clear pixels and shows path
 * where the units' feet go.
 */
using System.Numerics;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Tests.Art;

public sealed class BackdropTests
{
    public static TheoryData<string> Seasons() => ["summer", "winter"];

    [Theory]
    [MemberData(nameof(Seasons))]
    public void The_picture_covers_a_panning_camera_and_is_solid(string season)
    {
        // At the least width of 1024, a 640 wide view has 384 pixels left to pan.
        var full = season == "summer" ? Backdrops.Home : Backdrops.Winter;
        // The view is 640x360; the picture must be wider for the camera to pan.
        Assert.True(full.Width >= 1024 && full.Height == 360);
        Assert.Equal(new Vector2(0.5f, 0.5f), full.Pivot);
        Assert.DoesNotContain(full.Texture.Pixels, static c => c.A == 0);
    }

    [Theory]
    [MemberData(nameof(Seasons))]
    public void The_feet_row_runs_along_the_path_the_whole_width(string season)
    {
        var theme = season == "summer" ? BackdropTheme.Summer : BackdropTheme.Winter;
        var ground = (season == "summer" ? Backdrops.HomeLayer(Backdrops.Layer.Ground) : Backdrops.WinterLayer(Backdrops.Layer.Ground)).Texture;
        var path = new[] { theme.Path, theme.PathLit, theme.PathDark };
        // Tests the ground layer alone, so nothing painted in another layer can hide a gap; each
        // column must show one of the path's three tones.
        for (var x = 0; x < ground.Width; x++)
            Assert.Contains(ground[x, Backdrops.FeetRow], path);
    }
}
