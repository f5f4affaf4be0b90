/*
 * Drives the bank through a headless home scene, from the time spent away to the coins paid out.
 * BankHost holds back the world-time reply, so a test first writes colonies and a settle time into
 * the save and then calls ArriveWorldTime, after which the bank shows what it earned. From there
 * the tests click the panel's buttons, run an ad to its end or close the game, and read the
 * outcome from the save, the panel or the pending notifications. Minute payments during play are a
 * separate path that goes straight to the coins and needs no reply.
 */
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Ads;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>The bank on the home scene, driven as a player: colonies in the save, the clock's reply, the panel's buttons, closing the game.</summary>
public sealed class BankTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no save, clock or collected state
    /// carries over between cases.
    /// </summary>
    private readonly BankHost _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>Four colonies at level 5 mine 20 coins a minute, which the bank doubles to 40.</summary>
    private void Earn40ForMinutes(double minutes)
    {
        // Colonies and settle time must be in the save before the reply is let in, because the
        // closed-time earnings are worked out from them when it arrives.
        _b.Conquer(4, 5);
        _b.Store.SetLastTime(BankHost.ServedMinutes - minutes);
        _b.ArriveWorldTime();
    }

    [Fact]
    public void Without_colonies_the_bank_holds_3000_earns_nothing_and_schedules_no_reminder()
    {
        _b.Store.SetLastTime(BankHost.ServedMinutes - 500);
        _b.ArriveWorldTime();

        Assert.Equal(1, _b.Store.GetBankLevel());
        Assert.Equal(3000, _b.Bank.GetBankCapasity());
        Assert.Equal(0, _b.Bank.GetCoinPerMin());
        Assert.Equal(0, _b.Bank.GetBankMoney());
        Assert.Equal(0d, _b.Bank.GetBankToFullMins());
        _b.Click(_b.Setup.OpenButton);
        Assert.True(_b.Gui.nocon!.ActiveSelf);
        Assert.False(_b.Gui.con!.ActiveSelf);
        Assert.Equal("BANK CAPACITY \n3000", _b.Gui.capasityTxt!.Value);

        // The notification store belongs to the test's host object, so what closing scheduled can
        // still be read after the scene is gone.
        _b.Close();
        Assert.Empty(_b.Notes.Pending);
        Assert.DoesNotContain(_b.LogLines, static l => l.StartsWith(" notification", StringComparison.Ordinal));
    }

    /// <summary>
    /// 100 × 40 would be 4000, so the capacity of 3000 decides; the ad adds a tenth of that, 300.
    /// </summary>
    [Theory]
    [InlineData(false, 3000)]
    [InlineData(true, 3300)]
    public void A_hundred_minutes_at_40_fill_the_bank_to_its_3000_and_collecting_pays_it_once(bool withAd, int paid)
    {
        Earn40ForMinutes(100);
        Assert.Equal(40, _b.Bank.GetCoinPerMin());
        Assert.Equal(3000, _b.Bank.GetBankMoney());

        _b.Click(_b.Setup.OpenButton);
        Assert.True(_b.Setup.IsOpen);
        Assert.True(_b.Gui.con!.ActiveSelf);
        Assert.False(_b.Gui.nocon!.ActiveSelf);
        Assert.Equal("+3000", _b.Gui.coinTxt!.Value);
        Assert.Equal("+40", _b.Setup.PerMinuteTxt.Value);

        var coins = _b.Coins;
        if (withAd)
        {
            _b.Click(_b.Gui.adButton!);
            // Starting the ad pays nothing yet. The reward comes only once the ad's full length
            // has run, and the extra 0.2 seconds carries the host past that end.
            Assert.Equal(coins, _b.Coins);
            _b.Host.RunSeconds(GameSettings.Current.AdSeconds + 0.2f);
        }
        else
        {
            _b.Click(_b.Gui.button!);
        }
        Assert.Equal(coins + paid, _b.Coins);
        Assert.Equal(0, _b.Bank.GetBankMoney());
        // The ad path closes the panel; a plain collect leaves it open.
        Assert.Equal(!withAd, _b.Setup.IsOpen);
        Assert.False(_b.Setup.OpenButton.Interactable);
        Assert.False(_b.Gui.btnAnimator!.GetBool(BankGUI.AvailableParameter));
    }

    [Fact]
    public void The_bank_is_collected_once_a_run_whatever_it_holds_later()
    {
        // 30 minutes × 40 = 1200, well under the capacity, so the amount shows the earnings and
        // not the cap.
        Earn40ForMinutes(30);
        Assert.Equal(1200, _b.Bank.GetBankMoney());
        _b.Click(_b.Setup.OpenButton);
        Assert.Equal(BankSetup.AvailableState, _b.Gui.btnAnimator!.CurrentStateName);
        var coins = _b.Coins;
        _b.Click(_b.Gui.button!);
        Assert.Equal(coins + 1200, _b.Coins);
        Assert.Equal(BankSetup.IdleState, _b.Gui.btnAnimator.CurrentStateName);

        // Money is put back by hand so that an empty bank cannot be the reason for a refusal. Both
        // ways to be paid, the button and the ad reward, must then leave the coins and the 500
        // untouched.
        _b.Bank.bankMoney = 500;
        _b.Click(_b.Gui.button!);
        RewardedExample.Instance!.ShowRewarded(RewardedExample.RewardType.Bank10, BankGUI.PayAd);
        _b.Host.RunSeconds(GameSettings.Current.AdSeconds + 0.2f);
        Assert.Equal(coins + 1200, _b.Coins);
        Assert.Equal(500, _b.Bank.GetBankMoney());

        // The panel button stays off, so the panel cannot be opened again this run.
        _b.Click(_b.Setup.CloseButton);
        _b.Click(_b.Setup.OpenButton);
        Assert.False(_b.Setup.IsOpen);
    }

    /// <summary>
    /// No colonies are needed as the 95 is set directly. A tenth is 9.5, of which 9 is paid, making
    /// 104.
    /// </summary>
    [Fact]
    public void A_watched_bank_ad_with_95_in_the_bank_pays_104_closes_the_panel_and_a_second_pays_nothing()
    {
        _b.ArriveWorldTime();
        _b.Bank.bankMoney = 95;
        _b.Click(_b.Setup.OpenButton);
        Assert.Equal("+95", _b.Gui.coinTxt!.Value);
        var coins = _b.Coins;

        _b.Click(_b.Gui.adButton!);
        _b.Host.RunSeconds(GameSettings.Current.AdSeconds + 0.2f);
        Assert.Equal(coins + 104, _b.Coins);
        Assert.False(_b.Setup.IsOpen);
        Assert.False(CameraMovement.IsLocked);

        _b.Bank.bankMoney = 95;
        // The panel has closed by now, so the reward is requested directly, without the ad button.
        RewardedExample.Instance!.ShowRewarded(RewardedExample.RewardType.Bank10, BankGUI.PayAd);
        _b.Host.RunSeconds(GameSettings.Current.AdSeconds + 0.2f);
        Assert.Equal(coins + 104, _b.Coins);
    }

    [Fact]
    public void The_ad_button_asks_for_no_ad_when_the_bank_is_empty()
    {
        _b.ArriveWorldTime();
        _b.Bank.bankMoney = 0;
        // Called directly, not through a click, so the check for an empty bank is reached without
        // opening the panel.
        _b.Gui.ShowAd();
        _b.Host.Steps(2);
        Assert.False(((HouseAds)AdsManager.Instance!.ads!).panel!.ActiveInHierarchy);
    }

    /// <summary>
    /// The offset is added to the served time: a positive one puts the settle time in the future, a
    /// negative one is time away. -2.99 leaves two whole minutes, so 2 × 40 = 80.
    /// </summary>
    [Theory]
    [InlineData(30.0, 0)]
    [InlineData(0.0, 0)]
    [InlineData(-0.5, 0)]
    [InlineData(-1.0, 40)]
    [InlineData(-2.99, 80)]
    public void Only_whole_minutes_since_the_settle_time_count_and_a_later_settle_time_gives_an_empty_bank(double settleOffset, int money)
    {
        _b.Conquer(4, 5);
        _b.Store.SetLastTime(BankHost.ServedMinutes + settleOffset);
        _b.ArriveWorldTime();
        Assert.Equal(money, _b.Bank.GetBankMoney());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settle_time_is_stored_at_close_only_when_the_bank_is_empty(bool collect)
    {
        Earn40ForMinutes(100);
        if (collect)
        {
            _b.Click(_b.Setup.OpenButton);
            _b.Click(_b.Gui.button!);
        }
        // No frame is stepped between this reading and the close, which is why exact equality can
        // be asked for. With money left in the bank the old settle time has to survive, or those
        // 100 minutes would be lost to the next run.
        var now = _b.Setup.Clock.GetMin();
        var store = _b.Store;
        _b.Close();
        Assert.Equal(collect ? now : BankHost.ServedMinutes - 100, store.GetLastTime());
    }

    [Fact]
    public void An_empty_bank_earning_40_schedules_its_full_reminder_76_minutes_after_close()
    {
        Earn40ForMinutes(0);
        Assert.Equal(0, _b.Bank.GetBankMoney());
        // Filling 3000 at 40 a minute takes 75 minutes, and one more is added. The reminder is
        // then set from the phone's clock, which stands still unless a test moves it, so its due
        // time is exact.
        Assert.Equal(76d, _b.Bank.GetBankToFullMins());

        _b.Close();
        var n = Assert.Single(_b.Notes.Pending);
        Assert.Equal(new LocalNotification(BankManager.ChannelId, "Bank Full", "Collect Your Money", true, _b.LocalNow + 76), n);
        Assert.Contains(" notification 76", _b.LogLines);
    }

    /// <summary>
    /// A speed of 0 stops scaled time altogether, so that row passes only if payments are counted
    /// on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void While_the_game_runs_the_colonies_pay_every_60_seconds_of_real_time_whatever_the_game_speed(float timeScale)
    {
        _b.Conquer(4, 5);
        Time.TimeScale = timeScale;
        var coins = _b.Coins;

        _b.Host.StepUntil(static () => Time.UnscaledTimeAsDouble >= 59.9);
        Assert.Equal(coins, _b.Coins);
        // The counter gains about ten a second: near 599 at 59.9 seconds, and back to about 1 just
        // after the payment at 60.
        Assert.InRange(_b.Bank.getCoinSecond(), 595, 600);
        _b.Host.RunSeconds(0.2f);
        Assert.Equal(coins + 40, _b.Coins);
        Assert.InRange(_b.Bank.getCoinSecond(), 1, 3);

        _b.Host.StepUntil(static () => Time.UnscaledTimeAsDouble >= 119.9);
        Assert.Equal(coins + 40, _b.Coins);
        _b.Host.RunSeconds(0.2f);
        Assert.Equal(coins + 80, _b.Coins);
    }

    [Fact]
    public void The_wallet_shows_the_bank_income_and_its_mining_step()
    {
        var wallet = CoinManager.Instance!;
        Assert.Equal("+0", wallet.coinperminTxt!.Value);
        _b.Conquer(4, 5);
        // No frame is stepped after the conquest, so the label must follow the save at once.
        Assert.Equal("+40", wallet.coinperminTxt.Value);

        _b.Host.RunSeconds(30);
        Assert.InRange(_b.Bank.i, 290, 310);
        Assert.Equal(_b.Bank.i, wallet.slider!.Value);
        Assert.Equal(600f, wallet.slider.MaxValue);
    }

    [Fact]
    public void A_notification_that_comes_due_while_the_game_runs_is_shown_once_within_a_second()
    {
        var reminder = new LocalNotification(BankManager.ChannelId, "Bank Full", "Collect Your Money", true, _b.LocalNow + 2);
        _b.Notes.Schedule(reminder);
        _b.Host.RunSeconds(5);
        Assert.Empty(_b.Shown);

        // Frames alone do not move this clock. Setting it to exactly the due minute also shows
        // that a notification is due at that minute and not only after it.
        _b.PhoneClock.NowMinutes = _b.LocalNow + 2;
        _b.Host.RunSeconds(1.05f);
        Assert.Equal([reminder], _b.Shown);
        _b.Host.RunSeconds(5);
        Assert.Single(_b.Shown);
        Assert.Empty(_b.Notes.Pending);
    }

    [Theory]
    [InlineData(0.5, false, "")]
    [InlineData(10.0, true, "+400")]
    public void Earnings_that_arrive_while_the_panel_is_open_show_at_once_and_less_than_a_minute_leaves_it_empty(double minutesAway, bool money, string label)
    {
        _b.Conquer(4, 5);
        _b.Store.SetLastTime(BankHost.ServedMinutes - minutesAway);
        // Opened before the reply is let in, so the panel starts in its empty state and has to
        // switch by itself when earnings arrive. Ten minutes bring 10 × 40 = 400; half a minute
        // brings none.
        _b.Click(_b.Setup.OpenButton);
        Assert.True(_b.Gui.nocon!.ActiveSelf);

        _b.ArriveWorldTime();
        Assert.Equal(money, _b.Gui.con!.ActiveSelf);
        Assert.Equal(!money, _b.Gui.nocon.ActiveSelf);
        if (money) Assert.Equal(label, _b.Gui.coinTxt!.Value);
    }
}
