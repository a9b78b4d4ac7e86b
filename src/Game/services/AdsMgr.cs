/*
 * Stands between the game and the ad service: the game asks for an interstitial or a rewarded
 * video, the service answers through events, and the handlers turn these into log entries and
 * static channels. OnFirstFrame attaches the handlers and requests the first interstitial;
 * OnDestroyed detaches the same set. mRewardType links a rewarded request to its later events,
 * because the service's callbacks do not carry the game's reward type. Logging goes through
 * ServicesMgr.
 */
namespace CoilArena.Game.Services;

/// <summary>Interstitials and rewarded videos: requests, every step reported to analytics, outcomes published.</summary>
public sealed class AdsMgr : Singleton<AdsMgr>
{
    public static readonly Channel OnFullScreenWatched = new("AdsMgr.OnFullScreenWatched");
    public static readonly Channel OnFullScreenFailed = new("AdsMgr.OnFullScreenFailed");
    public static readonly Channel<AdsRewardType> OnRewardVideoWatched = new("AdsMgr.OnRewardVideoWatched");
    public static readonly Channel<AdsRewardType> OnRewardVideoFailed = new("AdsMgr.OnRewardVideoFailed");
    public static readonly Channel<AdsRewardType> OnRewardVideoClosed = new("AdsMgr.OnRewardVideoClosed");

    /// <summary>
    /// Overwritten by each ShowRewardVideo call and read by the rewarded handlers, so requests must
    /// not overlap: events of a running video would take the newer type. Before the first request
    /// it is Head.
    /// </summary>
    private AdsRewardType mRewardType = AdsRewardType.Head;
    private IAdsService? mService;

    /// <summary>
    /// Looked up on first use and then kept, which lets OnDestroyed tell from a null field that
    /// there is nothing to detach from.
    /// </summary>
    private IAdsService Service => mService ??= SceneObject.Engine.Services.Ads;

    /// <summary>Asks the service on every read.</summary>
    public bool RewardVideoAvailable => Service.IsRewardedVideoAvailable;

    public AdsRewardType RewardType => mRewardType;

    protected override void OnFirstFrame()
    {
        var s = Service;
        // The handlers go on before LoadInterstitial, so a failure reported during that call is
        // still logged.
        s.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        s.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        s.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        s.InterstitialClicked += InterstitialAdClickedEvent;
        s.InterstitialOpened += InterstitialAdOpenedEvent;
        s.InterstitialClosed += InterstitialAdClosedEvent;
        s.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        s.RewardedVideoClicked += RewardedVideoAdClickedEvent;
        s.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        s.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        s.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        s.ValidateIntegration();
        s.LoadInterstitial();
        Log("FullAds_Load");
    }

    protected override void OnDestroyed()
    {
        // Tests the field, not the property, which would fetch the service during teardown. A
        // handler added in OnFirstFrame needs its counterpart below, or the service would keep a
        // reference to a destroyed manager and go on calling it.
        if (mService == null) return;
        var s = mService;
        s.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        s.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        s.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        s.InterstitialClicked -= InterstitialAdClickedEvent;
        s.InterstitialOpened -= InterstitialAdOpenedEvent;
        s.InterstitialClosed -= InterstitialAdClosedEvent;
        s.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        s.RewardedVideoClicked -= RewardedVideoAdClickedEvent;
        s.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        s.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        s.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
    }

    protected override void OnApplicationPause(bool paused) => Service.OnApplicationPause(paused);

    /// <summary>
    /// Without a ready ad the call ends after two log entries and raises no channel, so a caller
    /// must not wait for one in that case.
    /// </summary>
    public void ShowInterstitial()
    {
        bool ready = Service.IsInterstitialReady;
        Log("FullAds_Show");
        if (!ready)
        {
            Log("FullAds_Show_NotReady");
            return;
        }
        Service.ShowInterstitial();
        Log("FullAds_Show_Ready");
    }

    /// <summary>
    /// Stores the type first, because the log entries below and the later handlers read it from the
    /// field. When no video is available only the log shows it and no channel is raised; callers
    /// can test RewardVideoAvailable beforehand.
    /// </summary>
    public void ShowRewardVideo(AdsRewardType type)
    {
        mRewardType = type;
        bool available = Service.IsRewardedVideoAvailable;
        Log("Rewarded_vid_Show", ("type", RewardTypeToString()));
        if (available)
        {
            Service.ShowRewardedVideo();
            Log("Rewarded_vid_Show_Ready", ("type", RewardTypeToString()));
        }
        else
        {
            Log("Rewarded_vid_Show_NotReady", ("type", RewardTypeToString()));
        }
    }

    public string RewardTypeToString() => mRewardType switch
    {
        AdsRewardType.Head => "Head",
        AdsRewardType.Revive => "Revive",
        _ => "unknow",
    };

    /// <summary>
    /// Values arrive as strings, so LogEvent sends them as text parameters.
    /// </summary>
    private static void Log(string name, params (string Key, string Value)[] parameters)
    {
        if (parameters.Length == 0)
        {
            ServicesMgr.Instance.LogEvent(name);
            return;
        }
        var list = new List<KeyValuePair<string, object?>>(parameters.Length);
        foreach (var (k, v) in parameters) list.Add(new(k, v));
        ServicesMgr.Instance.LogEvent(name, list);
    }

    private void InterstitialAdOpenedEvent() => Log("FullAds_Show_Start");
    private void InterstitialAdShowSucceededEvent() => Log("FullAds_Show_Finished");
    private void InterstitialAdClickedEvent() => Log("FullAds_Click");

    /// <summary>
    /// Closing the ad, not the show-succeeded event, is what counts as watched. The next
    /// interstitial is requested before the channel is raised, so the request is already out even
    /// if a subscriber throws.
    /// </summary>
    private void InterstitialAdClosedEvent()
    {
        Log("FullAds_Load");
        Service.LoadInterstitial();
        OnFullScreenWatched.Raise();
    }

    private void InterstitialAdLoadFailedEvent(AdError error) => Log("FullAds_Load_Failed", ("error", error.Description));

    private void InterstitialAdShowFailedEvent(AdError error)
    {
        Log("FullAds_Show_Failed", ("error", error.Description));
        OnFullScreenFailed.Raise();
    }

    private void RewardedVideoAdOpenedEvent() => Log("Rewarded_vid_Show_Start", ("type", RewardTypeToString()));
    private void RewardedVideoAdClickedEvent(string placement) => Log("Rewarded_vid_Click", ("type", RewardTypeToString()));

    private void RewardedVideoAdRewardedEvent(string placement)
    {
        Log("Rewarded_vid_Show_Finished", ("type", RewardTypeToString()));
        OnRewardVideoWatched.Raise(mRewardType);
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log("Rewarded_vid_Show_Failed", ("type", RewardTypeToString()), ("error", error.Description));
        OnRewardVideoFailed.Raise(mRewardType);
    }

    /// <summary>
    /// Tells only that the video was closed, not whether a reward was earned; that is known from
    /// OnRewardVideoWatched.
    /// </summary>
    private void RewardedVideoAdClosedEvent() => OnRewardVideoClosed.Raise(mRewardType);
}
