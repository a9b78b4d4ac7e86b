/*
 * Runs one arena from filling the player's zone to reporting that no enemy is left alive. Init
 * spawns enemies that wait, and Play sets them attacking and draws the first quest. A completed
 * quest opens the walls of its zone and names the next zone; when the player steps into that zone,
 * OnFrame spawns its enemies and draws another quest. Enemies are pooled in mEnemies, which Spawn,
 * IsClear and the state changes all read.
 */
using System.Numerics;

namespace CoilArena.Game.Arena;

/// <summary>One arena: spawns and tops up the player's zone, opens walls on quests, reports the end.</summary>
public sealed class Map : Component
{
    public enum STATE { NONE = 0, INIT = 1, ATTACK = 2, FINISH = 3 }

    public Template EnemyPrefab = null!;
    public List<BoxCollider> ZoneColliders = new();

    /// <summary>The name a player reads ("Straight Run").</summary>
    public string DisplayName = "";

    public static readonly Channel OnMapFinish = new("Map.OnMapFinish");
    public static readonly Channel<int> OnZoneEntered = new("Map.OnZoneEntered");
    public static readonly Channel<int> OnZoneOpened = new("Map.OnZoneOpened");

    private STATE mState;
    private readonly List<SceneObject> mEnemies = new();
    private readonly List<HeadStyle> mHeadStyles = new();
    private readonly List<BodyStyle> mBodyStyles = new();
    private Player? mPlayer;
    private int mCurrentZone;
    /// <summary>
    /// Set only when a quest completes, so walking into a further zone before that triggers nothing
    /// in OnFrame.
    /// </summary>
    private int mNextZone;
    private int mBodyLengthMin;
    private int mBodyLengthMax;
    /// <summary>
    /// Reused for each wall search and emptied afterwards, so it keeps no references to walls.
    /// </summary>
    private readonly List<SceneObject> mWallScratch = new();
    private readonly Action<QuestInfo, int> mQuestCompleted;

    public Map() => mQuestCompleted = OnQuestCompleted;

    public STATE State => mState;
    public IReadOnlyList<SceneObject> Enemies => mEnemies;
    public int CurrentZone => mCurrentZone;
    public int NextZone => mNextZone;

    public static int KeepCount(int zone) => zone >= 0 && zone < Tuning.Zones.Length ? Tuning.Zones[zone].Keep : 0;

    protected override void OnFirstFrame()
    {
        var engine = SceneObject.Engine;
        mPlayer = engine.FindFirstComponent<Player>();
        var tagged = engine.FindWithTag("Player");
        // A player found by tag takes precedence over the first one found by component.
        if (tagged?.GetComponent<Player>() is { } p) mPlayer = p;
        QuestMgr.OnCompleted.Subscribe(mQuestCompleted);
    }

    protected override void OnDestroyed() => QuestMgr.OnCompleted.Unsubscribe(mQuestCompleted);

    /// <summary>Room for <paramref name="count"/> enemies in the pool and under the map.</summary>
    public void Reserve(int count)
    {
        mEnemies.EnsureCapacity(count);
        Transform.EnsureChildCapacity(Transform.ChildCount + count);
    }

    public void Init() => SetState(STATE.INIT);
    public void Play() => SetState(STATE.ATTACK);

    /// <summary>
    /// Looked up on demand as well, so Init or Spawn also work before OnFirstFrame has run.
    /// </summary>
    private Player Player => mPlayer ??= SceneObject.Engine.FindFirstComponent<Player>()
        ?? throw new InvalidOperationException("The map needs the player's snake in the scene.");

