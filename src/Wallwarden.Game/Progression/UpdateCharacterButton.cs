using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>Upgrades one troop type for coins: shows its health and damage, their growth per level, and the price.</summary>
public sealed class UpdateCharacterButton : Component
{
    public CharacterType characterType;
    public Text? health;
    public Text? addHealth;
    public Text? damage;
    public Text? addDamage;
    public Text? cost;
    public Text? unlockTxt;

    /// <summary>"LEVEL n": the level the troop fights at now.</summary>
    public Text? levelTxt;

    /// <summary>The values and the buy control, shown while the troop is unlocked.</summary>
    public GameObject? updateObject;

    /// <summary>The buy control.</summary>
    public Button? buyBtn;

    public bool isUnlock;


    protected override IEnumerator? Start()
    {
        if (buyBtn is not null) buyBtn.OnClick += buy;
        return Partner(static () => SaveSerial.Instance, s =>
        {
            s.ChangedWaveNumber += init;
            init();
        }, s => s.ChangedWaveNumber -= init).Wait();
    }

    protected override void OnEnable() => init();

    protected override void OnDestroy()
    {
        if (buyBtn is not null) buyBtn.OnClick -= buy;
    }

    /// <summary>The buy control's handler; the battle tutorial also calls it directly.</summary>
    public void buy()
    {
        if (!isUnlock || SaveSerial.Instance is not { } store || CoinManager.Instance is not { } wallet) return;
        var row = SaveSerial.GetCharacterData(characterType);
        if (!wallet.RemoveCoinandSave(UpgradePrices.Cost(row, store.GetCharacterLevel(characterType)))) return;
        store.AddCharacterLevel(characterType);
        AudioManager.instance?.play("upgrade");
        init();
    }

    public void init(object? sender, EventArgs args) => init();

    public void init()
    {
        if (SaveSerial.Instance is not { } store) return;
        CheckUnlock();
        var row = SaveSerial.GetCharacterData(characterType);
        var level = store.GetCharacterLevel(characterType);
        UpgradeLabels.Show(row, level, health, addHealth, damage, addDamage, cost, levelTxt);
    }

    public void CheckUnlock()
    {
        if (SaveSerial.Instance is not { } store) return;
        isUnlock = store.GetCharacterUnlock(characterType);
        unlockTxt?.GameObject.SetActive(!isUnlock);
        updateObject?.SetActive(isUnlock);
    }
}
