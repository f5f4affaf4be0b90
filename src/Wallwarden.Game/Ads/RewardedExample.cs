using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Ads;

/// <summary>
/// The scene's requester of rewarded ads: asks for an ad of a reward kind and pays the
/// reward once the ad was watched to the end. A button passed with the request stays off
/// until then, so a player cannot stack requests.
/// </summary>
public sealed class RewardedExample : Component
{
    public enum RewardType
    {
        Bank10 = 0,
        coin500 = 1,
    }

    private static readonly WorldLocal<RewardedExample?> s_instance = new();

    /// <summary>The latest requester created.</summary>
    public static RewardedExample? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>Placement name of each reward kind.</summary>
    public readonly Dictionary<RewardType, string> typeDic = new()
    {
        [RewardType.Bank10] = "Bank10",
        [RewardType.coin500] = "coin500",
    };

    public RewardType rewardType;

    /// <summary>The button that started the request, when one was passed.</summary>
    public Button? btn;

    // What pays a Bank10 reward: the bank hands it in with its request, so the ads never reach into the bank.
    private Action? _payBank;

    public string androidAdUnitId = "Rewarded_Android";
    public string iosAdUnitId = "Rewarded_iOS";
    private string _adUnitId = "";

    protected override void Awake()
    {
        Instance = this;
        _adUnitId = androidAdUnitId;
    }

    protected override IEnumerator? Start()
    {
        Log.Info("Loading Ad: " + _adUnitId);
        return null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The coin tab's ad button: the button stays off until the reward is paid.</summary>
    public void ShowRewarded(RewardType type, Button button)
    {
        btn = button;
        rewardType = type;
        button.Interactable = false;
        ShowAd();
    }

    /// <summary>The bank panel's request: <paramref name="pay"/> pays the bonus once the ad was watched to the end.</summary>
    public void ShowRewarded(RewardType type, Action pay)
    {
        rewardType = type;
        _payBank = pay;
        ShowAd();
    }

    public void ShowAd()
    {
        if (AdsManager.Instance is { } ads) ads.ShowRewardedADS(typeDic[rewardType], this);
        else Log.Warn("No ads manager; the ad request is dropped.");
    }

    /// <summary>Pays the reward of the request in progress; the ad was watched to the end.</summary>
    public void OnAdShowComplete()
    {
        switch (rewardType)
        {
            case RewardType.coin500:
                if (CoinManager.Instance is { } wallet)
                {
                    wallet.AddCoinandSave(500);
                    Toast.Instance?.Show("+500 COINS", Art.Palette.Gold);
                }
                else Log.Error("Ad reward of 500 coins lost: no wallet in this scene.");
                break;
            case RewardType.Bank10:
                if (_payBank is { } pay) pay();
                else Log.Warn("Bank ad reward: nothing asked to pay it.");
                break;
        }
        if (btn) btn!.Interactable = true;
    }

    /// <summary>
    /// The ad ended without a reward, or none was ready: the player is told why and the
    /// button is offered again (it stayed grey with no word before).
    /// </summary>
    public void OnAdNotShown(bool closedEarly)
    {
        Toast.Instance?.Show(closedEarly ? "AD CLOSED EARLY: NO REWARD" : "NO AD READY. TRY AGAIN SOON", Art.Palette.Coral);
        if (btn) btn!.Interactable = true;
    }
}
