namespace Wallwarden.Game.Platform;

/// <summary>
/// Rewarded video ads by placement name. Whatever serves them, a reward is reported only
/// for an ad watched to the end, once per watched ad, on the main thread.
/// </summary>
public interface IRewardedAds
{
    /// <summary>Raised when an ad was watched to the end and its reward is granted.</summary>
    event Action<AdPlacement>? RewardedVideoRewarded;

    /// <summary>Raised when an ad ended without its reward (closed early): the game can say so and offer the ad again.</summary>
    event Action<AdPlacement>? RewardedVideoClosed;

    /// <summary>Starts the service with the app's key and checks that it is set up; loads the first ad.</summary>
    void Init(string appKey);

    /// <summary>Checks the integration and writes what it finds to the log.</summary>
    void ValidateIntegration();

    /// <summary>Fetches the next ad, so one is ready when the player asks.</summary>
    void LoadRewardedVideo();

    /// <summary>An ad is loaded and none is playing.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>Plays an ad for the placement; does nothing when none is available.</summary>
    void ShowRewardedVideo(string placement);
}
