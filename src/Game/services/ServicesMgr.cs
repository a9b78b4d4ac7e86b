using System.Globalization;

namespace CoilArena.Game.Services;

/// <summary>
/// The game's side of analytics, attribution and remote configuration. Remote-configuration continuations
/// run on worker threads: they touch only the services, the log and the two readiness channels.
/// </summary>
public sealed class ServicesMgr : Singleton<ServicesMgr>
{
    public static readonly Channel OnInited = new("ServicesMgr.OnInited");
    public static readonly Channel<bool> OnRemoteConfigFetchCompleted = new("ServicesMgr.OnRemoteConfigFetchCompleted");

    private HostServices mServices = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        mServices = SceneObject.Engine.Services;
    }

    private HostServices Services => mServices ??= Engine.Current.Services;

    protected override void OnFirstFrame()
    {
        var check = Services.RemoteConfig.CheckDependenciesAsync();
        check.ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.Missing;
            if (status == DependencyStatus.Available) InitializeServices();
            else Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Marvisto dependencies: {0}", status));
        }, TaskScheduler.Default);
    }

    public void InitializeServices()
    {
        Services.Analytics.SetCollectionEnabled(true);
        OnInited.Raise();
    }

    public Task RemoteConfigFetchDataAsync()
    {
        var fetch = Services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        return fetch.ContinueWith(FetchComplete, TaskScheduler.Default);
    }

    private void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Services.RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Success:
                Services.RemoteConfig.ActivateAsync().ContinueWith(_ => OnRemoteConfigFetchCompleted.Raise(true), TaskScheduler.Default);
                return;
            case FetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed for unknown reason");
                OnRemoteConfigFetchCompleted.Raise(false);
                return;
            case FetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                OnRemoteConfigFetchCompleted.Raise(false);
                return;
        }
    }

    // ---- analytics ----

    public static string ValidateEventName(string text) => text.Replace(' ', '_').Replace('-', '_');

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        string name = ValidateEventName(eventName);
        List<AnalyticsParameter>? list = null;
        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                list ??= new List<AnalyticsParameter>();
                string k = ValidateEventName(key);
                list.Add(value switch
                {
                    long l => AnalyticsParameter.FromInt(k, l),
                    float f => AnalyticsParameter.FromDouble(k, f),
                    double d => AnalyticsParameter.FromDouble(k, d),
                    // Everything else, 32-bit integers included, travels as its text form.
                    _ => AnalyticsParameter.FromText(k, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
                });
            }
        }
        if (list == null) Services.Analytics.LogEvent(name);
        else Services.Analytics.LogEvent(name, list);
    }

    private static List<KeyValuePair<string, object?>> Level(int level, int score, int mapId, int zoneId, string questType) => new()
    {
        new("level", level), new("score", score), new("map_id", mapId), new("zone_id", zoneId), new("quest_type", questType),
    };

    public void TrackingLevelStarted(int level, int score, int mapId, int zoneId, string questType) =>
        LogEvent("level_started", Level(level, score, mapId, zoneId, questType));

    public void TrackingLevelWin(int level, int score, int mapId, int zoneId, string questType) =>
        LogEvent("level_win", Level(level, score, mapId, zoneId, questType));

    public void TrackingLevelFailed(int level, int score, int mapId, int zoneId, string questType) =>
        LogEvent("level_failed", Level(level, score, mapId, zoneId, questType));

    public void TrackingPlayerDead(int level, int score, int mapId) =>
        LogEvent("player_died", new List<KeyValuePair<string, object?>> { new("level", level), new("score", score), new("map_id", mapId) });

    public void TrackingPowerUp(string name) => LogEvent("player_died", new List<KeyValuePair<string, object?>> { new("name", name) });

    public void TrackingReviveClicked(string type) => LogEvent("revive_clicked", new List<KeyValuePair<string, object?>> { new("type", type) });

    public void TrackingLevel3Win()
    {
        LogEvent("Level_3_Win");
        Services.Attribution.TrackEvent("Level_3_Win");
    }

    public void TrackingLevel10Win()
    {
        LogEvent("Level_10_Win");
        Services.Attribution.TrackEvent("Level_10_Win");
    }
}
