/*
 * Checks the banners that UIManager plays over the home battlefield: which show, how they move,
 * where they land and when they leave. The tests cause them through the battle's own start, win
 * and loss or through the manager's countdown, then step frames and read Showing, screen
 * rectangles or the animator. The xUnit runner makes a new instance for each case, so each begins
 * with a fresh MenuHost and no banner up.
 */
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.Tests.Shell;

public sealed class UIManagerTests : IDisposable
{
    private readonly MenuHost _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Any name not listed gives the ten-gem banner, so a new banner needs its own arm above the
    /// last one.
    /// </summary>
    private UIElement Banner(string name) => name switch
    {
        "Start Banner" => _m.Banners.StartBanner,
        "Countdown" => _m.Banners.CountdownPanel,
        "Victory Banner" => _m.Banners.VictoryBanner,
        "Defeat Banner" => _m.Banners.DefeatBanner,
        _ => _m.Banners.TenGemBanner,
    };

    /// <summary>
    /// The third value lists all banners on show, not only the one under test: the ten-gem banner
    /// comes together with the victory banner.
    /// </summary>
    [Theory]
    [InlineData("gamestart", "Start Banner", "Start Banner", false)]
    [InlineData("gamestart", "Start Banner", "Start Banner", true)]
    [InlineData("gamestart321", "Countdown", "Countdown", false)]
    [InlineData("gamestart321", "Countdown", "Countdown", true)]
    [InlineData("Win", "Victory Banner", "Victory Banner", true)]
    [InlineData("End", "Defeat Banner", "Defeat Banner", false)]
    [InlineData("End", "Defeat Banner", "Defeat Banner", true)]
    [InlineData("10gem", "Ten Gem Banner", "Victory Banner,Ten Gem Banner", false)]
    [InlineData("10gem", "Ten Gem Banner", "Victory Banner,Ten Gem Banner", true)]
    public void Each_parameter_plays_its_panel_also_while_paused(string parameter, string panel, string showing, bool paused)
    {
        var game = _m.Battle.Game;
        Assert.Equal("", _m.Showing());
        // The countdown starts the battle itself, so only the other cases begin one first.
        if (parameter is not "gamestart321") game.BattleBtnClick();
        // Pausing comes before the banner is set off, so with paused true its whole movement has
        // to run at time scale 0.
        if (paused) game.PauseGame();
        // The gamestart case has no arm because the battle button above has already set it off.
        switch (parameter)
        {
            case "gamestart321": _m.Manager.GameStart321(); break;
            case "Win": game.WinBattle(); break;
            case "End": game.LoseBattle(); break;
            case "10gem":
                _m.Battle.Store.GetSaveData().waveLevel = 10;
                game.WinBattle();
                break;
        }
        var banner = Banner(panel);
        var places = new HashSet<RectF>();
        for (var frame = 0; frame < 50; frame++)
        {
            _m.Battle.Step();
            Assert.Equal(showing, _m.Showing());
            places.Add(banner.ScreenRect);
        }
        // More than 10 different rectangles in 50 frames show that the banner travels and does not
        // just appear in place.
        Assert.True(places.Count > 10, $"{panel} moved through {places.Count} places");
        Assert.Equal(paused ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void The_countdown_counts_three_two_one_then_starts_the_battle_with_its_banner()
    {
        _m.Manager.GameStart321();
        var seen = new List<string>();
        // Three seconds at 60 frames plus 10 spare, 190 in all, so a countdown that never ends
        // cannot hang the test.
        for (var frame = 0; frame < 3 * 60 + 10 && !_m.Battle.Game.isStart; frame++)
        {
            _m.Battle.Step();
            // Only a changed text is added, so the many frames showing the same number leave one
            // entry.
            if (seen.Count == 0 || seen[^1] != _m.Banners.CountdownText.Value) seen.Add(_m.Banners.CountdownText.Value);
        }
        Assert.Equal(["3", "2", "1"], seen);
        Assert.True(_m.Battle.Game.isStart);
        _m.Battle.Step();
        Assert.Equal("Start Banner", _m.Showing());
    }

    [Fact]
    public void The_victory_banner_lands_over_the_result_panel_and_leaves_when_the_player_continues()
    {
        _m.Battle.Game.BattleBtnClick();
        _m.Battle.Step();
        _m.Battle.Game.WinBattle();
        _m.Battle.Step(90);
        Assert.True(_m.Screen.ShowingResult);
        Assert.Equal(MenuScreens.EndRect, _m.Banners.VictoryBanner.ScreenRect);

        // The continue button lies under the banners' canvas: the banners must let the tap through.
        _m.Click(_m.Screen.continueButton!);

        Assert.False(_m.Screen.ShowingResult);
        Assert.Equal("", _m.Showing());
    }

    [Fact]
    public void A_defeat_fires_the_end_once_logs_it_and_the_next_battle_starts_with_its_banner()
    {
        var before = _m.Battle.Test.Log.Count;
        _m.Battle.Game.BattleBtnClick();
        _m.Battle.Step();
        _m.Battle.Game.LoseBattle();
        // The list is taken before any further step, so it holds only what the defeat itself
        // logged.
        var lines = _m.Battle.Test.Messages.Skip(before).ToList();
        var animator = _m.Manager.animator!;
        // No frame has run since the loss, so the trigger is still waiting; the next step uses it
        // up and enters the defeat state.
        Assert.Equal((false, false, true), (animator.GetBool("Win"), animator.GetBool("gamestart"), animator.IsTriggerSet("End")));
        Assert.Contains("False", lines);
        _m.Battle.Step();
        Assert.Equal((Banners.Defeat, false), (animator.CurrentStateName, animator.IsTriggerSet("End")));
        _m.Battle.Step(120);
        Assert.Equal(Banners.Defeat, animator.CurrentStateName);

        _m.Click(_m.Screen.continueButton!);
        _m.Click(_m.Screen.battleButton!);

        Assert.True(animator.GetBool("gamestart"));
        Assert.Equal("Start Banner", _m.Showing());
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void The_ten_gem_banner_follows_a_tenth_wave_won_in_battle(int wave, bool tenGem)
    {
        _m.Battle.Store.GetSaveData().waveLevel = wave;
        // The waves are set up again after the level is written, so that the battle is fought on
        // the chosen wave.
        _m.Battle.Waves.init();
        _m.Battle.Game.BattleBtnClick();
        // Each round kills the next enemy, and the last death wins the battle and ends the loop.
        // The null check stops the test if enemies run out while the battle goes on.
        while (_m.Battle.Game.isStart)
        {
            var foe = _m.Battle.NextWaveEnemy();
            Assert.NotNull(foe);
            _m.Battle.Step();
            foe.GetHealth().Damage(1e6f);
        }
        _m.Battle.Step(60);

        Assert.Equal(tenGem ? "Victory Banner,Ten Gem Banner" : "Victory Banner", _m.Showing());
        if (tenGem) Assert.Equal(MenuScreens.TenGemRect, _m.Banners.TenGemBanner.ScreenRect);
    }

    [Fact]
    public void The_shop_opener_closes_the_menu_panels_and_opens_the_shop_on_its_tab()
    {
        // No opener is set yet, so this call must pass quietly; the final list holding only 1
        // shows that it is not replayed later.
        _m.Manager.ActivePanel(2);
        var tabs = new List<int>();
        _m.Manager.ShopOpener = tabs.Add;
        _m.Settings.Open();

        _m.Manager.ActivePanel(1);

        Assert.False(_m.Settings.IsOpen);
        Assert.Equal([1], tabs);
    }
}
