using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>A hero offer of the shop: its gem price while not owned, inactive once owned.</summary>
public sealed class BuyWithGemButton : Component
{
    public HeroTypes itemtype;
    public Text? priceText;
    public Button? button;

    /// <summary>Shown in place of the price once the hero is owned.</summary>
    public GameObject? ownedMark;

    protected override IEnumerator? Start()
    {
        SetPrice();
        if (button is not null) button.OnClick += Buy;
        return null;
    }

    // The hero may have been bought elsewhere while the tab was hidden.
    protected override void OnEnable() => SetPrice();

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= Buy;
    }

    public void SetPrice()
    {
        if (SaveSerial.Instance is not { } store) return;
        var owned = store.GetHeroLevel(itemtype) > 0;
        if (!owned && priceText is not null) priceText.Value = SaveSerial.GetHeroUnlockLevel(itemtype).ToString(CultureInfo.InvariantCulture);
        priceText?.GameObject.SetActive(!owned);
        ownedMark?.SetActive(owned);
        if (button is not null) button.Interactable = !owned;
    }

    /// <summary>Buys the hero through the hero manager, which pays the gems and fields it at level 1.</summary>
    public void Buy()
    {
        HeroManager.Instance?.Buy(itemtype);
        SetPrice();
    }
}
