/*
 * Runs an enemy snake's life as a state machine and reuses its segments from one life to the next.
 * The order of use is AddHead and AddBody, then Init to hide the parts and Attack to start. From
 * there OnFrame leads through APPEAR, IDLE, MOVE and TURN until DeathCheck finds the snake dead,
 * then through DEAD to HIDE. SetState does the work of entering a state, OnFrame the work of each
 * frame. The timed states share mTimerAI, so each sets its own duration on entry.
 */
using System.Numerics;

namespace CoilArena.Game.Snakes;

/// <summary>An enemy snake: appears part by part, wanders on the walkable area, dies, hides for reuse.</summary>
public sealed class Enemy : Component
{
    public enum STATE { INIT = 0, APPEAR = 1, IDLE = 2, TURN = 3, MOVE = 4, DEAD = 5, HIDE = 6 }

    /// <summary>
    /// Head and PrefabBody must be assigned before AddHead or AddBody is called; nothing in this
    /// class fills them.
    /// </summary>
    public Head Head = null!;
    public Template PrefabBody = null!;

    public static readonly Channel<List<int>, List<int>> OnDead = new("Enemy.OnDead");

    private STATE mState;
    private NavPath? mPath = new();
    /// <summary>
    /// Holds the segments made so far, hidden ones included, while mBodyStyles covers only the
    /// current life and so gives the snake's length. Segments in use fill the front of this list,
    /// in the same order as mBodyStyles.
    /// </summary>
    private readonly List<SceneObject> mBodies = new(Tuning.Pools.SEGMENTS_PER_ENEMY);
    private readonly List<int> mHeadStyles = new(1);
    private readonly List<int> mBodyStyles = new(Tuning.Pools.SEGMENTS_PER_ENEMY);
    private readonly Timer mTimerAI = new();
    private Quaternion mTargetRotation = Quaternion.Identity;
    private int mBodyIndex;
    private readonly List<int> mDeadBodyStyles = new(Tuning.Pools.SEGMENTS_PER_ENEMY);

    public STATE State => mState;
    public IReadOnlyList<SceneObject> BodyObjects => mBodies;
    public IReadOnlyList<int> BodyStyles => mBodyStyles;

    // Every enemy of a world in creation order, for the player's look around (no scan of every tagged part).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, List<Enemy>> CreatedEnemies = new();

    /// <summary>
    /// Returns the live list, not a copy, and creates it on the first request. The weak table does
    /// not keep an engine alive. Hidden enemies stay listed, since only OnDestroyed takes them out.
    /// </summary>
    internal static List<Enemy> CreatedIn(Engine engine) => CreatedEnemies.GetValue(engine, static _ => new List<Enemy>(Tuning.Pools.ENEMIES));

    protected override void OnCreate() => CreatedIn(SceneObject.Engine).Add(this);

    protected override void OnDestroyed() => CreatedIn(SceneObject.Engine).Remove(this);

    /// <summary>
    /// Styles pile up until HIDE clears them, so call this once per life, or OnDead will report
    /// more than one head.
    /// </summary>
    public SceneObject AddHead(HeadStyle style)
    {
        mHeadStyles.Add((int)style);
        Head.SetStyle(style, Tag.ENEMY);
        return Head.SceneObject;
    }

    /// <summary>
    /// Takes the first inactive segment before making a new one. Add the whole chain before Init:
    /// Init deactivates the segments, and a later AddBody would then take the first one again.
    /// </summary>
    public void AddBody(BodyStyle style)
    {
        var obj = GetInactiveBody();
        if (obj == null)
        {
            obj = PrefabBody.Instantiate(Transform);
            mBodies.Add(obj);
        }
        var body = obj.GetComponent<Body>()!;
        body.SetStyle(style, Tag.ENEMY);
        if (mBodyStyles.Count > 0)
        {
            // The new style is not in the list yet, so Count - 1 is the previous segment: for the
            // third one Count is 2 and it follows mBodies[1].
            var last = mBodies[mBodyStyles.Count - 1];
            body.SetTarget(last.Transform, last.GetComponent<Body>()!.GetRotation());
        }
        else
        {
            body.SetTarget(Head.Transform, Head.GetRotation());
        }
        obj.SetActive(true);
        mBodyStyles.Add((int)style);
    }