    /// <summary>Tops the player's zone up to its number of live enemies. A zone without a row spawns nothing.</summary>
    public void Spawn()
    {
        int z = Player.GetZone();
        mHeadStyles.Clear();
        mBodyStyles.Clear();
        if (z < 0 || z >= Tuning.Zones.Length) return;
        var row = Tuning.Zones[z];
        mHeadStyles.AddRange(row.Heads);
        mBodyStyles.AddRange(row.Bodies);
        mBodyLengthMin = row.MinLength;
        mBodyLengthMax = row.MaxLength;
        int live = 0;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>()!;
            if (!e.IsDead() && e.GetZone() == z) live++;
        }
        // With Keep at 5 and 3 alive in this zone, 2 are spawned; a negative result spawns none.
        // Living enemies of other zones do not count.
        int n = row.Keep - live;
        for (int i = 0; i < n; i++) SpawnEnemyInZone(z);
    }

    private void SpawnEnemyInZone(int z)
    {
        var head = Player.GetHeadPosition();
        var pos = GetSpawnPosition(z);
        // The redraw is bounded: a box with no point far enough from the head takes the farthest draw.
        var best = pos;
        float bestDistance = Vector3.Distance(pos, head);
        for (int i = 1; i < Tuning.Spawning.MAX_DRAWS && bestDistance < Tuning.Spawning.MIN_DISTANCE; i++)
        {
            pos = GetSpawnPosition(z);
            float d = Vector3.Distance(pos, head);
            if (d > bestDistance) { best = pos; bestDistance = d; }
        }

        var obj = GetInActiveEnemy();
        if (obj == null)
        {
            obj = EnemyPrefab.Instantiate(Transform);
            mEnemies.Add(obj);
        }
        obj.SetActive(true);
        var enemy = obj.GetComponent<Enemy>()!;
        var headObj = enemy.AddHead(mHeadStyles[Rng.Range(0, mHeadStyles.Count)]);
        headObj.Transform.Position = best;
        headObj.Transform.Rotation = Rotation.FromEuler(0, Rng.Range(0, 360), 0);
        // The upper bound is exclusive, as the index draws with Count rely on, so the +1 lets the
        // maximum length come up.
        int c = Rng.Range(mBodyLengthMin, mBodyLengthMax + 1);
        for (int i = 0; i < c; i++) enemy.AddBody(mBodyStyles[Rng.Range(0, mBodyStyles.Count)]);
        // An enemy added during the attack must start attacking here, because the loop in SetState
        // has already run.
        if (mState == STATE.ATTACK) enemy.Attack();
        else enemy.Init();
    }

    /// <summary>
    /// Draws a point on the ground plane inside the zone's box: a centre X of 10 and a width of 4
    /// give X from 8 to 12. The box's rotation is not considered, and z must be a valid index into
    /// ZoneColliders.
    /// </summary>
    public Vector3 GetSpawnPosition(int z)
    {
        var box = ZoneColliders[z];
        var p = box.Transform.Position;
        var s = box.Size;
        return new Vector3(Rng.Range(p.X - s.X / 2, p.X + s.X / 2), 0, Rng.Range(p.Z - s.Z / 2, p.Z + s.Z / 2));
    }

    /// <summary>
    /// Reuse depends on the object being inactive, not on IsDead, so a dead enemy that is still
    /// active is left alone.
    /// </summary>
    private SceneObject? GetInActiveEnemy()
    {
        foreach (var o in mEnemies)
            if (!o.ActiveSelf) return o;
        return null;
    }

    /// <summary>
    /// Looks at enemies of all zones, and an empty pool counts as clear.
    /// </summary>
    public bool IsClear()
    {
        foreach (var o in mEnemies)
            if (!o.GetComponent<Enemy>()!.IsDead()) return false;
        return true;
    }

    protected override void OnFrame()
    {
        if (mState != STATE.ATTACK) return;
        int z = Player.GetZone();
        if (z != mCurrentZone && z == mNextZone)
        {
            // Spawning comes before the IsClear check below, so the new zone's enemies count
            // before the map can finish.
            Spawn();
            Player.SetHintTarget(null);
            QuestMgr.Instance.RandomQuest();
            mCurrentZone = z;
            OnZoneEntered.Raise(z);
        }
        if (IsClear()) SetState(STATE.FINISH);
    }

    private void OnQuestCompleted(QuestInfo quest, int zone)
    {
        mWallScratch.Clear();
        SceneObject.Engine.FindAllWithTag("Wall", mWallScratch);
        int opened = 0;
        // Walls that are already open are skipped, so a zone with nothing left to open raises no
        // event.
        foreach (var w in mWallScratch)
            if (w.ActiveSelf && w.GetComponent<Wall>() is { } wall && wall.Zone == zone)
            {
                w.SetActive(false);
                opened++;
            }
        mWallScratch.Clear();
        if (opened > 0) OnZoneOpened.Raise(zone);
        // Counted from the player's current zone, not from the zone the quest reports.
        mNextZone = mCurrentZone + 1;
        // The zone after the last one has no box: no arrow then.
        if (mNextZone < ZoneColliders.Count) Player.SetHintTarget(ZoneColliders[mNextZone].Transform);
        Player.Bravo();
    }

    private void SetState(STATE state)
    {
        mState = state;
        switch (state)
        {
            case STATE.INIT:
                // Recording the starting zone keeps OnFrame from treating it as newly entered.
                mCurrentZone = Player.GetZone();
                Spawn();
                break;
            case STATE.ATTACK:
                foreach (var o in mEnemies) o.GetComponent<Enemy>()!.Attack();
                QuestMgr.Instance.Reset();
                QuestMgr.Instance.RandomQuest();
                break;
            case STATE.FINISH:
                // Raised once per finish, since OnFrame does nothing outside ATTACK.
                OnMapFinish.Raise();
                break;
        }
    }
}
