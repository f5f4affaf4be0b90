/*
 * Sends one troop type from the army held by InvadeManager onto the field, a group per press, with
 * a cooldown between presses. Start fixes the type's starting number in count; after that the
 * number left is read afresh from InvadeManager, where RemoveTroop lowers it. Update runs the
 * cooldown and re-enables the button once it has ended, if troops remain.
 */
using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// Deploys one troop type of the invading army five at a time, then cools down behind a
/// radial veil. Types the army does not hold have no button.
/// </summary>
public sealed class InvadeSpwnBtn : Component
{
    public Button? button;
    public Text? countText;
    public Image? waitImage;
    public float waitTimeInit = 3f;
    public CharacterType characterType;
    public float waitTime;
    public int count;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += BtnClick;
        SetInitState();
        ShowCount();
        return null;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= BtnClick;
    }

    protected override void Update() => waitImageUpdate();

    private static int Left(CharacterType t) => InvadeManager.Instance?.GetTroopCount(t) ?? 0;

    public void SetInitState()
    {
        if (button is not null) button.Interactable = false;
        if (waitImage is not null) waitImage.FillAmount = 0;
        waitTime = 0;
        // Left gives 0 without an InvadeManager, so its Awake must have run by now or the button
        // hides itself.
        count = Left(characterType);
        GameObject.SetActive(count > 0);
    }

    public void waitImageUpdate()
    {
        if (waitTime > 0)
        {
            // The clamp stops the countdown at exactly 0; with 1.5 of 3 seconds left the veil is
            // half full. The button comes back one update after 0 is reached.
            waitTime = Math.Clamp(waitTime - Time.DeltaTime, 0f, waitTimeInit);
            if (waitImage is not null) waitImage.FillAmount = waitTime / waitTimeInit;
            if (button is not null) button.Interactable = false;
            return;
        }
        checkAvailable();
    }

    public void checkAvailable()
    {
        if (button is not null) button.Interactable = Left(characterType) > 0;
    }

    public void BtnClick()
    {
        if (Left(characterType) > 0 && SpawnManager.instance is { } spawn && InvadeManager.Instance is { } army)
        {
            // The army fights at the levels the player has bought for each type.
            var level = spawn.GetLevel(characterType);
            for (var i = 0; i < ArmyRules.Group; i++) spawn.Spawn(characterType, false, level);
            army.RemoveTroop(characterType);
            waitTime = waitTimeInit;
            // Disables the button right away rather than at the next Update.
            waitImageUpdate();
        }
        ShowCount();
    }

    private void ShowCount()
    {
        // Deployed out of the starting total: 20 at the start with 15 left shows "5/20".
        if (countText is not null) countText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count - Left(characterType), count);
    }
}
