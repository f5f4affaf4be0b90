/*
 * Walks the map guide through its steps: choose colony 1, add troops, start the invasion, then
 * open the colony's upgrades. Tests set the saved progress and colony level, reload the map so the
 * guide starts from them, and advance it by its own button or by tapping the real targets. The
 * guide's state and text are checked after each move, and its end is seen as a missing object plus
 * the Finished value in the preferences.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;
using Step = Wallwarden.Game.Shell.Tutorial.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The map guide, from the battle guide's hand-over to the first colony upgrade.</summary>
public sealed class TutorialMapTests
{
    /// <summary>
    /// Searched for at each use, because a reload builds the scene anew and a finished guide is
    /// gone; null means no guide is running.
    /// </summary>
    private static TutorialMap? Guide => EngineObject.FindObjectOfType<TutorialMap>();

    private static void Next(MapHost map) => map.Click(Guide!.button!);

    private static string Entry(int k) => Guide!.tutorialData[k].Txt;

    private static bool GuideShown => Guide is { } g && MapHost.Shown(g.panel) && MapHost.Shown(g.arrow) && MapHost.Shown(g.button);

    /// <summary>
    /// Colonies 1 to 12 are held, so the next to take is 13, at 12 spacings from the first.
    /// Progress 10 keeps the guide running and the view at colony 1, whose position 0 is raised to
    /// the left limit if that is higher.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(Tutorial.Finished, 13)]
    public void The_map_opens_at_colony_1_while_the_guide_runs_else_at_the_next_to_take(int progress, int shown)
    {
        using var map = new MapHost(progress);
        for (var n = 1; n <= 12; n++) map.SetLevel(n, 1);
        // The camera's opening place is chosen as the map loads, so the new levels count only
        // after a reload.
        map.Reload();
        Assert.Equal(Math.Max(MapScene.Limits[0], (shown - 1) * MapScene.ColonySpacing), map.CameraX, 3);
    }

    /// <summary>
    /// A saved progress of 10 and no saved progress at all must lead through the same steps.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(null)]
    public void The_guide_leads_to_colony_1_and_ends_on_its_upgrade_panel(int? saved)
    {
        using var map = new MapHost(saved);
        Assert.True(GuideShown);
        Assert.Equal((Step.citySelect, Entry(0)), (Guide!.curState, Guide.text!.Value));
        // The arrow points down at colony 1's number on its flag, in view where the map opens.
        var number = map.Point(1).levelTxt!.ScreenRect;
        Assert.InRange(Guide.arrow!.ScreenRect.Center.X - number.Center.X, -2f, 2f);
        // Y grows downwards, so a gap of 0 to 6 puts the arrow's tip just above the number without
        // covering it.
        Assert.InRange(number.Y - Guide.arrow.ScreenRect.Bottom, 0f, 6f);

        Next(map);
        Assert.Equal((true, 1), (map.Army.panel!.ActiveInHierarchy, map.Army.level));
        Assert.Equal(Entry(1), Guide.text!.Value);
        Next(map);
        // One tap adds five troops of the guide's own type, half of the ten allowed.
        Assert.Equal(("5/10", 5), (map.Army.countTxt!.Value, map.Army.troopList[Guide.troop!.characterType]));
        Assert.Equal(Entry(2), Guide.text!.Value);
        Next(map);
        // A new save holds 455 coins, and five troops cost one each.
        Assert.Equal(455 - 5, map.Store.GetCoin());
        Assert.True(map.LoadsScene(SceneIndex.Invasion));

        // Won: colony 1 is taken when the map opens again, and the guide picks up at its upgrade.
        map.SetLevel(1, 1);
        map.Reload();
        Assert.Equal((Step.CityUpgrade, Entry(3)), (Guide!.curState, Guide.text!.Value));
        Next(map);
        Assert.True(MapHost.Shown(map.Colony.button));
        Assert.Equal(1, map.Colony.level);
        // The guide is gone only after a further frame, so step before looking for it.
        map.Step();
        Assert.Null(Guide);
        Assert.Equal(Tutorial.Finished, Prefs.GetInt(Tutorial.PrefsKey));
        Assert.True(map.Camera.isMenuOpen);

        map.Reload();
        Assert.Null(Guide);
        map.Load(SceneIndex.Home);
        Assert.Null(EngineObject.FindObjectOfType<Tutorial>());
        Assert.Null(World.Current.Find("Tutorial Prompt"));
    }

    [Fact]
    public void A_player_who_holds_colony_1_sees_only_the_upgrade_step()
    {
        using var map = new MapHost(Tutorial.Finished);
        map.SetLevel(1, 1);
        // Set after the map first opened, so it takes effect at the reload, when colony 1 is
        // already held and the earlier steps are skipped.
        Prefs.SetInt(Tutorial.PrefsKey, 12);
        map.Reload();
        Assert.True(GuideShown);
        Assert.Equal((Step.CityUpgrade, Entry(3)), (Guide!.curState, Guide.text!.Value));
        Next(map);
        Assert.True(MapHost.Shown(map.Colony.button));
        map.Step();
        Assert.Null(Guide);
    }

    [Fact]
    public void An_invasion_refused_for_coins_still_moves_on_and_the_last_tap_ends_the_guide()
    {
        using var map = new MapHost(10);
        map.SetCoins(0);
        Next(map);
        Next(map);
        Next(map);
        Assert.Equal("NOT ENOUGH COINS", NotEnough.Instance!.text!.Value);
        Assert.True(MapHost.Shown(NotEnough.Instance.text));
        Assert.Equal(SceneIndex.Map, Engine.Scenes.SceneManager.ActiveScene.BuildIndex);
        // The state has moved on to the upgrade, but the text is still the invasion step's, unlike
        // after a won battle, where it is Entry(3).
        Assert.Equal((Step.CityUpgrade, Entry(2)), (Guide!.curState, Guide.text!.Value));

        Next(map);
        map.Step();
        Assert.Null(Guide);
        Assert.Equal(Tutorial.Finished, Prefs.GetInt(Tutorial.PrefsKey));
        // Colony 1 is still the enemy's: the last tap opened its army panel, not an upgrade.
        Assert.Equal(0, map.Store.GetPointLevel(1));
        Assert.True(map.Army.panel!.ActiveInHierarchy);
        Assert.False(MapHost.Shown(map.Colony.button));
    }

    [Fact]
    public void A_player_who_taps_what_the_guide_points_at_is_led_on_and_back_when_the_panel_closes()
    {
        using var map = new MapHost(10);
        // Taps the flag itself instead of the guide's button; the guide must notice the opened
        // panel and move on.
        map.Click(map.Point(1).initFlag!.GetComponent<Engine.UI.Image>()!);
        Assert.True(map.Army.panel!.ActiveInHierarchy);
        Assert.Equal((Step.troopAdd, Entry(1)), (Guide!.curState, Guide.text!.Value));

        map.Click(map.Button("Archer Add"));
        Assert.Equal((Step.StartInvade, Entry(2)), (Guide!.curState, Guide.text!.Value));
        // Five troops, added once: the guide did not add its own.
        Assert.Equal("5/10", map.Army.countTxt!.Value);

        map.Click(map.Button("Close Army"));
        // Closing the panel takes the guide back two steps, to choosing the colony.
        Assert.Equal((Step.citySelect, Entry(0)), (Guide!.curState, Guide.text!.Value));
        Assert.True(GuideShown);

        // Colony 1 taken: tapping it opens its upgrades and ends the guide.
        map.SetLevel(1, 1);
        map.Reload();
        Assert.Equal(Step.CityUpgrade, Guide!.curState);
        // A taken colony is tapped on its house, where an enemy one is tapped on its flag.
        map.Click(map.Point(1).house!);
        Assert.True(MapHost.Shown(map.Colony.button));
        map.Step();
        Assert.Null(Guide);
        Assert.Equal(Tutorial.Finished, Prefs.GetInt(Tutorial.PrefsKey));
    }

    [Fact]
    public void A_finished_guide_never_shows_on_the_map()
    {
        using var map = new MapHost(Tutorial.Finished);
        Assert.Null(Guide);
        Assert.Null(World.Current.Find("Map Tutorial"));
        // With no guide and no panel open, nothing marks the camera's menu as open.
        Assert.False(map.Camera.isMenuOpen);
    }
}
