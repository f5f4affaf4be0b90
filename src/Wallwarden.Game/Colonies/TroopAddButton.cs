/*
 * Ties two buttons to the shared TroopManager, which keeps the counts and prices, while this
 * component only decides whether its type may be chosen. Start wires the clicks, then CheckUnlock
 * reads the save and hides the object of a locked type.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>The add and remove buttons of one troop type in the army panel.</summary>
public sealed class TroopAddButton : Component
{
    public CharacterType characterType;
    public Button? addButton;
    public Button? removeButton;
    public Image? image;
    /// <summary>
    /// Stays false until CheckUnlock has read the save, so taps before that change nothing.
    /// </summary>
    public bool isUnlock;

    /// <summary>Shows the type's level, which the price follows.</summary>
    public Text? levelTxt;

    protected override IEnumerator? Start()
    {
        if (addButton is not null) addButton.OnClick += AddTroop;
        if (removeButton is not null) removeButton.OnClick += RemoveTroop;
        return Deferred();
    }

    private IEnumerator Deferred()
    {
        // The save may not exist yet when Start runs; CheckUnlock would then return without
        // setting anything.
        if (!SaveSerial.Instance) yield return new WaitUntil(static () => SaveSerial.Instance);
        CheckUnlock();
    }

    protected override void OnDestroy()
    {
        if (addButton is not null) addButton.OnClick -= AddTroop;
        if (removeButton is not null) removeButton.OnClick -= RemoveTroop;
    }

    public void CheckUnlock()
    {
        if (SaveSerial.Instance is not { } store) return;
        isUnlock = store.GetCharacterUnlock(characterType);
        GameObject.SetActive(isUnlock);
        if (levelTxt is not null) levelTxt.Value = "LEVEL " + store.GetCharacterLevel(characterType).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void AddTroop()
    {
        // The sprite is used only when the type's first card is made; later adds just raise its
        // count.
        if (isUnlock) TroopManager.Instance?.AddTroop(characterType, image?.Sprite);
    }

    public void RemoveTroop()
    {
        if (isUnlock) TroopManager.Instance?.RemoveTroop(characterType);
    }
}
