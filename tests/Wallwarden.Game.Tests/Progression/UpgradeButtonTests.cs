/*
 * Checks the rows of the upgrade screen for buildings, troops and heroes: what they show for a
 * given save, and what a purchase does to the save, the row and the sound. Each test seeds an
 * UpgradeHost, opens the upgrades, finds its row by enum value and then reads it or clicks. Rows
 * must refresh after a purchase without the screen being reopened. The army row differs from the
 * others because the save holds a troop limit in steps of five, from which the shown level is
 * derived.
 */
using Wallwarden.Game.Battle;
using Wallwarden.Game.Progression;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Progression;

public sealed class UpgradeButtonTests
{
    private static void SetValue(SaveData d, BtnType type, int value)
    {
        switch (type)
        {
            case BtnType.wall: d.wallLevel = value; break;
            case BtnType.archer: d.ArchersLevel = value; break;
            case BtnType.bank: d.BankLevel = value; break;
            // Army falls through to here; its value is the troop limit itself, not a level.
            default: d.maxTroop = value; break;
        }
    }

    /// <summary>
    /// The army's level is its limit divided by five: 45 shows level 9. The wall and archer prices
    /// fit 50 * n * n + 100, so level 3 costs 550; the army prices fit 5 * n * n + 5, so level 9
    /// costs 410. The bank stays at 10.
    /// </summary>
    [Theory]
    [InlineData(BtnType.wall, 1, "1", "150")]
    [InlineData(BtnType.wall, 2, "2", "300")]
    [InlineData(BtnType.wall, 10, "10", "5100")]
    [InlineData(BtnType.archer, 3, "3", "550")]
    [InlineData(BtnType.bank, 1, "1", "10")]
    [InlineData(BtnType.bank, 9, "9", "10")]
    [InlineData(BtnType.Army, 5, "1", "10")]
    [InlineData(BtnType.Army, 10, "2", "25")]
    [InlineData(BtnType.Army, 45, "9", "410")]
    [InlineData(BtnType.Army, 50, "10", "505")]
    public void A_building_row_shows_its_level_and_next_price_and_greys_out_only_at_the_army_limit(BtnType type, int value, string level, string price)
    {
        using var h = new UpgradeHost(d => SetValue(d, type, value));
        h.OpenUpgrades();
        var row = h.Upgrades.Buildings[(int)type];

        Assert.Equal((level, price), (row.levelTxt!.Value, row.costTxt!.Value));
        // At a limit of 50 the row still shows its next price of 505, but the button is off.
        Assert.Equal(type != BtnType.Army || value < 50, row.btn!.Interactable);
    }

    [Theory]
    [InlineData(BtnType.wall, 1, 150, 0, "2", "300")]
    [InlineData(BtnType.bank, 4, 0, 10, "5", "10")]
    [InlineData(BtnType.Army, 45, 0, 410, "10", "505")]
    public void A_paid_building_upgrade_takes_the_price_raises_the_level_saves_and_sounds(BtnType type, int value, int coins, int gems, string level, string price)
    {
        using var h = new UpgradeHost(d =>
        {
            // The balance equals the price exactly and the other currency is zero, so ending at
            // zero for both proves the amount and the currency.
            SetValue(d, type, value);
            (d.coin, d.gem) = (coins, gems);
        });
        h.OpenUpgrades();
        var row = h.Upgrades.Buildings[(int)type];
        h.Click(row.btn!);

        var stored = UpgradeHost.Stored();
        Assert.Equal((0, 0), (stored.coin, stored.gem));
        // One army purchase adds five troops, any other building one level.
        var next = type == BtnType.Army ? value + 5 : value + 1;
        Assert.Equal(next, type switch { BtnType.wall => stored.wallLevel, BtnType.bank => stored.BankLevel, _ => stored.maxTroop });
        Assert.Equal((level, price), (row.levelTxt!.Value, row.costTxt!.Value));
        Assert.Equal(next < 50 || type != BtnType.Army, row.btn!.Interactable);
        Assert.Equal(1, UpgradeHost.Plays("upgrade"));
    }

    /// <summary>
    /// Calling Buy directly skips the button's state, so a limit of 50 still goes to 55 although
    /// the row is greyed out there; at 55 Buy itself refuses.
    /// </summary>
    [Theory]
    [InlineData(5, 10)]
    [InlineData(50, 55)]
    [InlineData(55, 55)]
    public void The_tutorials_direct_army_purchase_works_like_a_click_and_is_refused_past_the_limit(int limit, int after)
    {
        using var h = new UpgradeHost(d => (d.maxTroop, d.gem) = (limit, 1000));
        h.OpenUpgrades();
        h.Upgrades.Buildings[(int)BtnType.Army].Buy();

        Assert.Equal(after, h.Store.GetMaxTroop());
        // The price is looked up by troop limit, not by level: from 5 it is 10, leaving 990 gems.
        // A refused purchase keeps all 1,000.
        Assert.Equal(limit == after ? 1000 : 1000 - UpgradePrices.Building(BtnType.Army, limit), h.Store.GetGem());
    }

