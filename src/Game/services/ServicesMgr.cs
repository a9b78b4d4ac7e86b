/*
 * Sends game events to analytics and attribution and drives the remote-configuration fetch.
 * OnFirstFrame checks the dependencies and, if they are available, InitializeServices turns
 * collection on and raises OnInited; a fetch is started separately through
 * RemoteConfigFetchDataAsync and reports on OnRemoteConfigFetchCompleted. Events take one of two
 * ways: LogEvent cleans the names and picks a parameter type from each value, while the frequent
 * level events go through LogLevel, which reuses one array.
 */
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

    /// <summary>
    /// Falls back to the current engine when a caller gets here before OnCreate has filled the
    /// field.
    /// </summary>
    private HostServices Services => mServices ??= Engine.Current.Services;

    protected override void OnFirstFrame()
    {
        var check = Services.RemoteConfig.CheckDependenciesAsync();
        check.ContinueWith(t =>
        {
            // Result is read only after success, since on a faulted or cancelled task it would
            // throw. Both of those count as Missing and end in the error log, without OnInited
            // being raised.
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

    /// <summary>
    /// The returned task ends when FetchComplete returns. After a successful fetch the activation
    /// may still be running then, so code that needs the new values must wait for the channel, not
    /// for this task.
    /// </summary>
    public Task RemoteConfigFetchDataAsync()
    {
        var fetch = Services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        return fetch.ContinueWith(FetchComplete, TaskScheduler.Default);
    }

    /// <summary>
    /// The task's own state only picks a log line; the outcome comes from the service's last fetch
    /// status. A throttled fetch, for example, logs the end time and raises false.
    /// </summary>
    private void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Services.RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Success:
                // True is raised only once the activation has ended, so subscribers do not run
                // ahead of it.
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
        // Event names and parameter keys get the same treatment: only spaces and hyphens change,
        // so "boss-fight 2" becomes "boss_fight_2".
        string name = ValidateEventName(eventName);
        // Stays null for missing and for empty parameters alike, which selects the overload
        // without a list.
        List<AnalyticsParameter>? list = null;
        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                list ??= new List<AnalyticsParameter>();
                string k = ValidateEventName(key);
                // The runtime type decides: a long 5 goes out as an integer, an int 5 as the text
                // "5", a null as an empty text. Changing a value's type at the call site therefore
                // changes how it is reported.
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

    // The level events come with every quest, in play: their parameters go into one array filled anew each time, the
    // numbers as texts made once (a 32-bit number travels as its text, as in every other event).
    private readonly AnalyticsParameter[] mLevel = new AnalyticsParameter[5];
    private static readonly string[] NumberTexts = MakeNumberTexts(1024);

    private static string[] MakeNumberTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>
    /// The cast to uint folds both range checks into one: -1 becomes 4294967295 and fails the test.
    /// Numbers from 0 to 1023 come from the table; the rest, negative ones included, are formatted
    /// on the spot.
    /// </summary>
    private static string NumberText(int n) => (uint)n < (uint)NumberTexts.Length ? NumberTexts[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Overwrites all five elements before sending, so nothing remains from the last event. Calls
    /// must not overlap, as they share the array. The event name skips ValidateEventName, so
    /// callers must pass one without spaces or hyphens.
    /// </summary>
    private void LogLevel(string eventName, int level, int score, int mapId, int zoneId, string questType)
    {
        mLevel[0] = AnalyticsParameter.FromText("level", NumberText(level));
        mLevel[1] = AnalyticsParameter.FromText("score", NumberText(score));
        mLevel[2] = AnalyticsParameter.FromText("map_id", NumberText(mapId));
        mLevel[3] = AnalyticsParameter.FromText("zone_id", NumberText(zoneId));
        mLevel[4] = AnalyticsParameter.FromText("quest_type", questType);
        Services.Analytics.LogEvent(eventName, mLevel);
    }

    public void TrackingLevelStarted(int level, int score, int mapId, int zoneId, string questType) =>
        LogLevel("level_started", level, score, mapId, zoneId, questType);

    public void TrackingLevelWin(int level, int score, int mapId, int zoneId, string questType) =>
        LogLevel("level_win", level, score, mapId, zoneId, questType);

    public void TrackingLevelFailed(int level, int score, int mapId, int zoneId, string questType) =>
        LogLevel("level_failed", level, score, mapId, zoneId, questType);

    /// <summary>
    /// The ints are boxed and turned into texts by LogEvent, so they arrive in the same form as the
    /// numbers of the level events.
    /// </summary>
    public void TrackingPlayerDead(int level, int score, int mapId) =>
        LogEvent("player_died", new List<KeyValuePair<string, object?>> { new("level", level), new("score", score), new("map_id", mapId) });

    public void TrackingPowerUp(string name) => LogEvent("player_died", new List<KeyValuePair<string, object?>> { new("name", name) });

    public void TrackingReviveClicked(string type) => LogEvent("revive_clicked", new List<KeyValuePair<string, object?>> { new("type", type) });

    /// <summary>
    /// Goes to analytics and attribution alike. Only the first passes through ValidateEventName, so
    /// the two literals have to be kept equal by hand.
    /// </summary>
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
