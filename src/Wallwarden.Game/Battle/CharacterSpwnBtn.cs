using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// One troop type's button: spends its mana price, sends the troop onto the field at the
/// player's saved level, then cools down behind a radial veil. It can be pressed only when
/// the cooldown is over and the pool holds the price.
/// </summary>
public sealed class CharacterSpwnBtn : Component
{
    public Button? button;
    public Text? costText;
    public Image? waitImage;
    public float waitTimeInit;
    public int Price;
    public CharacterType characterType;
    public float waitTime;
    public float waitTimeWithSkill;
    public bool isUnlock;

    private SaveSerial? _store;
    private bool _clickAttached;

    protected override IEnumerator? Start()
    {
        CheckUnlock();
        if (button is not null && !_clickAttached)
        {
            button.OnClick += BtnClick;
            _clickAttached = true;
        }
        SetInitState();
        if (costText is not null) costText.Value = string.Format("{0} MP", Price);
        // A hidden button runs no routine, so it listens for the next wave straight away.
        if (!GameObject.ActiveInHierarchy)
        {
            Subscribe();
            return null;
        }
        return DeferredStart();
    }

    private IEnumerator DeferredStart()
    {
        if (!SaveSerial.Instance) yield return new WaitUntil(static () => SaveSerial.Instance);
        Subscribe();
        CheckUnlock();
    }

    private void Subscribe()
    {
        if (_store is not null || SaveSerial.Instance is not { } store) return;
        _store = store;
        _store.ChangedWaveNumber += init;
    }

    protected override void OnEnable() => SetInitState();

    protected override void OnDestroy()
    {
        if (_store) _store!.ChangedWaveNumber -= init;
        _store = null;
        if (button is not null && _clickAttached) button.OnClick -= BtnClick;
    }

    protected override void Update() => waitImageUpdate();

    /// <summary>Buys the troop: nothing happens while it is locked or the pool lacks its price.</summary>
    public void BtnClick()
    {
        if (!isUnlock || SpawnManager.instance is not { } spawn) return;
        if (MPManager.instance is not { } mp || !mp.GetMpAndRemove(Price)) return;
        var level = spawn.GetLevel(characterType);
        if (GameManager.instance is { isMul: true }) spawn.SpawnMul(characterType, false, level);
        else spawn.Spawn(characterType, false, level);
        var skill = SaveSerial.Instance?.GetSkillLevel(Skilltype.UnitCoolDown) ?? 0;
        waitTime = waitTimeWithSkill = ManaRules.WithCooldownSkill(waitTimeInit, skill);
        waitImageUpdate();
    }

    public void CheckUnlock()
    {
        if (SaveSerial.Instance is not { } store) return;
        isUnlock = store.GetCharacterUnlock(characterType);
        GameObject.SetActive(isUnlock);
    }

    public void checkAvailable()
    {
        if (button is not null) button.Interactable = MPManager.instance is { } mp && mp.currentMP >= Price;
    }

    /// <summary>Not usable, no veil, no cooldown: how the button waits for the first mana.</summary>
    public void SetInitState()
    {
        if (button is not null) button.Interactable = false;
        if (waitImage is not null) waitImage.FillAmount = 0;
        waitTime = 0;
    }

    public void waitImageUpdate()
    {
        if (waitTime > 0)
        {
            waitTime = Math.Clamp(waitTime - Time.DeltaTime, 0f, waitTimeWithSkill);
            if (waitImage is not null) waitImage.FillAmount = waitTime / waitTimeWithSkill;
            if (button is not null) button.Interactable = false;
            return;
        }
        checkAvailable();
    }

    public void init(object? sender, EventArgs e) => CheckUnlock();
}
