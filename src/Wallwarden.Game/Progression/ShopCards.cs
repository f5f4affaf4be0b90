/*
 * Builds the shop's offer cards and wires each to the component that sells it. The shop screen
 * makes a page per tab, then passes it to CoinOffers or HeroOffers, which walk their enum, lay out
 * a card per value and attach the offer component with its button and price text. Gem prices are
 * left blank here; the components fill them in through SetPrice. The enum value serves as the
 * card's column, so the values must run from 0 without gaps.
 */
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>The offer cards of the shop's two tabs: four side by side on each page.</summary>
internal static class ShopCards
{
    /// <summary>
    /// Four cards and three gaps fill the shop's 416-pixel view exactly: 4 * 98 + 3 * 8 = 416. A
    /// fifth card or a wider one would run past its right edge.
    /// </summary>
    private const float CardWidth = 98f;
    private const float CardHeight = 168f;
    private const float CardGap = 8f;
    /// <summary>
    /// Cards sit 6 pixels down, so the 12 extra pixels leave 6 above and 6 below.
    /// </summary>
    private const float PageHeight = CardHeight + 12f;

    /// <summary>
    /// Relative to the card and centred on it: 9 + 80 + 9 = 98.
    /// </summary>
    private static readonly RectF s_price = new(9, 128, 80, 26);

    /// <summary>
    /// Indexed by HeroTypes value, so the order must match the enum, and a hero added there without
    /// a name here makes HeroOffers throw.
    /// </summary>
    private static readonly string[] s_heroNames = ["WHITE GHOST", "BLUE GHOST", "WHITE REAPER", "BLUE REAPER"];

    /// <summary>A tab's page in the scroll view's content.</summary>
    public static UIGroup Page(ScrollView view, string name) => Ui.Group(view.Content, new RectF(0, 0, view.Rect.Width, PageHeight), name);

    public static IReadOnlyList<BuyCoin> CoinOffers(UIGroup page)
    {
        var offers = new List<BuyCoin>();
        // GetValues yields ascending values, so the ad comes first; ShopScreen.AdButton relies on
        // finding it at index 0.
        foreach (var type in Enum.GetValues<BuyCoin.btnType>())
        {
            var card = Card(page, (int)type, "Coins " + type);
            var ad = type == BuyCoin.btnType.ads;
            Ui.Image(card, new RectF(33, 14, 32, 32), Icons.Coin);
            if (ad) Ui.Image(card, new RectF(58, 38, 16, 16), Icons.Play);
            // BuyCoin.Coins gives 0 for the ad, so its promised amount comes from the shop screen
            // instead.
            var coins = ad ? ShopScreen.AdCoins : BuyCoin.Coins(type);
            Ui.Text(card, new RectF(0, 58, CardWidth, 14), coins.ToString(CultureInfo.InvariantCulture), 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
            Ui.Text(card, new RectF(0, 76, CardWidth, 10), "COINS", 1, Palette.Cream, TextAlign.TopCenter);
            // Bigger exchanges pay a tenth more coins per gem.
            var note = ad ? "FOR AN AD" : type == BuyCoin.btnType.gem1 ? "" : "+10% BONUS";
            Ui.Text(card, new RectF(0, 96, CardWidth, 10), note, 1, ad ? Palette.Ash : Palette.Lime, TextAlign.TopCenter);

            var offer = card.GameObject.AddComponent<BuyCoin>();
            offer.BtnType = type;
            (offer.button, offer.priceText) = PriceButton(card, ad ? null : Icons.GemSmall, "Buy " + type);
            // SetPrice returns early for the ad, so this text stays on the button.
            if (ad) offer.priceText.Value = ShopScreen.AdPriceText;
            offers.Add(offer);
        }
        return offers;
    }

    public static IReadOnlyList<BuyWithGemButton> HeroOffers(UIGroup page)
    {
        var offers = new List<BuyWithGemButton>();
        foreach (var type in Enum.GetValues<HeroTypes>())
        {
            var card = Card(page, (int)type, s_heroNames[(int)type]);
            // Twice the portrait's size: whole art pixels on the canvas.
            Ui.Image(card, new RectF(17, 10, Portraits.Size * 2, Portraits.Size * 2), Portraits.Hero(type));
            Ui.Text(card, new RectF(0, 84, CardWidth, 10), s_heroNames[(int)type], 1, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
            Ui.Text(card, new RectF(0, 96, CardWidth, 10), "HERO", 1, Palette.Ash, TextAlign.TopCenter);
            // What the gems buy: the hero's health and damage at its first level.
            var row = State.SaveSerial.GetHeroData(type);
            Ui.Image(card, new RectF(12, 109, 12, 12), Icons.HeartSmall);
            Ui.Text(card, new RectF(26, 110, 26, 10), UpgradePrices.Health(row, 1).ToString(CultureInfo.InvariantCulture), 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
            Ui.Image(card, new RectF(50, 106, 16, 16), Icons.Sword);
            Ui.Text(card, new RectF(66, 110, 28, 10), UpgradePrices.Damage(row, 1).ToString(CultureInfo.InvariantCulture), 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);
            var offer = card.GameObject.AddComponent<BuyWithGemButton>();
            offer.itemtype = type;
            (offer.button, offer.priceText) = PriceButton(card, Icons.GemSmall, "Buy " + type);
            // Placed on the button rather than on the price text, because SetPrice deactivates the
            // price of an owned hero and would hide a mark nested in it.
            var owned = Ui.Text(offer.button, new RectF(0, -1, s_price.Width, s_price.Height), "OWNED", 1, Palette.Lime, TextAlign.MiddleCenter, TextEffect.Shadow);
            offer.ownedMark = owned.GameObject;
            // Hidden until SetPrice finds the hero owned.
            owned.GameObject.SetActive(false);
            offers.Add(offer);
        }
        return offers;
    }

    private static Panel Card(UIGroup page, int index, string name)
    {
        // Each column starts 106 pixels after the last: index 3 begins at 318 and ends at 416.
        var card = Ui.Panel(page, new RectF(index * (CardWidth + CardGap), 6, CardWidth, CardHeight));
        card.GameObject.Name = name;
        return card;
    }

    private static (Button Button, Text Price) PriceButton(Panel card, Sprite? currency, string name)
    {
        var button = Ui.Button(card, s_price, "", style: UiSkin.Current.ButtonAccent);
        button.GameObject.Name = name;
        Text price;
        if (currency is null)
        {
            // With no currency icon the price is centred across the button, 2 pixels in from
            // either side.
            price = Ui.Text(button, new RectF(2, -1, s_price.Width - 4, s_price.Height), "", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
        }
        else
        {
            // Starting at 36 leaves room for the icon, whose offset of -16 puts it at 20 to 32 on
            // the button, 4 pixels before the digits.
            price = Ui.Text(button, new RectF(36, -1, s_price.Width - 40, s_price.Height), "", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
            // Under the price, so an owned hero's card hides both.
            Ui.Image(price, new RectF(-16, 8, 12, 12), currency);
        }
        button.Label = price;
        return (button, price);
    }
}
