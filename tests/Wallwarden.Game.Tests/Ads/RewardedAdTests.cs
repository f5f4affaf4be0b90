/*
 * Plays rewarded ads through the real button, ad panel, coin store and toast, and checks when
 * coins are paid and when they are not. The constructor builds a battle host with an extra shop
 * canvas, whose button asks `RewardedExample` for a 500 coin ad. A test notes the coins, clicks,
 * runs the host past or short of the five second countdown, and compares the balance. The last
 * test reloads the scene to check that the ad objects carry over and still pay.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Ads;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;
using Wallwarden.Game.Tests.Battle;
using static Wallwarden.Game.Ads.RewardedExample;

namespace Wallwarden.Game.Tests.Ads;

/// <summary>The home scene with its ad screens and a coin-tab ad button wired as the shop wires it.</summary>
public sealed class RewardedAdTests : IDisposable
{
    private readonly BattleHost _b;
    private Button _adButton = null!;

    public RewardedAdTests()
    {
        _b = new BattleHost(() =>
        {
            var shop = Ui.Canvas("Shop", 50);
            _adButton = Ui.Button(shop, new RectF(250, 150, 140, 24), "WATCH AD");
            // The instance is looked up at the click, not when the button is built, so the button
            // does not hold on to a requester from an earlier scene.
            _adButton.OnClick += () => RewardedExample.Instance!.ShowRewarded(RewardType.coin500, _adButton);
        });
    }

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Read through the manager at each use, so it follows whichever manager is current after a
    /// reload.
    /// </summary>
    private HouseAds Ads => (HouseAds)AdsManager.Instance!.ads!;

    private int Coins => _b.Store.GetCoin();

    private void ClickAdButton()
    {
        Ui.Click(_adButton);
        _b.Step(2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_coin_ad_watched_to_the_end_pays_500_once_in_real_time_and_gives_the_button_back(float timeScale)
    {
        var coins = Coins;
        ClickAdButton();
        Assert.True(Ads.panel!.ActiveInHierarchy);
        Assert.Equal("REWARD IN 5", Ads.countdown!.Value);
        Assert.False(_adButton.Interactable);

        // The timings below stay the same at each scale. A countdown on scaled time would stand
        // still at 0 and be over after 2.5 seconds at 2.
        Time.TimeScale = timeScale;
        _b.Host.RunSeconds(4.9f);
        // The countdown rounds up: with about 0.1 seconds left it still shows 1, and nothing is
        // paid yet.
        Assert.Equal("REWARD IN 1", Ads.countdown.Value);
        Assert.Equal(coins, Coins);
        Assert.False(_adButton.Interactable);

        _b.Host.RunSeconds(0.2f);
        Assert.False(Ads.panel.ActiveInHierarchy);
        Assert.Equal(coins + 500, Coins);
        Assert.True(_adButton.Interactable);
        Assert.Equal("+500 COINS", Toast.Instance!.Showing);

        // Longer than a whole ad, so a second payout from the same ad would show up.
        _b.Host.RunSeconds(6f);
        Assert.Equal(coins + 500, Coins);
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_says_why_and_offers_the_ad_again()
    {
        var coins = Coins;
        ClickAdButton();
        _b.Host.RunSeconds(3f);
        Ui.Click(Ads.closeButton!);
        _b.Step(2);
        Assert.False(Ads.panel!.ActiveInHierarchy);
        Assert.Equal("AD CLOSED EARLY: NO REWARD", Toast.Instance!.Showing);
        Assert.True(_adButton.Interactable);

        // Runs past the two seconds the closed ad had left, which proves its countdown no longer
        // pays, and gives the toast time to go.
        _b.Host.RunSeconds(6f);
        Assert.Equal(coins, Coins);
        Assert.Null(Toast.Instance.Showing);
        Assert.True(Ads.IsRewardedVideoAvailable);

        // Watched to the end the second time, it pays.
        ClickAdButton();
        _b.Host.RunSeconds(5.1f);
        Assert.Equal(coins + 500, Coins);
    }

    [Fact]
    public void Two_ads_watched_pay_once_each()
    {
        var coins = Coins;
        ClickAdButton();
        _b.Host.RunSeconds(5.1f);
        Assert.Equal(coins + 500, Coins);
        ClickAdButton();
        Assert.True(Ads.panel!.ActiveInHierarchy);
        _b.Host.RunSeconds(5.1f);
        Assert.Equal(coins + 1000, Coins);
    }

    [Fact]
    public void A_bank_ad_in_a_scene_without_a_bank_panel_pays_nothing()
    {
        var coins = Coins;
        RewardedExample.Instance!.ShowRewarded(RewardType.Bank10, BankGUI.PayAd);
        _b.Host.RunSeconds(5.1f);
        Assert.False(Ads.panel!.ActiveInHierarchy);
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void The_ads_manager_and_its_ad_survive_a_reload_and_the_new_scene_copies_go()
    {
        var manager = AdsManager.Instance!;
        var controller = SceneController.Instance!;
        Assert.Equal(_b.Store.GetAdLastTime(), manager.lastAdShowTime);
        SceneManager.LoadScene(SceneIndex.Home);
        _b.Step(2);
        Assert.Same(manager, AdsManager.Instance);
        Assert.Same(controller, SceneController.Instance);
        // Inactive objects are searched as well, so a duplicate that was merely hidden would fail.
        Assert.Single(World.Current.FindObjectsOfType<AdsManager>(includeInactive: true));
        Assert.Single(World.Current.FindObjectsOfType<HouseAds>(includeInactive: true));

        // The new scene's button and requester are paid by the surviving manager.
        var coins = Coins;
        ClickAdButton();
        _b.Host.RunSeconds(5.1f);
        Assert.Equal(coins + 500, Coins);
        Assert.True(_adButton.Interactable);
    }
}
