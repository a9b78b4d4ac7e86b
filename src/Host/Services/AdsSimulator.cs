/*
 * Stands in for an advertising network: requests change state at once but only queue their
 * callbacks, and Update raises them in order. Update first runs the countdown of the current
 * overlay, then delivers the queue, so an advertisement that ends in a frame reports its close in
 * that same frame. The overlay's own Close and Click come back through Finish and Clicked, which
 * ignore an overlay that is no longer current. At most one advertisement shows at a time. State
 * and queue have no lock, so calls belong on the thread that runs Update.
 */
namespace CoilArena.Host.Services;

/// <summary>
/// The built-in advertising service: shows interstitials and rewarded videos as an overlay with a countdown of
/// <see cref="AdSeconds"/> of real time (the game is paused meanwhile). With <see cref="AutoClose"/> (headless) the
/// advertisement closes itself when the countdown ends; otherwise it waits for <see cref="AdOverlay.Close"/>.
/// A full interstitial reports opened, show succeeded, closed; a full rewarded video opened, rewarded, closed.
/// Interstitials must be loaded before each show; a failed show keeps the loaded one.
/// </summary>
public sealed class AdsSimulator : IAdsService
{
    public const string PLACEMENT = "DefaultRewardedVideo";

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
        // NaN fails the first test and infinity the second. A new value applies to later shows;
        // the overlay on screen keeps its own countdown.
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

    /// <summary>
    /// Switching to None hides a loaded interstitial without dropping it; it is ready again once
    /// the mode changes back.
    /// </summary>
    public bool IsInterstitialReady => mLoaded && Mode != AdsMode.None;

    public bool IsRewardedVideoAvailable => Mode != AdsMode.None && mCurrent == null;

    public void LoadInterstitial()
    {
        // A request while one is loaded or under way does nothing and raises no callback.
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
            // Spent as the show starts, so the next interstitial can be loaded while this one is
            // on screen.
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
        // Taken before Deliver, so an advertisement opened by a handler starts its countdown on
        // the next Update. A pause stops the countdown but not the delivery below.
        var ad = mCurrent;
        if (ad != null && !mPaused)
        {
            if (ad.Kind == AdKind.RewardedVideo && Mode == AdsMode.Close) Finish(ad, watched: false);
            else
            {
                // A negative delta counts as zero, and the time stops at zero: with 0.2 left, a
                // frame of 0.5 gives 0 and CanClose turns true.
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
        // Cleared before the callbacks go out, so a handler of the close can already show the next
        // advertisement.
        mCurrent = null;
        if (ad.Kind == AdKind.Interstitial)
        {
            mQueue.Add((Callback.InterstitialClosed, default));
            return;
        }
        // Queued ahead of the close, so by the time RewardedVideoClosed is raised a reward has
        // already been reported.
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
        // Counted once: items added by handlers land past n and survive RemoveRange. Going by
        // index lets the list grow during the loop, where foreach would throw.
        int n = mQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var (what, error) = mQueue[i];
            // A failing handler is logged and the rest of the queue still goes out. If the
            // exception escaped, RemoveRange would be skipped and the same callbacks raised again
            // on the next Update.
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
                // Cleared before the handler runs, so a failed load can be requested again from
                // inside it; that request waits for the next Update.
                mLoading = false;
                // The mode is read on delivery, not on request. Success raises no event and shows
                // only in IsInterstitialReady.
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
            case Callback.RewardedClicked: RewardedVideoClicked?.Invoke(PLACEMENT); break;
            case Callback.RewardedClosed: RewardedVideoClosed?.Invoke(); break;
            case Callback.Rewarded: RewardedVideoRewarded?.Invoke(PLACEMENT); break;
            case Callback.RewardedShowFailed: RewardedVideoShowFailed?.Invoke(error); break;
        }
    }
}