    /// <summary>
    /// The growth shown is the gain of the next level: the sword's 38 + 7 gives the 45 of the
    /// second row, and its damage goes from 6 to 7.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Sword, 1, "38", "+7", "6", "+1", "150")]
    [InlineData(CharacterType.Sword, 2, "45", "+7", "7", "+1", "300")]
    [InlineData(CharacterType.Gaint, 3, "400", "+50", "80", "+10", "2300")]
    public void A_troop_row_shows_health_damage_their_growth_and_the_price(CharacterType type, int level, string health, string addHealth, string damage, string addDamage, string cost)
    {
        using var h = new UpgradeHost(d => d.characters[(int)type] = level);
        h.OpenUpgrades();
        var row = h.Upgrades.Troops[(int)type];

        Assert.Equal((health, addHealth, damage, addDamage, cost), (row.health!.Value, row.addHealth!.Value, row.damage!.Value, row.addDamage!.Value, row.cost!.Value));
        Assert.True(row.updateObject!.ActiveSelf);
        Assert.False(row.unlockTxt!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_troop_upgrade_pays_coins_and_the_row_moves_to_the_next_level()
    {
        using var h = new UpgradeHost(d => d.coin = 200);
        h.OpenUpgrades();
        var row = h.Upgrades.Troops[(int)CharacterType.Sword];
        h.Click(row.buyBtn!);

        // 200 coins less the 150 for level 1 leaves 50.
        Assert.Equal((2, 50), (UpgradeHost.Stored().characters[(int)CharacterType.Sword], UpgradeHost.Stored().coin));
        Assert.Equal(("45", "7", "300", "LEVEL 2"), (row.health!.Value, row.damage!.Value, row.cost!.Value, row.levelTxt!.Value));
        Assert.Equal(1, UpgradeHost.Plays("upgrade"));
    }

    [Fact]
    public void An_owned_hero_row_shows_its_values_and_upgrades_for_coins()
    {
        using var h = new UpgradeHost(d => (d.heroes[(int)HeroTypes.WhiteGhost], d.coin) = (1, 300));
        h.OpenUpgrades();
        var row = h.Upgrades.Heroes[(int)HeroTypes.WhiteGhost];
        Assert.Equal(("110", "+10", "12", "+2", "225"), (row.health!.Value, row.addHealth!.Value, row.damage!.Value, row.addDamage!.Value, row.cost!.Value));
        Assert.False(row.unlockbtn!.GameObject.ActiveSelf);

        h.Click(row.updatebtn!);
        // 300 - 225 leaves 75 coins; the row then shows 110 + 10 health, 12 + 2 damage and a
        // doubled price.
        Assert.Equal((2, 75), (UpgradeHost.Stored().heroes[(int)HeroTypes.WhiteGhost], UpgradeHost.Stored().coin));
        Assert.Equal(("120", "14", "450", "LEVEL 2"), (row.health!.Value, row.damage!.Value, row.cost!.Value, row.levelTxt!.Value));
        Assert.Equal(1, UpgradeHost.Plays("upgrade"));
    }

    [Fact]
    public void A_hero_bought_in_the_shop_turns_its_row_from_the_shop_button_into_the_upgrade()
    {
        using var h = new UpgradeHost();
        h.OpenUpgrades();
        var row = h.Upgrades.Heroes[(int)HeroTypes.WhiteGhost];
        Assert.Equal((true, false), (row.unlockbtn!.GameObject.ActiveSelf, row.updateObject!.ActiveSelf));
        // Not owned, the upgrade is refused even when called directly.
        row.buy();
        // Level 0 means not owned, so the refusal has to leave it at 0.
        Assert.Equal(0, h.Store.GetHeroLevel(HeroTypes.WhiteGhost));

        // On an unowned hero this button buys nothing itself; it opens the shop at the hero tab,
        // where the hero is paid for in gems.
        h.Click(row.unlockbtn);
        Assert.True(h.Shop.IsOpen);
        Assert.True(h.Shop.HeroTab.panel!.GameObject.ActiveSelf);
        var offer = h.Shop.HeroOffers[(int)HeroTypes.WhiteGhost];
        h.Click(offer.button!);

        Assert.Equal((1, 5), (h.Store.GetHeroLevel(HeroTypes.WhiteGhost), h.Store.GetGem()));
        // Once owned, the offer cannot be bought again and hides its price.
        Assert.Equal((false, false), (offer.button!.Interactable, offer.priceText!.GameObject.ActiveSelf));
        // The upgrade screen stayed open beneath the shop, so its row must have switched by itself
        // when the hero was bought.
        Assert.True(h.Upgrades.IsOpen);
        Assert.Equal((false, true), (row.unlockbtn.GameObject.ActiveSelf, row.updateObject.ActiveSelf));
        Assert.Equal(("110", "225"), (row.health!.Value, row.cost!.Value));
    }
}
