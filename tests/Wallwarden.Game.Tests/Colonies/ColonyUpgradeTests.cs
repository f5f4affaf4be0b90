/*
 * Plays the colonies on the map and the panel that upgrades them. Tapping a taken colony's house
 * opens the upgrade panel, while tapping an untaken one's flag opens the army panel instead. A
 * purchase takes coins from the store, raises the saved level and redraws both panel and map.
 * Tests set levels and coins through `MapHost` before tapping, as the level decides what can be
 * tapped.
 */
using Wallwarden.Game.Art;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The colonies on the map and their upgrade panel, played through the real taps.</summary>
public sealed class ColonyUpgradeTests
{
    /// <summary>
    /// Gathers the texts in a fixed order: price, current level, next level, current mine, next
    /// mine.
    /// </summary>
    private static string[] Panel(ColonyManager c)
        => [c.CostTxt!.Value, c.curLevelTxt!.Value, c.nextLevelTxt!.Value, c.curCoinMineTxt!.Value, c.nextCoinMineTxt!.Value];

    [Fact]
    public void Colony_1_bought_from_level_1_shows_the_next_step_and_its_new_price()
    {
        using var map = new MapHost();
        map.SetLevel(1, 1);
        map.Click(map.Point(1).house!);
        Assert.True(MapHost.Shown(map.Colony.curLevelTxt));
        // The price is 100 × √1 + 50 × 1 × 1 = 150; at level 2 the second part doubles and makes
        // it 200.
        Assert.Equal(["150", "1", "2", "1", "2"], Panel(map.Colony));
        Assert.Same(MapArt.Colony(1), map.Colony.curColanyImage!.Sprite);
        Assert.Same(MapArt.Colony(2), map.Colony.NextColanyImage!.Sprite);

        map.Click(map.Colony.button!);
        // The purse starts at 455 coins here, as the test sets no amount of its own.
        Assert.Equal((2, 455 - 150), (map.Store.GetPointLevel(1), map.Store.GetCoin()));
        Assert.Equal(["200", "2", "3", "2", "3"], Panel(map.Colony));
        Assert.Same(MapArt.Colony(3), map.Colony.NextColanyImage!.Sprite);
        // The colony on the map redraws at once, and the panel stays open for the next level.
        Assert.Same(MapArt.Colony(2), map.Point(1).house!.Sprite);
        Assert.True(MapHost.Shown(map.Colony.button));
    }

    [Fact]
    public void The_last_level_shows_max_and_the_button_buys_nothing_more()
    {
        using var map = new MapHost();
        // One level below the last, so a single purchase reaches the maximum.
        map.SetLevel(10, 4);
        map.SetCoins(5000);
        map.Pan(10);
        map.Click(map.Point(10).house!);
        Assert.Equal(["2316", "4", "5", "4", "5"], Panel(map.Colony));

        map.Click(map.Colony.button!);
        Assert.Equal(["MAX", "5", "MAX", "5", "MAX"], Panel(map.Colony));
        Assert.False(map.Colony.button!.Interactable);
        Assert.Same(MapArt.Colony(5), map.Colony.curColanyImage!.Sprite);
        // With no sixth picture to show, the next image repeats the fifth.
        Assert.Same(MapArt.Colony(5), map.Colony.NextColanyImage!.Sprite);

        // The click tests the disabled button; the direct call tests that the method itself also
        // refuses at level 5, so neither level nor coins may move.
        map.Click(map.Colony.button!);
        map.Colony.UpgradeColony();
        Assert.Equal((5, 5000 - 2316), (map.Store.GetPointLevel(10), map.Store.GetCoin()));
    }

    [Fact]
    public void Too_few_coins_bring_the_message_and_change_nothing()
    {
        using var map = new MapHost();
        map.SetLevel(1, 1);
        // One coin less than the price of 150, the closest case that must fail.
        map.SetCoins(149);
        map.Click(map.Point(1).house!);
        map.Click(map.Colony.button!);
        Assert.Equal((1, 149), (map.Store.GetPointLevel(1), map.Store.GetCoin()));
        Assert.Equal("NOT ENOUGH COINS", NotEnough.Instance!.text!.Value);
        Assert.True(MapHost.Shown(NotEnough.Instance.text));
        Assert.Equal(["150", "1", "2", "1", "2"], Panel(map.Colony));

        // The message goes; the upgrade panel under it still holds the map.
        map.Click(NotEnough.Instance.button!);
        Assert.False(MapHost.Shown(NotEnough.Instance.text));
        Assert.True(MapHost.Shown(map.Colony.button));
        Assert.True(map.Camera.isMenuOpen);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(100, 3)]
    [InlineData(150, 5)]
    [InlineData(199, 7)]
    public void A_colony_shows_its_numbered_flag_until_taken_then_its_picture_by_level(int n, int level)
    {
        using var map = new MapHost();
        map.SetLevel(n, level);
        var point = map.Point(n);
        // On a point `level` is the colony's number on the map, not its upgrade level, which is
        // kept in the store.
        Assert.Equal(n, point.level);
        // House and flag exclude each other: any level above zero shows the house, and zero shows
        // the flag.
        Assert.Equal(level > 0, MapHost.Shown(point.house));
        Assert.Equal(level == 0, point.initFlag!.ActiveInHierarchy);
        // A saved level above five, such as 7, still draws the fifth picture.
        if (level == 0) Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), point.levelTxt!.Value);
        else Assert.Same(MapArt.Colony(Math.Min(level, 5)), point.house!.Sprite);
        Assert.Equal(level > 0 ? PointManager.State.Finish : PointManager.State.notFinish, point.currentState);
    }

    [Fact]
    public void Every_colony_is_numbered_by_its_place_on_the_map()
    {
        using var map = new MapHost();
        for (var n = 1; n <= 199; n++) Assert.Equal(n, map.Point(n).level);
        // Colony 199 is the last, so nothing may exist past it.
        Assert.Null(Engine.Core.World.Current.Find("Colony 200"));
    }

    [Fact]
    public void A_colony_not_yet_taken_opens_the_army_panel_for_its_number()
    {
        using var map = new MapHost();
        map.Click(map.Point(3).initFlag!.GetComponent<Engine.UI.Image>()!);
        Assert.True(map.Army.panel!.ActiveInHierarchy);
        // As on a point, the panel's `level` holds the number of the colony to invade.
        Assert.Equal(3, map.Army.level);
        Assert.False(MapHost.Shown(map.Colony.button));
        Assert.True(map.Camera.isMenuOpen);
    }
}
