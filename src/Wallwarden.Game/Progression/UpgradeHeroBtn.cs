using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// Upgrades one hero for coins. A hero not yet owned shows a button to the shop's hero tab
/// instead, where heroes are bought with gems; the purchase there turns this into the upgrade.
/// </summary>
public sealed class UpgradeHeroBtn : Component
{
    public HeroTypes characterType;
    public Text? health;
    public Text? addHealth;
    public Text? damage;
    public Text? addDamage;
    public Text? cost;

    /// <summary>"LEVEL n" of an owned hero.</summary>
    public Text? levelTxt;

    /// <summary>Shown while the hero is not owned; leads to the shop.</summary>
    public Button? unlockbtn;

    /// <summary>The values and the upgrade button, shown while the hero is owned.</summary>
    public GameObject? updateObject;

    public Button? updatebtn;

    /// <summary>Whether the hero is owned.</summary>
    public bool isUnlock;


    protected override IEnumerator? Start()
    {
        if (unlockbtn is not null) unlockbtn.OnClick += OpenShop;
        if (updatebtn is not null) updatebtn.OnClick += buy;
        // Shown again, the row catches up on what changed while it was hidden.
        return Partner(static () => SaveSerial.Instance, s =>
        {
            s.ChangedHeroLevel += init;
            init();
        }, s => s.ChangedHeroLevel -= init).Wait();
    }

    protected override void OnDestroy()
    {
        if (unlockbtn is not null) unlockbtn.OnClick -= OpenShop;
        if (updatebtn is not null) updatebtn.OnClick -= buy;
    }

    private static void OpenShop() => Selection.Instance?.Open(Selection.Types.heroes);

    /// <summary>The upgrade button's handler: nothing while the hero is not owned.</summary>
    public void buy()
    {
        if (SaveSerial.Instance is not { } store || CoinManager.Instance is not { } wallet) return;
        CheckUnlock();
        if (!isUnlock) return;
        var row = SaveSerial.GetHeroData(characterType);
        if (!wallet.RemoveCoinandSave(UpgradePrices.Cost(row, store.GetHeroLevel(characterType)))) return;
        store.AddHeroLevel(characterType);
        AudioManager.instance?.play("upgrade");
        init();
    }

    public void init(object? sender, EventArgs args) => init();

    public void init()
    {
        if (SaveSerial.Instance is not { } store) return;
        CheckUnlock();
        UpgradeLabels.Show(SaveSerial.GetHeroData(characterType), store.GetHeroLevel(characterType), health, addHealth, damage, addDamage, cost, levelTxt);
    }

    public void CheckUnlock()
    {
        if (SaveSerial.Instance is not { } store) return;
        isUnlock = store.GetHeroLevel(characterType) > 0;
        unlockbtn?.GameObject.SetActive(!isUnlock);
        updateObject?.SetActive(isUnlock);
    }
}