    public void Init() => SetState(STATE.INIT);
    public void Attack() => SetState(STATE.APPEAR);

    public bool IsDead()
    {
        if (!Head.IsDead()) return false;
        foreach (var o in mBodies)
            if (!o.GetComponent<Body>()!.IsDead()) return false;
        return true;
    }

    public int GetZone() => Head.GetZone();
    public Vector3 GetHeadPosition() => Head.Transform.Position;
    public int GetBodyLength() => mBodyStyles.Count;

    /// <summary>
    /// Counts segments without the head and needs a strict majority: 3 dead of 5 gives true, while
    /// 2 of 4 and a snake without segments give false.
    /// </summary>
    public bool IsDeadBodyGreaterThanLive()
    {
        int dead = 0, live = 0;
        for (int i = 0; i < mBodyStyles.Count && i < mBodies.Count; i++)
        {
            if (mBodies[i].GetComponent<Body>()!.IsDead()) dead++;
            else live++;
        }
        return dead > live;
    }

    private SceneObject? GetInactiveBody()
    {
        foreach (var o in mBodies)
            if (!o.ActiveSelf) return o;
        return null;
    }

    private void SetState(STATE state)
    {
        mState = state;
        switch (state)
        {
            case STATE.INIT:
                Head.SceneObject.SetActive(false);
                foreach (var o in mBodies) o.SetActive(false);
                break;
            case STATE.APPEAR:
                mBodyIndex = 0;
                mTimerAI.SetDuration(Tuning.Wandering.APPEAR_STEP_SECONDS);
                Head.SceneObject.SetActive(true);
                Head.Flash();
                break;
            case STATE.IDLE:
                foreach (var o in mBodies) o.GetComponent<Body>()!.Idle();
                mTimerAI.SetDuration(Rng.Range(Tuning.Wandering.IDLE_MIN_SECONDS, Tuning.Wandering.IDLE_MAX_SECONDS));
                break;
            case STATE.TURN:
            {
                foreach (var o in mBodies) o.GetComponent<Body>()!.Idle();
                int sign = Rng.Range(0, 100) < 50 ? 1 : -1;
                float yaw = Head.Transform.EulerAngles.Y + sign * Rng.Range(Tuning.Wandering.TURN_MIN_DEGREES, Tuning.Wandering.TURN_MAX_DEGREES);
                mTargetRotation = Rotation.FromEuler(0, yaw, 0);
                break;
            }
            case STATE.MOVE:
                foreach (var o in mBodies) o.GetComponent<Body>()!.Move();
                mTimerAI.SetDuration(Rng.Range(Tuning.Wandering.MOVE_MIN_SECONDS, Tuning.Wandering.MOVE_MAX_SECONDS));
                TryToMoveRandom(Head.Transform.EulerAngles, Tuning.Wandering.PATH_RETRIES);
                break;
            case STATE.DEAD:
                mTimerAI.SetDuration(Tuning.Wandering.REMAINS_SECONDS);
                // Makes the head's own position its destination, replacing the last random one.
                Head.MoveToTarget(Head.Transform.Position);
                if (OnDead.HasSubscribers)
                {
                    mDeadBodyStyles.Clear();
                    foreach (int s in mBodyStyles)
                        if (s != (int)BodyStyle.NORMAL) mDeadBodyStyles.Add(s);
                    // Subscribers use or copy the lists during the call; both stay ours to reuse.
                    OnDead.Raise(mHeadStyles, mDeadBodyStyles);
                }
                break;
            case STATE.HIDE:
                // The styles are cleared and the segments deactivated together, because AddBody
                // relies on both: it finds free segments by their inactive state and the end of
                // the chain by the style count.
                mHeadStyles.Clear();
                mBodyStyles.Clear();
                foreach (var o in mBodies) o.SetActive(false);
                break;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        switch (mState)
        {
            case STATE.APPEAR:
                mTimerAI.Update(dt);
                if (mTimerAI.IsDone())
                {
                    // One segment appears per timer run: with three, the third run shows the last
                    // one and goes on to IDLE in the same frame. DeathCheck is not called in this
                    // state, so DEAD cannot begin before the snake is fully shown.
                    if (mBodyIndex < mBodies.Count)
                    {
                        var o = mBodies[mBodyIndex];
                        o.SetActive(true);
                        o.GetComponent<Body>()!.Flash();
                        mBodyIndex++;
                    }
                    if (mBodyIndex >= mBodies.Count) SetState(STATE.IDLE);
                    else mTimerAI.Reset();
                }
                break;
            case STATE.IDLE:
                mTimerAI.Update(dt);
                if (mTimerAI.IsDone()) SetState(STATE.MOVE);
                DeathCheck();
                break;
            case STATE.TURN:
            {
                var t = Head.Transform;
                t.Rotation = Rotation.RotateToward(t.Rotation, mTargetRotation, Tuning.Snakes.ENEMY_TURN_SPEED * dt);
                // The absolute value is needed because a quaternion and its negative are the same
                // rotation. The dot product is the cosine of half the angle between them, so 0.99
                // ends the turn about 16 degrees short of the target.
                if (MathF.Abs(Rotation.Dot(Head.GetRotation(), mTargetRotation)) > 0.99f) SetState(STATE.MOVE);
                DeathCheck();
                break;
            }
            case STATE.MOVE:
                mTimerAI.Update(dt);
                // The timer also ends a walk whose destination has not been reached in time.
                if (Head.HasArrived() || mTimerAI.IsDone())
                {
                    if (Rng.Range(0, 100) < Tuning.Wandering.TURN_CHANCE)
                    {
                        SetState(STATE.TURN);
                    }
                    else
                    {
                        mTimerAI.SetDuration(Rng.Range(Tuning.Wandering.MOVE_MIN_SECONDS, Tuning.Wandering.MOVE_MAX_SECONDS));
                        TryToMoveRandom(Head.Transform.EulerAngles, Tuning.Wandering.PATH_RETRIES);
                    }
                }
                // Comes last, so a death found in this frame overrides a state chosen above.
                DeathCheck();
                break;
            case STATE.DEAD:
                mTimerAI.Update(dt);
                if (mTimerAI.IsDone())
                {
                    // This class does not switch its own object on again, not even in APPEAR; that
                    // is left to whoever reuses the enemy.
                    SceneObject.SetActive(false);
                    foreach (var o in mBodies) o.GetComponent<Body>()!.Dead();
                    SetState(STATE.HIDE);
                }
                break;
        }
    }

    private void DeathCheck()
    {
        if (IsDead()) SetState(STATE.DEAD);
    }

    /// <summary>
    /// Tries a point straight ahead first and adds a random yaw after each failure; eulerAngles is
    /// a copy, so the head itself does not turn. With retry at 2 there are up to three attempts. If
    /// all fail the state becomes IDLE, so code after this call must not assume MOVE.
    /// </summary>
    private void TryToMoveRandom(Vector3 eulerAngles, int retry)
    {
        mPath ??= new NavPath();
        while (true)
        {
            var candidate = Head.Transform.Position + Rotation.Apply(Rotation.FromEuler(eulerAngles), Rotation.Forward);
            // The path serves only as a test and its object is reused for each query; the head is
            // given the point, not the path.
            if (NavQuery.CalculatePath(Head.Transform.Position, candidate, mPath))
            {
                Head.MoveToTarget(candidate);
                return;
            }
            if (retry <= 0)
            {
                SetState(STATE.IDLE);
                return;
            }
            eulerAngles.Y += Rng.Range(0, 360);
            retry--;
        }
    }
}
