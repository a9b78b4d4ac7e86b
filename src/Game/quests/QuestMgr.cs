/*
 * Runs one quest at a time through a match. RandomQuest draws a quest from the table of the
 * current zone index and announces it. Pickups and explosions then raise the count when they match
 * the quest, and Check reports the progress; at the target it moves the zone index on and
 * announces completion. RandomQuest does nothing while a quest is running, so the next one can
 * start only after completion or Reset.
 */
namespace CoilArena.Game.Quests;

/// <summary>Chooses each zone's quest from the table of the quest counter, counts progress, reports the outcome.</summary>
public sealed class QuestMgr : Singleton<QuestMgr>
{
    public SceneObject? ObjectHint;
    /// <summary>
    /// A hint object's position in Heads or Bodies is the numeric value of its style; RandomQuest
    /// compares the two to pick the one to show.
    /// </summary>
    public List<SceneObject> Heads = new();
    public List<SceneObject> Bodies = new();
    public Sound? AudioCompleted;

    public static readonly Channel<QuestInfo, int> OnStart = new("QuestMgr.OnStart");
    public static readonly Channel<QuestInfo, int> OnCheck = new("QuestMgr.OnCheck");
    public static readonly Channel<QuestInfo, int> OnCompleted = new("QuestMgr.OnCompleted");
    public static readonly Channel<QuestInfo, int> OnFailed = new("QuestMgr.OnFailed");

    private QuestInfo mQuest = new();
    // The tables are fixed: made once with the manager, not at every quest drawn.
    private readonly List<QuestInfo>[] mTables = BuildTables();
    private int mCount;
    private int mZoneIndex;
    private bool mIsInProgress;

    public QuestInfo Quest => mQuest;
    public int Count => mCount;
    public int ZoneIndex => mZoneIndex;
    public bool IsInProgress => mIsInProgress;

    /// <summary>The quests of a counter value; past the last table the last one repeats.</summary>
    public static List<QuestInfo> BuildTable(int zoneIndex)
    {
        // With five tables, -1 gives table 0 and 7 gives table 4.
        var rows = Tuning.Quests[Math.Clamp(zoneIndex, 0, Tuning.Quests.Length - 1)];
        var list = new List<QuestInfo>(rows.Length);
        foreach (var r in rows)
        {
            var kind = QuestKinds.Of(r.Type);
            var q = new QuestInfo { Type = r.Type, Count = r.Count };
            // A row keeps its style as a plain int, so the kind's part decides which enum it is
            // cast to.
            if (kind.Part == QuestPart.Head) q.Head = (HeadStyle)r.Style;
            else q.Body = (BodyStyle)r.Style;
            // The HUD puts the count in place of %d.
            q.Description = $"{kind.Verb} %d {kind.Noun(r.Style, r.Count)}";
            q.Text = q.Description.Replace("%d", r.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            list.Add(q);
        }
        return list;
    }

    private static List<QuestInfo>[] BuildTables()
    {
        var tables = new List<QuestInfo>[Tuning.Quests.Length];
        for (int i = 0; i < tables.Length; i++) tables[i] = BuildTable(i);
        return tables;
    }

    protected override void OnFirstFrame()
    {
        Head.OnCollect.Subscribe(OnHeadCollect);
        Head.OnExploded.Subscribe(OnHeadExploded);
        Body.OnExploded.Subscribe(OnBodyExploded);
        Player.OnDead.Subscribe(OnPlayerDead);
    }

    public void RandomQuest()
    {
        if (mIsInProgress) return;
        var quests = mTables[Math.Clamp(mZoneIndex, 0, mTables.Length - 1)];
        mQuest = quests[Rng.Range(0, quests.Count)];
        // Both lists are cleared first, because the last quest may have been about the other part.
        foreach (var h in Heads) h.SetActive(false);
        foreach (var b in Bodies) b.SetActive(false);
        if (mQuest.Kind.Part == QuestPart.Head)
            for (int j = 0; j < Heads.Count; j++) Heads[j].SetActive(j == (int)mQuest.Head);
        else
            for (int j = 0; j < Bodies.Count; j++) Bodies[j].SetActive(j == (int)mQuest.Body);
        OnStart.Raise(mQuest, mZoneIndex);
        mCount = 0;
        mIsInProgress = true;
    }

    /// <summary>
    /// Sends the counter back to the first table. The last quest and its count stay readable until
    /// RandomQuest replaces them.
    /// </summary>
    public void Reset()
    {
        mZoneIndex = 0;
        mIsInProgress = false;
    }

    private void OnHeadCollect(SceneObject collectible)
    {
        var c = collectible.GetComponentInParent<Collectible>();
        if (c != null)
        {
            if (mQuest.Counts(QuestEvent.Collect, c.GetQuestPart(), c.GetCollectibleStyle())) mCount++;
        }
        // Runs for a pickup that did not count too, so OnCheck is raised either way.
        Check();
    }

    private void OnHeadExploded(string tag, HeadStyle style)
    {
        // Without the enemy tag the event ends here, before OnCheck.
        if (tag != Tag.ENEMY) return;
        if (mQuest.Counts(QuestEvent.Destroy, QuestPart.Head, (int)style)) mCount++;
        Check();
    }

    private void OnBodyExploded(string tag, BodyStyle style)
    {
        if (tag != Tag.ENEMY) return;
        if (mQuest.Counts(QuestEvent.Destroy, QuestPart.Body, (int)style)) mCount++;
        Check();
    }

    private void Check()
    {
        OnCheck.Raise(mQuest, mCount);
        // Each event adds at most one, so equality catches the target: a quest for 5 completes on
        // the fifth match.
        if (mIsInProgress && mCount == mQuest.Count && OnCompleted.HasSubscribers)
        {
            AudioCompleted?.Play();
            // Subscribers receive the finished zone's index while ZoneIndex already names the
            // next: finishing zone 0 raises 0 with ZoneIndex at 1.
            int k = mZoneIndex;
            mZoneIndex = k + 1;
            OnCompleted.Raise(mQuest, k);
            mIsInProgress = false;
        }
    }

    /// <summary>
    /// The quest stays in progress with its count kept; only completion or Reset ends it.
    /// </summary>
    private void OnPlayerDead() => OnFailed.Raise(mQuest, mZoneIndex);

    protected override void OnFrame()
    {
        // Per frame, not per second, and on while the game is paused.
        ObjectHint?.Transform.RotateLocal(new System.Numerics.Vector3(0, 5f, 0));
    }
}
