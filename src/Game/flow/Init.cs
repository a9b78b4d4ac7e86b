namespace CoilArena.Game.Flow;

/// <summary>
/// The boot of the main scene: loads the profile, waits for the services, registers the remote defaults,
/// has the remote values fetched and activated, replaces the configuration and sends "init_completed".
/// </summary>
public sealed class Init : Component
{
    public enum STATE
    {
        NONE = 0,
        INIT_UI = 1,
        REMOTE_CONFIG_FETCH = 2,
        REMOTE_CONFIG_FETCHING = 3,
        REMOTE_CONFIG_FETCH_COMPLETED = 4,
        FINISHED = 5,
    }

    /// <summary>Raised after <see cref="SyncRemoteConfig"/> replaced the configuration.</summary>
    public static readonly Channel OnRemoteConfigApplied = new("Init.OnRemoteConfigApplied");

    /// <summary>Wall seconds (the engine's time provider) to wait for the services before booting as after a failed fetch.</summary>
    public float ReadinessTimeout = Tuning.Timings.READINESS_TIMEOUT;

    public const string REMOTE_KEY = "GameConfig";

    // Written by service continuations on worker threads, read by the frame step: an atomic 32-bit value.
    private int mState;
    private long mWaitStart;
    private bool mWaitStarted;
    private readonly Action mServicesInit;
    private readonly Action<bool> mFetchCompleted;
    private readonly Func<int> mReadState;
    private readonly Func<int> mReadTimedOut;

    public Init()
    {
        mServicesInit = OnServicesInit;
        mFetchCompleted = OnRemoteConfigFetchCompleted;
        mReadState = () => (int)State;
        mReadTimedOut = () => SceneObject.Engine.TimeProvider.GetElapsedTime(mWaitStart).TotalSeconds >= ReadinessTimeout ? 1 : 0;
    }

    public STATE State => (STATE)Volatile.Read(ref mState);

    /// <summary>The boot has started and waits for an answer of the services (readiness or the fetch).</summary>
    public bool IsWaitingForServices => mWaitStarted && State is STATE.NONE or STATE.REMOTE_CONFIG_FETCHING;

    protected override void OnCreate()
    {
        // Subscribed before any service can report: a readiness raised earlier would be lost.
        ServicesMgr.OnInited.Subscribe(mServicesInit);
        ServicesMgr.OnRemoteConfigFetchCompleted.Subscribe(mFetchCompleted);
        var profile = ProfileMgr.Instance;
        // A stored text that cannot be read is left alone: the profile stays unloaded, so this run never writes it.
        try
        {
            profile.Init();
        }
        catch (JsonFormatException e)
        {
            Log.Warning($"The stored profile cannot be read ({e.Message}); it is kept as it is and this run plays with a new profile that is not saved.");
        }
        try
        {
            profile.InitSettings();
        }
        catch (JsonFormatException e)
        {
            Log.Warning($"The stored settings cannot be read ({e.Message}); the default settings are used.");
        }
    }

    // The state starts at NONE. A readiness report may already have moved it on (the services answer on a
    // worker thread as soon as their own first frame ran), so the first frame must not set it back.
    protected override void OnFirstFrame()
    {
        mWaitStart = SceneObject.Engine.TimeProvider.GetTimestamp();
        mWaitStarted = true;
        mFirstFrame = Time.FrameCount;
    }

    private long mFirstFrame = -1;
    private bool mDefaultsSet;

    public void SetState(STATE state)
    {
        Volatile.Write(ref mState, (int)state);
        if (state == STATE.FINISHED) GameEventMgr.SendEvent("init_completed");
    }

    private void OnServicesInit() => Interlocked.CompareExchange(ref mState, (int)STATE.REMOTE_CONFIG_FETCH, (int)STATE.NONE);

    private void OnRemoteConfigFetchCompleted(bool result) => Volatile.Write(ref mState, (int)STATE.REMOTE_CONFIG_FETCH_COMPLETED);

    protected override void OnFrame()
    {
        // A readiness report can land while the services' and this first frame run, or just after: either
        // way it is picked up from the next frame on, so a run does not depend on how fast the worker was.
        if (Time.FrameCount == mFirstFrame) return;
        // The services' answers and the timeout come from other threads and the wall clock: read through the
        // engine's arrivals, a recording notes the frame each came in on and its replay acts on the same frame.
        var arrivals = SceneObject.Engine.Arrivals;
        switch ((STATE)arrivals.Observe("boot", mReadState, awaitLive: true))
        {
            case STATE.NONE:
                if (arrivals.Observe("boot.timeout", mReadTimedOut, awaitLive: false) != 0)
                {
                    Log.Warning($"The services did not report readiness within {ReadinessTimeout:0} s; booting with the configuration at hand.");
                    // As after a failed fetch: the configuration is whatever the service holds.
                    Interlocked.CompareExchange(ref mState, (int)STATE.REMOTE_CONFIG_FETCH_COMPLETED, (int)STATE.NONE);
                }
                break;
            case STATE.REMOTE_CONFIG_FETCH:
                SetDefaultValueForRemoteConfig();
                break;
            case STATE.REMOTE_CONFIG_FETCH_COMPLETED:
                SyncRemoteConfig();
                break;
        }
    }

    public void SetDefaultValueForRemoteConfig()
    {
        var defaults = new Dictionary<string, object> { [REMOTE_KEY] = JsonUtil.ToJson(Config.Remote, GameJsonContext.Shared) };
        mDefaultsSet = true;
        SetState(STATE.REMOTE_CONFIG_FETCHING);
        var services = SceneObject.Engine.Services;
        services.RemoteConfig.SetDefaultsAsync(defaults)
            .ContinueWith(_ => ServicesMgr.Instance.RemoteConfigFetchDataAsync(), TaskScheduler.Default);
    }

    /// <summary>
    /// Replaces the configuration with the record read from the remote value. A value that cannot be read,
    /// reads as null or holds null sub-records keeps the registered default record, with a warning.
    /// </summary>
    public void SyncRemoteConfig()
    {
        var engine = SceneObject.Engine;
        string text = engine.Arrivals.ObserveText("remote." + REMOTE_KEY, engine.Services.RemoteConfig.GetString(REMOTE_KEY));
        // Empty when the services never became ready (no default was registered) or the source sent an empty
        // text: either way the record at hand stays, and a source that sent nothing is worth saying so.
        if (text.Length > 0) Config.Remote = ReadConfig(text);
        else if (mDefaultsSet) Log.Warning($"The remote value \"{REMOTE_KEY}\" is empty; the configuration at hand stays.");
        OnRemoteConfigApplied.Raise();
        SetState(STATE.FINISHED);
    }

    public static RemoteGameConfig ReadConfig(string text)
    {
        try
        {
            var record = JsonUtil.FromJson<RemoteGameConfig>(text, GameJsonContext.Shared);
            if (record.Ads == null || record.Player == null || record.Player.BodyStyle == null)
            {
                Log.Warning("The remote value \"GameConfig\" holds null records; the default configuration stays.");
                return new RemoteGameConfig();
            }
            if (!float.IsFinite(record.Ads.DelayBetweenFS) || record.Ads.DelayBetweenFS < 0)
            {
                Log.Warning("The remote value \"GameConfig\" has an unusable \"DelayBetweenFS\"; the default configuration stays.");
                return new RemoteGameConfig();
            }
            return record;
        }
        catch (JsonFormatException e)
        {
            Log.Warning($"The remote value \"GameConfig\" cannot be read ({e.Message}); the default configuration stays.");
            return new RemoteGameConfig();
        }
    }
}
