namespace CoilArena.Host.Services;

/// <summary>The platform services the game talks to (analytics, attribution, remote configuration,
/// advertising, social), each behind a small interface. The defaults work offline: analytics and attribution go
/// nowhere until <see cref="UseEventFile"/>, remote configuration has no source, and the advertising simulator
/// shows every advertisement in full.</summary>
public sealed class HostServices : IDisposable
{
    private IAnalyticsService mAnalytics = NullAnalyticsService.Instance;
    private IAttributionService mAttribution = NullAnalyticsService.Instance;
    private IRemoteConfigService mRemoteConfig = new RemoteConfigService(null);
    private IAdsService mAds = new AdsSimulator();
    private ISocialService mSocial = new OfflineSocialService();

    public IAnalyticsService Analytics { get => mAnalytics; set => mAnalytics = value ?? throw new ArgumentNullException(nameof(value)); }
    public IAttributionService Attribution { get => mAttribution; set => mAttribution = value ?? throw new ArgumentNullException(nameof(value)); }
    public IRemoteConfigService RemoteConfig { get => mRemoteConfig; set => mRemoteConfig = value ?? throw new ArgumentNullException(nameof(value)); }
    public IAdsService Ads { get => mAds; set => mAds = value ?? throw new ArgumentNullException(nameof(value)); }
    public ISocialService Social { get => mSocial; set => mSocial = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Sends analytics and attribution events to one JSON-lines file (the data folder's analytics.jsonl).</summary>
    public JsonlAnalyticsService UseEventFile(string path, TimeProvider? time = null)
    {
        var file = new JsonlAnalyticsService(path, time);
        (mAnalytics as IDisposable)?.Dispose();
        if (!ReferenceEquals(mAttribution, mAnalytics)) (mAttribution as IDisposable)?.Dispose();
        mAnalytics = file;
        mAttribution = file;
        return file;
    }

    /// <summary>Run by the engine at the start of each frame: services deliver their main-thread callbacks here.</summary>
    internal void Update(float unscaledDelta) => mAds.Update(unscaledDelta);

    public void Dispose()
    {
        (mAnalytics as IDisposable)?.Dispose();
        if (!ReferenceEquals(mAttribution, mAnalytics)) (mAttribution as IDisposable)?.Dispose();
        (mRemoteConfig as IDisposable)?.Dispose();
    }
}
