using System.Globalization;

namespace CoilArena.Game.Flow;

/// <summary>
/// Watches the match for the result screens: the map's name, the time played, quests completed, enemies destroyed,
/// the longest the player's snake grew and how a lost match ended. It only listens.
/// </summary>
public sealed class MatchSummary : Component
{
    private string mMapName = "";
    private int mZones;
    private float mSeconds;
    private int mQuests;
    private int mEnemies;
    private int mLongest;

    public string MapName => mMapName;
    public float SecondsPlayed => mSeconds;
    public int QuestsCompleted => mQuests;
    public int Zones => mZones;
    public int EnemiesDestroyed => mEnemies;
    public int LongestSnake => mLongest;

    protected override void OnCreate()
    {
        Loading.OnLoaded.Subscribe(OnLoaded);
        QuestMgr.OnCompleted.Subscribe((_, _) => mQuests++);
        Enemy.OnDead.Subscribe((_, _) => mEnemies++);
    }

    private void OnLoaded(SceneObject map)
    {
        var m = map.GetComponent<Map>();
        mMapName = m?.DisplayName ?? "";
        mZones = m?.ZoneColliders.Count ?? 0;
        mSeconds = 0;
        mQuests = 0;
        mEnemies = 0;
        mLongest = 0;
    }

    protected override void OnFrame()
    {
        if (!GameMgr.HasInstance || !GameMgr.Instance.IsPlaying) return;
        mSeconds += Time.Delta;
        var player = GameMgr.Instance.Player;
        if (player != null && player.Bodies.Count > mLongest) mLongest = player.Bodies.Count;
    }

    /// <summary>The summary as lines: the map and the time played, the figures, and how a lost match ended.</summary>
    public string[] Describe()
    {
        int total = (int)mSeconds;
        var c = CultureInfo.InvariantCulture;
        var reason = GameMgr.HasInstance ? GameMgr.Instance.LastLossReason : LossReason.None;
        return new[]
        {
            string.Create(c, $"{mMapName}  -  {total / 60}:{total % 60:00} played"),
            string.Create(c, $"Quests {mQuests} of {mZones}     Enemies destroyed {mEnemies}     Longest snake {mLongest} {(mLongest == 1 ? "segment" : "segments")}"),
            reason switch
            {
                LossReason.SnakeLost => "Your snake lost its head and no revive was left",
                LossReason.GaveUp => "You gave up",
                _ => "",
            },
        };
    }
}
