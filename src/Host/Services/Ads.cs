namespace CoilArena.Host;

public enum AdsMode
{
    /// <summary>Every advertisement available and watched to the end.</summary>
    Ready,
    /// <summary>Nothing available.</summary>
    None,
    /// <summary>Every show fails.</summary>
    Fail,
    /// <summary>Rewarded videos are closed before the reward.</summary>
    Close,
}

public enum AdKind { Interstitial, RewardedVideo }

/// <summary>An advertisement on screen: the desktop draws it over everything with a countdown and a close button.</summary>
public sealed class AdOverlay
{
    internal AdOverlay(AdKind kind, float seconds)
    {
        Kind = kind;
        SecondsLeft = seconds;
        Duration = seconds;
    }

    public AdKind Kind { get; }
    public float Duration { get; }
    public float SecondsLeft { get; internal set; }
    public bool CanClose => SecondsLeft <= 0;
    internal bool CloseRequested;

    /// <summary>The close button; it works once the countdown is over.</summary>
    public void Close()
    {
        if (CanClose) CloseRequested = true;
    }
}

/// <summary>An advertising mediation service: interstitials and rewarded videos, outcomes as callbacks.</summary>
public interface IAdsService
{
    bool IsInterstitialReady { get; }
    bool IsRewardedVideoAvailable { get; }
    void ValidateIntegration();
    void LoadInterstitial();
    void ShowInterstitial();
    void ShowRewardedVideo();
    void OnApplicationPause(bool paused);

    event Action<string>? InterstitialLoadFailed;
    event Action<string>? InterstitialShowFailed;
    event Action? InterstitialShowSucceeded;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action? RewardedVideoOpened;
    event Action<string>? RewardedVideoClicked;
    event Action? RewardedVideoClosed;
    event Action<string>? RewardedVideoRewarded;
    event Action<string>? RewardedVideoShowFailed;
}

/// <summary>
/// A built-in advertising simulator. An advertisement runs its countdown on real (unscaled) time, since the
/// game is paused meanwhile; it closes by itself when <see cref="AutoClose"/> is set (headless runs and the
/// bot), else through the overlay's close button. Every callback arrives on the main thread, from
/// <see cref="Update"/>, which the engine's owner calls once per frame.
/// </summary>
public sealed class AdsSimulator : IAdsService
{
    private readonly Queue<Action> mPending = new();
    private bool mInterstitialLoaded;

    public AdsSimulator(AdsMode mode = AdsMode.Ready) => Mode = mode;

    public AdsMode Mode { get; set; }
    public float AdSeconds { get; set; } = 3f;
    public bool AutoClose { get; set; } = true;
    public bool Paused { get; private set; }
    public AdOverlay? Current { get; private set; }
    public int ValidateCount { get; private set; }
    public int LoadRequests { get; private set; }

    public bool IsInterstitialReady => Mode != AdsMode.None && mInterstitialLoaded && Current == null;
    public bool IsRewardedVideoAvailable => Mode != AdsMode.None && Current == null;

    public event Action<string>? InterstitialLoadFailed;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action<string>? RewardedVideoClicked;
    public event Action? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;

    public void ValidateIntegration()
    {
        ValidateCount++;
        Log.Info($"Advertising simulator ready (mode {Mode.ToString().ToLowerInvariant()}).");
    }

    public void LoadInterstitial()
    {
        LoadRequests++;
        if (Mode == AdsMode.None)
        {
            mPending.Enqueue(() => InterstitialLoadFailed?.Invoke("No fill"));
            return;
        }
        mInterstitialLoaded = true;
    }

    public void ShowInterstitial()
    {
        if (Current != null) return;
        if (Mode == AdsMode.Fail)
        {
            mPending.Enqueue(() => InterstitialShowFailed?.Invoke("Simulated show failure"));
            return;
        }
        if (!IsInterstitialReady)
        {
            mPending.Enqueue(() => InterstitialShowFailed?.Invoke("No interstitial loaded"));
            return;
        }
        mInterstitialLoaded = false;
        Current = new AdOverlay(AdKind.Interstitial, AdSeconds);
        mPending.Enqueue(() => InterstitialOpened?.Invoke());
    }

    public void ShowRewardedVideo()
    {
        if (Current != null) return;
        if (Mode == AdsMode.Fail || Mode == AdsMode.None)
        {
            mPending.Enqueue(() => RewardedVideoShowFailed?.Invoke(Mode == AdsMode.None ? "No fill" : "Simulated show failure"));
            return;
        }
        Current = new AdOverlay(AdKind.RewardedVideo, AdSeconds);
        mPending.Enqueue(() => RewardedVideoOpened?.Invoke());
    }

    public void OnApplicationPause(bool paused) => Paused = paused;

    /// <summary>A click on the advertisement on screen.</summary>
    public void Click()
    {
        var ad = Current;
        if (ad == null) return;
        if (ad.Kind == AdKind.Interstitial) mPending.Enqueue(() => InterstitialClicked?.Invoke());
        else mPending.Enqueue(() => RewardedVideoClicked?.Invoke("DefaultRewardedVideo"));
    }

    /// <summary>Advances the advertisement on screen and delivers due callbacks; main thread, once per frame.</summary>
    public void Update(float unscaledDelta)
    {
        var ad = Current;
        if (ad != null)
        {
            // In close mode the viewer leaves a rewarded video halfway.
            if (Mode == AdsMode.Close && ad.Kind == AdKind.RewardedVideo && ad.SecondsLeft <= ad.Duration / 2)
            {
                Finish(ad, rewarded: false);
            }
            else
            {
                ad.SecondsLeft = MathF.Max(0, ad.SecondsLeft - unscaledDelta);
                if (ad.CloseRequested || (AutoClose && ad.CanClose)) Finish(ad, rewarded: true);
            }
        }
        while (mPending.Count > 0) mPending.Dequeue()();
    }

    private void Finish(AdOverlay ad, bool rewarded)
    {
        Current = null;
        if (ad.Kind == AdKind.Interstitial)
        {
            mPending.Enqueue(() => InterstitialShowSucceeded?.Invoke());
            mPending.Enqueue(() => InterstitialClosed?.Invoke());
        }
        else
        {
            if (rewarded) mPending.Enqueue(() => RewardedVideoRewarded?.Invoke("DefaultRewardedVideo"));
            mPending.Enqueue(() => RewardedVideoClosed?.Invoke());
        }
    }
}
