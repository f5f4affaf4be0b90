using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Routines;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Ads;

/// <summary>
/// The front to the rewarded-ad service. One manager lives from the first scene that holds
/// one until the game ends; copies in later scenes destroy themselves. It remembers which
/// requester asked last and hands it the reward when the service reports a watched ad.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The ad account's app key.</summary>
    public const string AppKey = "wallwarden-house";

    private bool _duplicate;
    private bool _listening;

    private static readonly WorldLocal<AdsManager?> s_instance = new();

    public static AdsManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The ad service, set by the scene builder before the manager wakes.</summary>
    public IRewardedAds? ads;

    /// <summary>The requester whose ad is in progress.</summary>
    public RewardedExample? temp;

    /// <summary>When the player last watched an ad, in minutes, as the record keeps it.</summary>
    public double lastAdShowTime;

    private bool _readRecord;

    protected override void Awake()
    {
        if (Instance)
        {
            _duplicate = true;
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        ReadRecord();
    }

    protected override void OnEnable()
    {
        if (_duplicate || ads is null || _listening) return;
        ads.RewardedVideoRewarded += Rewarded;
        ads.RewardedVideoClosed += Closed;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        ads!.RewardedVideoRewarded -= Rewarded;
        ads.RewardedVideoClosed -= Closed;
        _listening = false;
    }

    protected override IEnumerator? Start() => _duplicate ? null : Starting();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows an ad for the placement when one is ready; otherwise nothing shows and nothing is paid.</summary>
    public void ShowRewardedADS(string name, RewardedExample rewarded)
    {
        temp = rewarded;
        if (ads is { IsRewardedVideoAvailable: true }) ads.ShowRewardedVideo(name);
        else
        {
            Log.Info($"No rewarded video available for '{name}'.");
            rewarded.OnAdNotShown(closedEarly: false);
        }
    }

    private IEnumerator Starting()
    {
        Log.Info("Ads manager starting.");
        if (ads is null)
        {
            Log.Error("Ads manager has no ad service; rewarded ads are off.");
            yield break;
        }
        ads.ValidateIntegration();
        ads.Init(AppKey);
        if (!SaveSerial.Instance) yield return new WaitUntil(() => SaveSerial.Instance);
        ReadRecord();
    }

    private void ReadRecord()
    {
        if (_readRecord || !SaveSerial.Instance) return;
        lastAdShowTime = SaveSerial.Instance!.GetAdLastTime();
        _readRecord = true;
    }

    private void Closed(AdPlacement placement)
    {
        if (temp) temp!.OnAdNotShown(closedEarly: true);
    }

    private void Rewarded(AdPlacement placement)
    {
        Log.Info($"Ad reward for '{placement.PlacementName}': {placement.RewardAmount} {placement.RewardName}.");
        if (temp) temp!.OnAdShowComplete();
    }
}
