namespace CoilArena.Host.Services;

/// <summary>
/// An advertising mediation service: interstitials (load, then show) and rewarded videos (shown when available).
/// Callbacks arrive on the main thread from <see cref="Update"/>, which the host calls at the start of each frame.
/// </summary>
public interface IAdsService
{
    bool IsInterstitialReady { get; }
    void LoadInterstitial();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo();

    void ValidateIntegration();
    void OnApplicationPause(bool paused);

    /// <summary>The advertisement on screen, for the window to draw; none when nothing shows (or the service draws itself).</summary>
    AdOverlay? Current { get; }

    /// <summary>Advances the service by a frame of real time and delivers its callbacks.</summary>
    void Update(float unscaledDelta);

    event Action<AdError>? InterstitialLoadFailed;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialShowSucceeded;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action? RewardedVideoOpened;
    event Action<string>? RewardedVideoClicked;
    event Action? RewardedVideoClosed;
    event Action<string>? RewardedVideoRewarded;
    event Action<AdError>? RewardedVideoShowFailed;
}
