namespace CoilArena.Host;

/// <summary>How the built-in advertising simulator behaves.</summary>
public enum AdsMode
{
    /// <summary>Every advertisement is available and watched to the end.</summary>
    Ready = 0,

    /// <summary>Nothing is available: interstitial loads fail for lack of fill, rewarded videos are unavailable.</summary>
    None = 1,

    /// <summary>Everything looks available, but every show fails.</summary>
    Fail = 2,

    /// <summary>Rewarded videos are closed by the viewer before the reward; interstitials run normally.</summary>
    Close = 3,
}

public enum AdKind { Interstitial = 0, RewardedVideo = 1 }

/// <summary>An advertising failure as the service reports it.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}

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

/// <summary>An advertisement on screen: a countdown, then a close button.</summary>
public sealed class AdOverlay
{
    private readonly AdsSimulator mOwner;

    internal AdOverlay(AdsSimulator owner, AdKind kind, float seconds)
    {
        mOwner = owner;
        Kind = kind;
        SecondsLeft = seconds;
    }

    public AdKind Kind { get; }
    public float SecondsLeft { get; internal set; }
    public bool CanClose => SecondsLeft <= 0f;
    public bool IsClosed { get; internal set; }

    /// <summary>The close button: closes the advertisement once its countdown has run out; ignored before.</summary>
    public void Close()
    {
        if (CanClose && !IsClosed) mOwner.Finish(this, watched: true);
    }

    /// <summary>A click on the advertisement itself.</summary>
    public void Click() => mOwner.Clicked(this);
}

/// <summary>
/// The built-in advertising service: shows interstitials and rewarded videos as an overlay with a countdown of
/// <see cref="AdSeconds"/> of real time (the game is paused meanwhile). With <see cref="AutoClose"/> (headless) the
/// advertisement closes itself when the countdown ends; otherwise it waits for <see cref="AdOverlay.Close"/>.
/// A full interstitial reports opened, show succeeded, closed; a full rewarded video opened, rewarded, closed.
/// Interstitials must be loaded before each show; a failed show keeps the loaded one.
/// </summary>
public sealed class AdsSimulator : IAdsService
{
    public const string Placement = "DefaultRewardedVideo";

    private enum Callback
    {
        LoadDone, InterstitialLoadFailed, InterstitialShowFailed, InterstitialShowSucceeded, InterstitialClicked,
        InterstitialOpened, InterstitialClosed, RewardedOpened, RewardedClicked, RewardedClosed, Rewarded, RewardedShowFailed,
    }

    private readonly List<(Callback What, AdError Error)> mQueue = new();
    private bool mLoaded;
    private bool mLoading;
    private bool mPaused;
    private AdOverlay? mCurrent;
    private float mSeconds = 3f;

    public AdsSimulator(AdsMode mode = AdsMode.Ready) => Mode = mode;

    public AdsMode Mode { get; set; }

    /// <summary>Close advertisements by themselves when their countdown ends (headless); windowed runs wait for the close button.</summary>
    public bool AutoClose { get; set; } = true;

