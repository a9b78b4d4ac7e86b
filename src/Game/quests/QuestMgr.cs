using CoilArena.Host;
using Defines;

namespace CoilArena;

/// <summary>Chooses each zone's quest from the table of the quest counter, counts progress, reports the outcome.</summary>
public sealed class QuestMgr : Singleton<QuestMgr>
{
    public SceneObject? ObjectHint;
    public List<SceneObject> Heads = new();
    public List<SceneObject> Bodies = new();
    public Sound? AudioCompleted;

    public static readonly Channel<QuestInfo, int> OnStart = new("QuestMgr.OnStart");
    public static readonly Channel<QuestInfo, int> OnCheck = new("QuestMgr.OnCheck");
    public static readonly Channel<QuestInfo, int> OnCompleted = new("QuestMgr.OnCompleted");
    public static readonly Channel<QuestInfo, int> OnFailed = new("QuestMgr.OnFailed");

    private QuestInfo mQuest = new();
    private int mCount;
    private int mZoneIndex;
    private bool mIsInProgress;

    private readonly record struct Row(QuestType Type, int Style, int Count, string Description);

    private const string COLLECT_APPLE = "Collect %d apple";
    private const string COLLECT_BODY = "Collect %d enemy body";
    private const string DESTROY_HEAD = "Destroy %d ememy head";
    private const string DESTROY_BODY_NORMAL = "Destroy %d ememy body";
    private const string DESTROY_BODY = "Destroy %d enemy body";

    private static readonly Row[][] sTables =
    {
        new Row[]
        {
            new(QuestType.COLLECT_BODY, (int)BodyStyle.FOOD, 15, COLLECT_APPLE),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW01, 5, DESTROY_HEAD),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.NORMAL, 15, DESTROY_BODY_NORMAL),
        },
        new Row[]
        {
            new(QuestType.COLLECT_BODY, (int)BodyStyle.FOOD, 15, COLLECT_APPLE),
            new(QuestType.COLLECT_BODY, (int)BodyStyle.SPIKE_01, 3, COLLECT_BODY),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW01, 5, DESTROY_HEAD),
        },
        new Row[]
        {
            new(QuestType.COLLECT_BODY, (int)BodyStyle.SPIKE_01, 3, COLLECT_BODY),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW02, 5, DESTROY_HEAD),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.SPIKE_01, 15, DESTROY_BODY),
        },
        new Row[]
        {
            new(QuestType.COLLECT_BODY, (int)BodyStyle.GUN, 3, COLLECT_BODY),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW02, 5, DESTROY_HEAD),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.GUN, 5, DESTROY_HEAD),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.GUN, 15, DESTROY_BODY),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.SPIKE_02, 15, DESTROY_BODY),
        },
        new Row[]
        {
            new(QuestType.COLLECT_BODY, (int)BodyStyle.GUN, 3, COLLECT_BODY),
            new(QuestType.COLLECT_BODY, (int)BodyStyle.SPIKE_02, 3, COLLECT_BODY),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW03, 5, DESTROY_HEAD),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW04, 5, DESTROY_HEAD),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.GUN, 15, DESTROY_BODY),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.SPIKE_02, 15, DESTROY_BODY),
        },
    };

    public QuestInfo Quest => mQuest;
    public int Count => mCount;
    public int ZoneIndex => mZoneIndex;
    public bool IsInProgress => mIsInProgress;

    /// <summary>The quests of a counter value; 4 and above share the last table.</summary>
    public static List<QuestInfo> BuildTable(int zoneIndex)
    {
        var rows = sTables[Math.Clamp(zoneIndex, 0, sTables.Length - 1)];
        var list = new List<QuestInfo>(rows.Length);
        foreach (var r in rows)
        {
            var q = new QuestInfo { Type = r.Type, Description = r.Description, Count = r.Count };
            if (r.Type is QuestType.COLLECT_HEAD or QuestType.DESTROY_HEAD) q.Head = (HeadStyle)r.Style;
            else q.Body = (BodyStyle)r.Style;
            list.Add(q);
        }
        return list;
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
        var quests = BuildTable(mZoneIndex);
        mQuest = quests[Rng.Range(0, quests.Count)];
        foreach (var h in Heads) h.SetActive(false);
        foreach (var b in Bodies) b.SetActive(false);
        if (mQuest.Type is QuestType.COLLECT_HEAD or QuestType.DESTROY_HEAD)
            for (int j = 0; j < Heads.Count; j++) Heads[j].SetActive(j == (int)mQuest.Head);
        else
            for (int j = 0; j < Bodies.Count; j++) Bodies[j].SetActive(j == (int)mQuest.Body);
        OnStart.Raise(mQuest, mZoneIndex);
        mCount = 0;
        mIsInProgress = true;
    }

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
            int s = c.GetCollectibleStyle();
            if ((mQuest.Type == QuestType.COLLECT_BODY && s == (int)mQuest.Body)
                || (mQuest.Type == QuestType.COLLECT_HEAD && s == (int)mQuest.Head))
                mCount++;
        }
        Check();
    }

    private void OnHeadExploded(string tag, HeadStyle style)
    {
        if (tag != Tag.ENEMY) return;
        if (mQuest.Type == QuestType.DESTROY_HEAD && style == mQuest.Head) mCount++;
        Check();
    }

    private void OnBodyExploded(string tag, BodyStyle style)
    {
        if (tag != Tag.ENEMY) return;
        if (mQuest.Type == QuestType.DESTROY_BODY && style == mQuest.Body) mCount++;
        Check();
    }

    private void Check()
    {
        OnCheck.Raise(mQuest, mCount);
        if (mIsInProgress && mCount == mQuest.Count && OnCompleted.HasSubscribers)
        {
            AudioCompleted?.Play();
            int k = mZoneIndex;
            mZoneIndex = k + 1;
            OnCompleted.Raise(mQuest, k);
            mIsInProgress = false;
        }
    }

    private void OnPlayerDead() => OnFailed.Raise(mQuest, mZoneIndex);

    protected override void OnFrame()
    {
        // Per frame, not per second, and on while the game is paused.
        ObjectHint?.Transform.RotateLocal(new System.Numerics.Vector3(0, 5f, 0));
    }
}
