using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// One offer of the shop's coin tab: gems exchanged for coins, or coins for watching an ad.
/// The ad offer's click belongs to the rewarded-ad component on the same object.
/// </summary>
public sealed class BuyCoin : Component
{
    public enum btnType
    {
        ads = 0,
        gem1 = 1,
        gem2 = 2,
        gem3 = 3,
    }

    public btnType BtnType;
    public Text? priceText;
    public Button? button;

    /// <summary>Gems paid.</summary>
    public int cost;

    protected override IEnumerator? Start()
    {
        SetPrice();
        if (button is not null && BtnType != btnType.ads) button.OnClick += Buy;
        return null;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= Buy;
    }

    /// <summary>Gems paid for each exchange, by <see cref="btnType"/> value.</summary>
    public static int Gems(btnType type) => type switch
    {
        btnType.gem1 => 5,
        btnType.gem2 => 50,
        btnType.gem3 => 500,
        _ => 0,
    };

    /// <summary>Coins of an offer; the ad's are paid by the rewarded-ad flow, not here.</summary>
    public int GetCoinAmount() => Coins(BtnType);

    /// <summary>Coins of each offer; a value outside the table gives the smallest exchange's.</summary>
    public static int Coins(btnType type) => type switch
    {
        btnType.ads => 0,
        btnType.gem2 => 11000,
        btnType.gem3 => 110000,
        _ => 1000,
    };

    /// <summary>The gem offers take their price from the table; the ad keeps the text set on it.</summary>
    public void SetPrice()
    {
        if (BtnType == btnType.ads) return;
        cost = Gems(BtnType);
        if (priceText is not null) priceText.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Exchanges gems for coins; too few gems bring the wallet's message and nothing else.</summary>
    public void Buy()
    {
        if (BtnType == btnType.ads || CoinManager.Instance is not { } wallet) return;
        if (!wallet.RemoveGemandSave(cost)) return;
        wallet.AddCoinandSave(GetCoinAmount());
    }
}
