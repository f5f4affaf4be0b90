/*
 * Subscribes to the button, then waits for the save store before drawing the badge. A click opens
 * the page, pays if the store's flag for this type is not 1, and redraws the badge from that same
 * flag.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>A button that opens an outside page and pays 10 gems the first time; its badge shows until then.</summary>
public sealed class Reward : Component
{
    public RewardType type;
    public Button? button;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += Click;
        return Init();
    }

    private IEnumerator Init()
    {
        yield return new WaitUntil(static () => SaveSerial.Instance);
        RefreshBadge();
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= Click;
    }

    public void Click()
    {
        var settings = GameSettings.Current;
        Application.OpenURL(type == RewardType.rate ? settings.RatePageUrl : settings.ChannelPageUrl);
        var store = SaveSerial.Instance;
        // The page is already open here; with no store the flag stays unset, so a later click can
        // still pay.
        if (store is null) return;
        if (store.GetRewardType((int)type) != 1)
        {
            CoinManager.Instance?.AddGem(10);
            store.SetRewardType((int)type, 1);
        }
        RefreshBadge();
    }

    private void RefreshBadge()
    {
        var owner = button is not null ? button.GameObject.Transform : Transform;
        // The badge is the owner's second child, so GetChild(1) below needs at least two.
        if (owner.ChildCount < 2 || SaveSerial.Instance is not { } store) return;
        owner.GetChild(1).GameObject.SetActive(store.GetRewardType((int)type) != 1);
    }
}
