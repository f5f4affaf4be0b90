/*
 * Feeds pointer, wheel and key input to a real map scene and checks where the camera ends up. Each
 * test builds its own `MapHost`, moves the camera or brings a colony into view, sends the input
 * and compares `CameraX`. A drag moves the camera against the finger, one world unit for 16 canvas
 * pixels, within the scene's limits. Open panels lock all of this, so several tests open and close
 * panels in different orders and then drag once more to see whether the lock still holds.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Scenes;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>Panning the map with a finger, the wheel and the keys.</summary>
public sealed class CameraMovementTests
{
    // Low on the view, under every colony: open land.
    private static readonly Vector2 s_land = new(320, 340);

    /// <summary>
    /// Offsets are in canvas pixels from the open land, and a negative one lies to the left.
    /// </summary>
    private static Vector2 Right(float px) => s_land + new Vector2(px, 0);

    [Fact]
    public void Dragging_right_moves_the_camera_left_by_the_distance_the_finger_went()
    {
        using var map = new MapHost();
        map.Camera.MoveTo(500f);
        // The last point also climbs 40 pixels, which is what gives the check on the camera's
        // height something to catch.
        map.Drag(s_land, [Right(16), Right(48), Right(48) + new Vector2(0, -40)]);
        // 48 canvas pixels are three world units; the finger's climb is ignored.
        Assert.Equal(497f, map.CameraX, 3);
        Assert.Equal(0f, map.Camera.Transform.Position.Y);
        Assert.False(map.Camera.ismouseTouch);
    }

    [Fact]
    public void The_camera_never_leaves_its_limits()
    {
        using var map = new MapHost();
        var limits = MapScene.Limits;
        Assert.Equal(limits, map.Camera.limits);
        Assert.Equal(limits[0], map.CameraX);
        // A fresh map opens at the lower limit, so dragging right asks for a place 12.5 units
        // below it and has to be held there.
        map.Drag(s_land, [Right(200)]);
        Assert.Equal(limits[0], map.CameraX);

        // Only one unit is left before the upper limit while the drag asks for 12.5, so the camera
        // must stop on the limit itself.
        map.Camera.MoveTo(limits[1] - 1f);
        map.Drag(s_land, [Right(-200)]);
        Assert.Equal(limits[1], map.CameraX);
        // At the far end the last colony stands in view.
        var last = map.Point(MapScene.ColonyCount).house!.ScreenRect;
        Assert.InRange(last.Center.X, 0f, 640f);
    }

    [Fact]
    public void Nothing_pans_while_a_panel_is_open()
    {
        using var map = new MapHost();
        map.Pan(20);
        var x = map.CameraX;
        // Tapping the flag of a colony not yet taken opens the army panel, and that sets the lock.
        map.Click(map.Point(20).initFlag!.GetComponent<Engine.UI.Image>()!);
        Assert.True(map.Camera.isMenuOpen);
        // Finger, key and wheel are all tried under the same lock, so a single check of the
        // position covers the three.
        map.Drag(s_land, [Right(64)]);
        map.Key(Key.Right);
        Input.Feed.Scroll(2);
        map.Step();
        Assert.Equal(x, map.CameraX);

        map.Click(map.Button("Close Army"));
        Assert.False(map.Camera.isMenuOpen);
        map.Drag(s_land, [Right(64)]);
        // 64 pixels are four units. The exact distance also shows that the input ignored under the
        // panel was not saved up.
        Assert.Equal(x - 4f, map.CameraX, 3);
    }

    [Fact]
    public void The_bank_panel_locks_the_map_and_a_message_closing_over_the_upgrade_panel_keeps_it_locked()
    {
        using var map = new MapHost();
        map.Click(map.Button("Bank Button"));
        Assert.True(CameraMovement.IsLocked);
        map.Click(map.Button("Close Bank"));
        Assert.False(CameraMovement.IsLocked);

        // The first upgrade of colony 1 costs 150 coins, so an empty purse brings the message up
        // over the upgrade panel.
        map.SetLevel(1, 1);
        map.SetCoins(0);
        map.Pan(1);
        map.Point(1).ClickPoint();
        map.Step();
        map.Colony.UpgradeColony();
        map.Step();
        var ok = World.Current.Find("Not Enough")!.GetComponentInChildren<Engine.UI.Button>()!;
        map.Click(ok);
        // Closing the message must not release a lock that the upgrade panel beneath it still
        // needs.
        Assert.True(CameraMovement.IsLocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_stays_locked_until_the_last_panel_over_it_closes(bool messageFirst)
    {
        using var map = new MapHost();
        // With no coins, five swords cannot be paid for, so Invade lays the message over the army
        // panel and two panels hold the map at once.
        map.SetCoins(0);
        map.Click(map.Point(1).initFlag!.GetComponent<Engine.UI.Image>()!);
        map.Click(map.Button("Sword Add"));
        map.Click(map.Button("Invade Button"));
        var ok = World.Current.Find("Not Enough")!.GetComponentInChildren<Engine.UI.Button>()!;
        Assert.True(MapHost.Shown(ok));

        map.Click(messageFirst ? ok : map.Button("Close Army"));
        // If the message went first the army panel is still up; if the army panel went first only
        // the message remains. Either one must keep the lock.
        Assert.Equal(messageFirst, map.Army.panel!.ActiveInHierarchy);
        Assert.True(CameraMovement.IsLocked);
        var x = map.CameraX;
        map.Drag(s_land, [Right(-64)]);
        Assert.Equal(x, map.CameraX);

        // Closes whichever panel is left, after which the same drag that did nothing before moves
        // the camera four units.
        map.Click(messageFirst ? map.Button("Close Army") : ok);
        Assert.False(CameraMovement.IsLocked);
        map.Drag(s_land, [Right(-64)]);
        Assert.Equal(x + 4f, map.CameraX, 3);
    }

    [Fact]
    public void Closing_the_army_panel_under_the_map_guide_leaves_the_map_locked()
    {
        using var map = new MapHost(10);
        var guide = Engine.Core.EngineObject.FindObjectOfType<Game.Shell.TutorialMap>()!;
        // The guide's own button opens the army panel while the guide itself stays up.
        map.Click(guide.button!);
        Assert.True(map.Army.panel!.ActiveInHierarchy);

        map.Click(map.Button("Close Army"));
        Assert.False(map.Army.panel.ActiveInHierarchy);
        Assert.True(MapHost.Shown(guide.panel));
        // The guide is still shown, so the lock must outlive the army panel that closed beneath
        // it.
        Assert.True(map.Camera.isMenuOpen);
    }

    [Fact]
    public void A_tap_that_opens_a_panel_leaves_no_drag_behind_when_the_panel_closes()
    {
        using var map = new MapHost();
        map.Pan(20);
        map.Click(map.Point(20).initFlag!.GetComponent<Engine.UI.Image>()!);
        Assert.True(map.Army.panel!.ActiveInHierarchy);
        // Closing with the key sends no pointer event, so the drag below is the first touch after
        // the tap that opened the panel.
        map.Key(Key.Escape);
        Assert.False(map.Camera.isMenuOpen);

        // From far left of the old tap: only the drag's own 64 pixels count.
        var x = map.CameraX;
        var from = new Vector2(40, 340);
        map.Drag(from, [from + new Vector2(32, 0), from + new Vector2(64, 0)]);
        Assert.Equal(x - 4f, map.CameraX, 3);
    }

    [Fact]
    public void A_cancelled_touch_leaves_the_drag_on_and_the_next_touch_measures_from_where_it_was_lost()
    {
        using var map = new MapHost();
        map.Camera.MoveTo(500f);
        // Without the release the finger stays down 120 pixels left of the start, which has moved
        // the camera by 7.5 units.
        map.Drag(s_land, [Right(-120)], release: false);
        Assert.Equal(507.5f, map.CameraX, 3);
        Input.Feed.CancelPointer();
        map.Step();
        // Cancelling is not a release: the drag flag stays set, and the next touch depends on
        // that.
        Assert.True(map.Camera.ismouseTouch);

        // The new touch's press is ignored, so its first move counts from the lost finger's spot.
        map.Drag(Right(80), [Right(96)]);
        // From 120 left to 96 right is 216 pixels, or 13.5 units, so the camera ends at 494.
        // Measured from its own press, the touch would have moved it by one unit only.
        Assert.Equal(507.5f - 216f / 16f, map.CameraX, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_colony_pans_and_opens_nothing()
    {
        using var map = new MapHost();
        map.Pan(30);
        var at = map.Point(30).initFlag!.GetComponent<Engine.UI.Image>()!.ScreenRect.Center;
        var x = map.CameraX;
        // The press lands on a flag that would open the army panel if tapped. Having moved, it
        // must count as a drag, and all 32 pixels pan, the first 8 included.
        map.Drag(at, [at + new Vector2(8, 0), at + new Vector2(32, 0)]);
        Assert.Equal(x - 2f, map.CameraX, 3);
        Assert.False(map.Army.panel!.ActiveInHierarchy);
        Assert.False(map.Camera.isMenuOpen);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void Held_keys_pan_at_their_speed(Key key, float direction)
    {
        using var map = new MapHost();
        map.Camera.MoveTo(500f);
        Input.Feed.KeyDown(key);
        // Thirty steps are half a second of play, hence half of `KeySpeed` in the expected
        // position.
        map.Step(30);
        Input.Feed.KeyUp(key);
        map.Step();
        Assert.Equal(500f + direction * MapScene.KeySpeed / 2f, map.CameraX, 2);
    }

    [Fact]
    public void The_wheel_pans_a_step_a_notch()
    {
        using var map = new MapHost();
        map.Camera.MoveTo(500f);
        // The pointer has to rest on open land first, because the wheel acts on what lies under
        // it.
        Input.Feed.PointerMove(s_land);
        // Scrolling by a negative amount moves the camera right, so minus two notches add two
        // wheel steps.
        Input.Feed.Scroll(-2);
        map.Step();
        Assert.Equal(500f + 2 * MapScene.WheelStep, map.CameraX, 3);

        // Over the top bar the wheel is the bar's.
        Input.Feed.PointerMove(map.Button("Home Button").ScreenRect.Center);
        Input.Feed.Scroll(-2);
        map.Step();
        // The same position as after the first scroll, so the second one moved nothing.
        Assert.Equal(500f + 2 * MapScene.WheelStep, map.CameraX, 3);
    }

    [Fact]
    public void The_map_opens_on_the_next_colony_to_take()
    {
        using var map = new MapHost();
        for (var n = 1; n <= 40; n++) map.SetLevel(n, 1);
        // The opening position is worked out when the scene loads, so the levels set above need a
        // reload to count.
        map.Reload();
        Assert.Equal(40 * MapScene.ColonySpacing, map.CameraX, 3);
        Assert.Equal("40/199", Engine.Core.World.Current.Find("Colonies Held")!.GetComponentInChildren<Engine.UI.Text>()!.Value);
        var flag = map.Point(41).initFlag!.GetComponent<Engine.UI.Image>()!.ScreenRect;
        // Colony 41 is the first one not taken, and its flag must stand near 320, the middle of
        // the view.
        Assert.InRange(flag.Center.X, 300f, 340f);
    }

    [Fact]
    public void The_colonies_held_count_catches_up_and_listens_again_once_shown_again()
    {
        using var map = new MapHost();
        var screen = World.Current.Find("Map Screen")!;
        var held = World.Current.Find("Colonies Held")!.GetComponentInChildren<Engine.UI.Text>()!;
        screen.SetActive(false);
        // The level changes while the screen is hidden. Showing it must refresh the text, and the
        // next change must then reach it live. Holding only colony 3 gives 1, so this counts
        // colonies and not the highest number.
        map.SetLevel(3, 1);
        screen.SetActive(true);
        Assert.Equal("1/199", held.Value);
        map.SetLevel(4, 1);
        Assert.Equal("2/199", held.Value);
    }

    [Fact]
    public void Esc_closes_the_open_panel_first_then_leads_home()
    {
        using var map = new MapHost();
        map.SetLevel(1, 1);
        map.Click(map.Point(1).house!);
        Assert.True(map.Camera.isMenuOpen);
        // With a panel open, Escape is used up by closing it; only the second press, with nothing
        // open, leaves the map.
        map.Key(Key.Escape);
        Assert.False(MapHost.Shown(map.Colony.button));
        Assert.False(map.Camera.isMenuOpen);
        Assert.Equal(SceneIndex.Map, SceneManager.ActiveScene.BuildIndex);
        map.Key(Key.Escape);
        Assert.True(map.LoadsScene(SceneIndex.Home));
    }

    [Fact]
    public void The_home_button_leads_home()
    {
        using var map = new MapHost();
        map.Click(map.Button("Home Button"));
        // The loading screen must be up as soon as the button is clicked, before the home scene
        // has loaded.
        Assert.True(Game.Shell.LoadingScreen.Instance!.loadingScreen!.ActiveSelf);
        Assert.True(map.LoadsScene(SceneIndex.Home));
    }
}