    public float AdSeconds
    {
        get => mSeconds;
        set => mSeconds = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "An advertisement lasts zero or more seconds.");
    }

    public AdOverlay? Current => mCurrent;

    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action<string>? RewardedVideoClicked;
    public event Action? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;

    public bool IsInterstitialReady => mLoaded && Mode != AdsMode.None;

    public bool IsRewardedVideoAvailable => Mode != AdsMode.None && mCurrent == null;

    public void LoadInterstitial()
    {
        if (mLoaded || mLoading) return;
        mLoading = true;
        mQueue.Add((Callback.LoadDone, default));
    }

    public void ShowInterstitial()
    {
        if (mCurrent != null) Queue(Callback.InterstitialShowFailed, 1, "An advertisement is already showing.");
        else if (!IsInterstitialReady) Queue(Callback.InterstitialShowFailed, 509, "No interstitial is loaded.");
        else if (Mode == AdsMode.Fail) Queue(Callback.InterstitialShowFailed, 520, "Simulated show failure.");
        else
        {
            mLoaded = false;
            mCurrent = new AdOverlay(this, AdKind.Interstitial, mSeconds);
            mQueue.Add((Callback.InterstitialOpened, default));
            mQueue.Add((Callback.InterstitialShowSucceeded, default));
        }
    }

    public void ShowRewardedVideo()
    {
        if (mCurrent != null) Queue(Callback.RewardedShowFailed, 1, "An advertisement is already showing.");
        else if (Mode == AdsMode.None) Queue(Callback.RewardedShowFailed, 509, "No rewarded video is available.");
        else if (Mode == AdsMode.Fail) Queue(Callback.RewardedShowFailed, 520, "Simulated show failure.");
        else
        {
            mCurrent = new AdOverlay(this, AdKind.RewardedVideo, mSeconds);
            mQueue.Add((Callback.RewardedOpened, default));
        }
    }

    public void ValidateIntegration() => Log.Info($"Advertising simulator: integration valid, mode {Mode}.");

    public void OnApplicationPause(bool paused) => mPaused = paused;

    public void Update(float unscaledDelta)
    {
        var ad = mCurrent;
        if (ad != null && !mPaused)
        {
            if (ad.Kind == AdKind.RewardedVideo && Mode == AdsMode.Close) Finish(ad, watched: false);
            else
            {
                ad.SecondsLeft = MathF.Max(0f, ad.SecondsLeft - MathF.Max(0f, unscaledDelta));
                if (ad.CanClose && AutoClose) Finish(ad, watched: true);
            }
        }
        Deliver();
    }

    internal void Finish(AdOverlay ad, bool watched)
    {
        if (ad.IsClosed || ad != mCurrent) return;
        ad.IsClosed = true;
        mCurrent = null;
        if (ad.Kind == AdKind.Interstitial)
        {
            mQueue.Add((Callback.InterstitialClosed, default));
            return;
        }
        if (watched) mQueue.Add((Callback.Rewarded, default));
        mQueue.Add((Callback.RewardedClosed, default));
    }

    internal void Clicked(AdOverlay ad)
    {
        if (ad.IsClosed || ad != mCurrent) return;
        mQueue.Add((ad.Kind == AdKind.Interstitial ? Callback.InterstitialClicked : Callback.RewardedClicked, default));
    }

    private void Queue(Callback what, int code, string description) => mQueue.Add((what, new AdError(code, description)));

    // Callbacks queued by the handlers themselves wait for the next frame.
    private void Deliver()
    {
        int n = mQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var (what, error) = mQueue[i];
            try
            {
                Raise(what, error);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Advertising callback {what}");
            }
        }
        mQueue.RemoveRange(0, n);
    }

    private void Raise(Callback what, AdError error)
    {
        switch (what)
        {
            case Callback.LoadDone:
                mLoading = false;
                if (Mode == AdsMode.None) InterstitialLoadFailed?.Invoke(new AdError(509, "No fill."));
                else mLoaded = true;
                break;
            case Callback.InterstitialLoadFailed: InterstitialLoadFailed?.Invoke(error); break;
            case Callback.InterstitialShowFailed: InterstitialShowFailed?.Invoke(error); break;
            case Callback.InterstitialShowSucceeded: InterstitialShowSucceeded?.Invoke(); break;
            case Callback.InterstitialClicked: InterstitialClicked?.Invoke(); break;
            case Callback.InterstitialOpened: InterstitialOpened?.Invoke(); break;
            case Callback.InterstitialClosed: InterstitialClosed?.Invoke(); break;
            case Callback.RewardedOpened: RewardedVideoOpened?.Invoke(); break;
            case Callback.RewardedClicked: RewardedVideoClicked?.Invoke(Placement); break;
            case Callback.RewardedClosed: RewardedVideoClosed?.Invoke(); break;
            case Callback.Rewarded: RewardedVideoRewarded?.Invoke(Placement); break;
            case Callback.RewardedShowFailed: RewardedVideoShowFailed?.Invoke(error); break;
        }
    }
}
