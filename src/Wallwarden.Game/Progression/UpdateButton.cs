using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// Upgrades one building or limit: the wall and the archers for coins, the bank and the army
/// size for gems. Shows the level and the price of the next step.
/// </summary>
public sealed class UpdateButton : Component
{
    public Text? levelTxt;
    public Text? costTxt;
    public BtnType type;
    public Button? btn;

    protected override IEnumerator? Start()
    {
        if (btn is not null) btn.OnClick += Buy;
        return Init();
    }

    private IEnumerator Init()
    {
        if (!SaveSerial.Instance) yield return new WaitUntil(static () => SaveSerial.Instance);
        init();
    }

    protected override void OnDestroy()
    {
        if (btn is not null) btn.OnClick -= Buy;
    }

    /// <summary>The click handler; the battle tutorial also calls it directly, past the button.</summary>
    public void Buy()
    {
        if (SaveSerial.Instance is not { } store || CoinManager.Instance is not { } wallet) return;
        var value = Value(store);
        // The greyed button stops clicks at the limit; only a call from past it is refused here.
        if (type == BtnType.Army && value > UpgradePrices.ArmyLimit) return;
        var price = UpgradePrices.Building(type, value);
        var paid = UpgradePrices.PaidInGems(type) ? wallet.RemoveGemandSave(price) : wallet.RemoveCoinandSave(price);
        if (!paid) return;
        switch (type)
        {
            case BtnType.wall: store.AddWallLevel(); break;
            case BtnType.archer: store.AddArcherLevel(); break;
            case BtnType.bank: store.AddBankLevel(); break;
            default: store.AddMaxTroop(); break;
        }
        AudioManager.instance?.play("upgrade");
        init();
    }

    /// <summary>Shows the level and the next price from the store.</summary>
    public void init()
    {
        if (SaveSerial.Instance is not { } store) return;
        var value = Value(store);
        if (levelTxt is not null) levelTxt.Value = UpgradePrices.ShownLevel(type, value).ToString(CultureInfo.InvariantCulture);
        if (costTxt is not null) costTxt.Value = UpgradePrices.Building(type, value).ToString(CultureInfo.InvariantCulture);
        if (type == BtnType.Army && btn is not null) btn.Interactable = value < UpgradePrices.ArmyLimit;
    }

    private int Value(SaveSerial store) => type switch
    {
        BtnType.wall => store.GetWallLevel(),
        BtnType.archer => store.GetArcherLevel(),
        BtnType.bank => store.GetBankLevel(),
        _ => store.GetMaxTroop(),
    };
}
