/*
 * Checks the shop: exchanging gems for coins, switching tabs, the way in from the not-enough
 * message, and that an unpaid purchase leaves the save alone. UpgradeHost builds the screens on an
 * adjustable save, and its Click goes through the interface as a tap would. The shop must be
 * opened and stepped before its offers are clicked. Most checks look at the live store and at the
 * stored save, because a purchase has to reach both.
 */
using System.Numerics;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Progression;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Progression;

public sealed class ShopTests
{
    /// <summary>
    /// The save starts with 455 coins, so the exchanges pay 1,000, 11,000 and 110,000 for 5, 50 and
    /// 500 gems. The last row is one gem short and must change neither balance.
    /// </summary>
    [Theory]
    [InlineData(BuyCoin.btnType.gem1, 5, 0, 1455)]
    [InlineData(BuyCoin.btnType.gem2, 50, 0, 11455)]
    [InlineData(BuyCoin.btnType.gem3, 500, 0, 110455)]
    [InlineData(BuyCoin.btnType.gem2, 49, 49, 455)]
    public void A_gem_exchange_pays_its_coins_when_the_gems_suffice(BuyCoin.btnType type, int gems, int gemsAfter, int coinsAfter)
    {
        using var h = new UpgradeHost(d => d.gem = gems);
        h.Shop.Open(Selection.Types.coin);
        h.Step();
        // The enum value doubles as the index into CoinOffers, so the two orders have to stay in
        // step.
        h.Click(h.Shop.CoinOffers[(int)type].button!);

        Assert.Equal((gemsAfter, coinsAfter), (h.Store.GetGem(), h.Store.GetCoin()));
        Assert.Equal((gemsAfter, coinsAfter), (UpgradeHost.Stored().gem, UpgradeHost.Stored().coin));
        // Unchanged gems mark the refused row, the only one that may show a message.
        Assert.Equal(gems == gemsAfter ? "NOT ENOUGH GEMS" : null, UpgradeHost.Message);
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time_with_its_glow_and_prices()
    {
        using var h = new UpgradeHost(d => d.heroes[(int)HeroTypes.WhiteReaper] = 2);
        h.Shop.Open(Selection.Types.heroes);
        h.Step();
        var (coins, heroes) = (h.Shop.CoinTab, h.Shop.HeroTab);
        Assert.Equal((false, true, true), (coins.panel!.GameObject.ActiveSelf, heroes.panel!.GameObject.ActiveSelf, heroes.glow!.ActiveSelf));
        // A hidden price is read as an empty string, so the blank third entry stands for the hero
        // already owned; its button is disabled in the next check.
        Assert.Equal(["5", "25", "", "100"], h.Shop.HeroOffers.Select(o => o.priceText!.GameObject.ActiveSelf ? o.priceText.Value : ""));
        Assert.Equal([true, true, false, true], h.Shop.HeroOffers.Select(o => o.button!.Interactable));

        var view = h.Shop.Selection.GetScrollRect()!;
        // Scrolled down on purpose, so that the zero offset checked below can only come from the
        // tab switch.
        view.ScrollOffset = new Vector2(0, 40);
        h.Shop.Selection.SetPanel(Selection.Types.coin);
        h.Step();
        Assert.Equal((true, true, false, false), (coins.panel.GameObject.ActiveSelf, coins.glow!.ActiveSelf, heroes.panel.GameObject.ActiveSelf, heroes.glow.ActiveSelf));
        Assert.Equal((coins.panel.Rect.Height, Vector2.Zero), (view.ContentSize.Y, view.ScrollOffset));
        Assert.Equal(["WATCH", "5", "50", "500"], h.Shop.CoinOffers.Select(o => o.priceText!.Value));

        // A value naming no tab changes nothing; a header click switches.
        h.Shop.Selection.SetPanel((Selection.Types)3);
        Assert.Same(coins, h.Shop.Selection.selectionBtn);
        h.Click(heroes.button!);
        Assert.Equal((false, true), (coins.panel.GameObject.ActiveSelf, heroes.panel.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_not_enough_coins_message_leads_to_the_shops_coin_tab()
    {
        using var h = new UpgradeHost(d => d.coin = 0);
        h.OpenUpgrades();
        h.Click(h.Upgrades.Buildings[(int)BtnType.wall].btn!);
        Assert.Equal("NOT ENOUGH COINS", UpgradeHost.Message);

        h.Click(NotEnough.Instance!.button!);
        // Following the message to the shop must also close it.
        Assert.Null(UpgradeHost.Message);
        Assert.True(h.Shop.IsOpen);
        Assert.Same(h.Shop.CoinTab, h.Shop.Selection.selectionBtn);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("army")]
    [InlineData("troop")]
    [InlineData("hero")]
    [InlineData("exchange")]
    [InlineData("hero offer")]
    public void A_purchase_that_cannot_be_paid_changes_nothing_but_the_message(string what)
    {
        // 100 coins and 4 gems are below each price tried here, such as 150 coins for the wall or
        // 5 gems for the smallest exchange. Hero 0 is owned so that its row offers the upgrade
        // instead of the shop.
        using var h = new UpgradeHost(d => (d.coin, d.gem, d.heroes[0]) = (100, 4, 1));
        h.OpenUpgrades();
        // The whole save text is compared later, so a change to any saved field would show, not
        // just to the balances.
        var before = UpgradeHost.StoredText;
        // The third value tells whether the price is in gems and so which message is expected.
        var (button, labels, gems) = what switch
        {
            "wall" => Row(h.Upgrades.Buildings[(int)BtnType.wall]),
            "army" => Row(h.Upgrades.Buildings[(int)BtnType.Army]),
            "troop" => (h.Upgrades.Troops[0].buyBtn!, h.Upgrades.Troops[0].cost!, false),
            "hero" => (h.Upgrades.Heroes[0].updatebtn!, h.Upgrades.Heroes[0].cost!, false),
            "exchange" => OpenShop(h, h.Shop.CoinOffers[(int)BuyCoin.btnType.gem1].button!, h.Shop.CoinOffers[(int)BuyCoin.btnType.gem1].priceText!),
            _ => OpenShop(h, h.Shop.HeroOffers[(int)HeroTypes.BlueGhost].button!, h.Shop.HeroOffers[(int)HeroTypes.BlueGhost].priceText!),
        };
        var shown = labels.Value;
        h.Click(button);

        Assert.Equal(gems ? "NOT ENOUGH GEMS" : "NOT ENOUGH COINS", UpgradeHost.Message);
        Assert.Equal(before, UpgradeHost.StoredText);
        Assert.Equal((100, 4), (h.Store.GetCoin(), h.Store.GetGem()));
        Assert.Equal(shown, labels.Value);
        Assert.Equal(0, UpgradeHost.Plays("upgrade"));
    }

    /// <summary>
    /// Used for the wall and army rows only, so testing for Army is enough to tell gems from coins.
    /// </summary>
    private static (Button, Text, bool) Row(UpdateButton b) => (b.btn!, b.costTxt!, b.type == BtnType.Army);

    /// <summary>
    /// The button and price are looked up by the caller before this opens the shop, so the offers
    /// must exist while it is still closed.
    /// </summary>
    private static (Button, Text, bool) OpenShop(UpgradeHost h, Button button, Text price)
    {
        h.Shop.Open(Selection.Types.coin);
        h.Step();
        return (button, price, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_screen_takes_every_tap_until_its_close_button_closes_it(bool shop)
    {
        using var h = new UpgradeHost();
        var clicks = 0;
        var behind = Ui.Button(Ui.Canvas("Behind"), new(290, 170, 60, 20), "BEHIND", () => clicks++);
        if (shop) h.Shop.Open(Selection.Types.coin);
        else h.Upgrades.Open();
        h.Step();

        h.Click(behind);
        Assert.Equal(0, clicks);
        h.Click(shop ? h.Shop.CloseButton : h.Upgrades.CloseButton);
        Assert.False(shop ? h.Shop.IsOpen : h.Upgrades.IsOpen);
        // The same button now answers, which proves that the earlier zero came from the open
        // screen taking the tap and not from a dead button.
        h.Click(behind);
        Assert.Equal(1, clicks);
    }
}
