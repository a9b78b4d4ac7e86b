namespace CoilArena.Host;

/// <summary>The platform services the game talks to (analytics, attribution, remote configuration,
/// advertising, social), each behind a small interface. The defaults work offline and write nothing.</summary>
public sealed class HostServices
{
    private static readonly JsonlAnalyticsService sNowhere = new(null);

    public IAnalyticsService Analytics { get; set; } = sNowhere;
    public IAttributionService Attribution { get; set; } = sNowhere;
    public IRemoteConfigService RemoteConfig { get; set; } = new RemoteConfigService(null);
    public IAdsService Ads { get; set; } = new AdsSimulator();
    public ISocialService Social { get; set; } = new LogSocialService();
}
