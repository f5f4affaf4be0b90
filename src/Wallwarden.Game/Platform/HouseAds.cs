using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Rewarded ads on the desktop, which has no ad network: a full-screen house ad for the game
/// itself that plays for <see cref="seconds"/> of real time (pause and game speed do not
/// touch it) with a countdown and a close button. Only an ad that runs to the end reports
/// its reward, once; closing it early reports nothing. The next ad is ready at once.
/// </summary>
public sealed class HouseAds : Component, IRewardedAds
{
    /// <summary>The full-screen ad, hidden between ads.</summary>
    public GameObject? panel;

    /// <summary>"REWARD IN 5" and so on; set only when the whole second changes.</summary>
    public Text? countdown;

    /// <summary>How much of the ad has played.</summary>
    public Slider? bar;

    public Button? closeButton;

    /// <summary>Lines the ad cycles through, two seconds each.</summary>
    public Text? headline;

    public string[] headlines = [];

    /// <summary>Length of one ad in seconds of real time (the setting <c>adSeconds</c>).</summary>
    public float seconds = 5f;

    private bool _initialised;
    private bool _loaded;
    private bool _playing;
    private string _placement = "";
    private double _startedAt;
    private int _shownSecond = -1;

    public event Action<AdPlacement>? RewardedVideoRewarded;

    public event Action<AdPlacement>? RewardedVideoClosed;

    public bool IsRewardedVideoAvailable => _initialised && _loaded && !_playing;

    /// <summary>An ad is on screen.</summary>
    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        if (closeButton is not null) closeButton.OnClick += Close;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (closeButton is not null) closeButton.OnClick -= Close;
    }

    public void Init(string appKey)
    {
        if (string.IsNullOrEmpty(appKey))
        {
            Log.Error("House ads: no app key; rewarded ads are off.");
            return;
        }
        _initialised = true;
        Log.Info($"House ads started for app '{appKey}'.");
        LoadRewardedVideo();
    }

    public void ValidateIntegration()
    {
        if (panel is null || countdown is null || closeButton is null) Log.Error("House ads: the ad panel is incomplete; no ad can play.");
        else if (seconds <= 0f) Log.Error($"House ads: an ad of {seconds} s cannot play.");
        else Log.Info($"House ads: panel ready, {seconds} s per ad.");
    }

    public void LoadRewardedVideo()
    {
        if (!_initialised) return;
        // Our own ad is drawn in code, so it is ready as soon as the panel is there.
        _loaded = panel is not null && countdown is not null && closeButton is not null && seconds > 0f;
    }

    public void ShowRewardedVideo(string placement)
    {
        if (!IsRewardedVideoAvailable)
        {
            Log.Warn($"House ads: no ad ready for '{placement}'.");
            return;
        }
        _playing = true;
        _loaded = false;
        _placement = placement;
        _startedAt = Time.UnscaledTimeAsDouble;
        _shownSecond = -1;
        panel!.SetActive(true);
        Refresh(0.0);
        Log.Info($"House ad playing for '{placement}'.");
    }

    protected override void Update()
    {
        if (!_playing) return;
        var played = Time.UnscaledTimeAsDouble - _startedAt;
        if (played + 1e-6 >= seconds) Finish();
        else Refresh(played);
    }

    private void Refresh(double played)
    {
        if (bar is not null) bar.NormalizedValue = (float)(played / seconds);
        var second = (int)played;
        if (second == _shownSecond) return;
        _shownSecond = second;
        countdown!.Value = $"REWARD IN {(int)Math.Ceiling(seconds - second)}";
        if (headline is not null && headlines.Length > 0) headline.Value = headlines[second / 2 % headlines.Length];
    }

    private void Finish()
    {
        _playing = false;
        panel!.SetActive(false);
        LoadRewardedVideo();
        Log.Info($"House ad for '{_placement}' watched to the end.");
        // The game pays by placement; the amount is what the network would report.
        RewardedVideoRewarded?.Invoke(new AdPlacement(_placement, "reward", 1));
    }

    private void Close()
    {
        if (!_playing) return;
        _playing = false;
        panel!.SetActive(false);
        LoadRewardedVideo();
        Log.Info($"House ad for '{_placement}' closed early; no reward.");
        RewardedVideoClosed?.Invoke(new AdPlacement(_placement, "reward", 0));
    }
}
