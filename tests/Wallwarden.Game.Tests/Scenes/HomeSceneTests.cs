/*
 * Starts the installed game scenes at the home scene and checks what a new player finds there: the
 * wallet, the two audio switches and the wall. xUnit builds a new instance for every test case, so
 * each one gets its own host from the constructor and gives it back in Dispose. Tests look objects
 * up by name in the current world and click them through the Ui helper.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.Tests.Scenes;

public sealed class HomeSceneTests : IDisposable
{
    private readonly TestHost _test = new(seed: 1);

    private GameHost Host => _test.Host;

    public HomeSceneTests()
    {
        GameScenes.Install(Host);
        Host.Start(SceneIndex.Home);
        Host.Steps(2);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// A missing object or component throws with the searched name, so a renamed object fails here
    /// and not later as a null reference.
    /// </summary>
    private static T Find<T>(string name) where T : Component
        => World.Current.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {name}.");

    [Fact]
    public void A_new_player_sees_the_starting_wallet()
    {
        var texts = World.Current.Find("Wallet")!.GetComponentsInChildren<Text>();
        Assert.Contains(texts, t => t.Value == "455");
        Assert.Contains(texts, t => t.Value == "10");
        Assert.Contains(texts, t => t.Value == "+0");
    }

    [Theory]
    [InlineData("Music Switch", "music")]
    [InlineData("Sound Switch", "sound")]
    public void A_switch_click_turns_its_sound_off_shows_the_off_icon_and_is_remembered(string name, string key)
    {
        // A new player first answers the guide's offer, which covers the screen.
        Ui.Click(Find<Button>("Tutorial Skip"));
        Host.Steps(2);
        var sw = Find<AudioSwitch>(name);
        Assert.Same(sw.onSprite, sw.icon!.Sprite);
        Ui.Click(sw.button!);
        Host.Steps(2);
        Assert.Same(sw.offSprite, sw.icon.Sprite);
        // The fallback is the opposite of the expected value, so a switch that stored nothing
        // fails here; the second check below does the same with 0.
        Assert.Equal(0, Prefs.GetInt(key, 1));
        Assert.False(key == "music" ? AudioManager.instance!.isMusic() : AudioManager.instance!.isSound());
        Ui.Click(sw.button!);
        Host.Steps(2);
        Assert.Same(sw.onSprite, sw.icon.Sprite);
        Assert.Equal(1, Prefs.GetInt(key, 0));
    }

    [Fact]
    public void The_wall_stands_on_the_path_at_the_left()
    {
        var wall = World.Current.Find("Player Wall")!;
        Assert.True(wall.Transform.Position.X < -15f);
        Assert.Equal(Backdrops.FeetOffset, wall.Transform.Position.Y);
        // The top piece is counted along with the segments, hence the one added to WallSegments.
        var pieces = wall.Transform.Children.Count(c => c.GameObject.Name.StartsWith("Segment", StringComparison.Ordinal) || c.GameObject.Name == "Top");
        Assert.Equal(HomeScene.WallSegments + 1, pieces);
    }
}
