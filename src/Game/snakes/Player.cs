/*
 * Controls the player's snake through one state variable, which only SetState writes. The joystick
 * channel stores a direction, and OnFrame turns it into MOVE or IDLE and passes it to the head,
 * while each segment follows the one before it. Init has to come first in a match: it places the
 * head, resets the food count and builds the first two segments; Play then lets the stick take
 * effect. mBodies is ordered from head to tail, and the growth and emoji code relies on it too.
 */
using System.Numerics;

namespace CoilArena.Game.Snakes;

/// <summary>
/// The player's snake: one head and a chain of segments steered by the joystick. Growth and collection
/// are in Player.Growth.cs, the emoji reactions in Player.Emoji.cs.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>Where the head stands when a match is prepared; every map puts it inside zone 0.</summary>
    public static readonly Vector3 START = new(0, 0, -0.25f);

    public enum STATE { INIT = 0, IDLE = 1, MOVE = 2, DEAD = 3, WIN = 4 }

    /// <summary>
    /// The field shares its type's name: Head.Move reaches this instance, while Head.OnCollect and
    /// Head.OnExploded are the type's static channels.
    /// </summary>
    public Head Head = null!;
    public Template PrefabBody = null!;
    public SceneObject ArrowHint = null!;
    public ParticleEffect ParticleQuestCompleted = null!;
    public List<ParticleEffect> ParticleEmoji = new();

    public static readonly Channel OnDead = new("Player.OnDead");
    public static readonly Channel OnHurt = new("Player.OnHurt");
    public static readonly Channel<int, int> OnFoodCollected = new("Player.OnFoodCollected");
    public static readonly Channel<EmojiType> OnEmoji = new("Player.OnEmoji");
    public static readonly Channel<HeadStyle> OnNewHead = new("Player.OnNewHead");


    private STATE mState;
    private readonly List<SceneObject> mBodies = new(Tuning.Pools.PLAYER_SEGMENTS);
    private Transform? mHintTarget;
    private Vector3 mDirection;
    private readonly Timer mTimerEmoji = new();
    private int mFoodCurrent;
    /// <summary>
    /// Foods needed for the next segment; 0 until Init sets it to 2.
    /// </summary>
    private int mFoodTotal;

    public STATE State => mState;
    public IReadOnlyList<SceneObject> Bodies => mBodies;
    public Vector3 Direction => mDirection;
    public int FoodTotal => mFoodTotal;
    public Transform? HintTarget => mHintTarget;

    protected override void OnFirstFrame()
    {
        Joystick.OnData.Subscribe(OnJoystickData);
        Head.OnCollect.Subscribe(OnCollect);
        Head.OnExploded.Subscribe(OnHeadExploded);
        Body.OnExploded.Subscribe(OnBodyExploded);
        mTimerEmoji.SetDuration(5f);
    }

    public void Init() => SetState(STATE.INIT);
    public void Play() => SetState(STATE.IDLE);
    public void Win() => SetState(STATE.WIN);
    public void Dead() => SetState(STATE.DEAD);

    public void Revive()
    {
        // The head gets its shield first; SetState then idles the head and the segments together.
        Head.Revive();
        SetState(STATE.IDLE);
    }

    public void SetHeadStyle(HeadStyle style)
    {
        // Raises OnNewHead for a style change during play; INIT calls Head.SetStyle directly, so
        // the starting head is not announced.
        Head.SetStyle(style, Tag.PLAYER);
        OnNewHead.Raise(style);
    }

    public void Bravo()
    {
        ParticleQuestCompleted.Transform.Position = Head.Transform.Position;
        ParticleQuestCompleted.Play();
    }

    public bool IsDead()
    {
        // The snake is dead only when the head and every segment are, so surviving segments keep
        // it alive after the head is lost.
        if (!Head.IsDead()) return false;
        foreach (var b in mBodies)
            if (!BodyOf(b).IsDead()) return false;
        return true;
    }

    public bool CanAttack()
    {
        // A live head counts as an attacker whatever its style; without it, one live weapon
        // segment is needed.
        if (!Head.IsDead()) return true;
        foreach (var o in mBodies)
        {
            var b = BodyOf(o);
            if (b.IsDead()) continue;
            var s = b.GetStyle();
            if (s == BodyStyle.SPIKE_01 || s == BodyStyle.GUN || s == BodyStyle.SPIKE_02) return true;
        }
        return false;
    }

    public Vector3 GetHeadPosition() => Head.Transform.Position;

    public Vector3 GetHeadPositionWithOffset(float offset, float angle)
    {
        var e = Head.GetEulerAngles();
        // Turns the head's heading by angle degrees about the vertical axis: 0 gives a point
        // offset units ahead, 180 one the same distance behind.
        var dir = Rotation.Apply(Rotation.FromEuler(e.X, e.Y + angle, e.Z), Rotation.Forward);
        if (dir.LengthSquared() > 0) dir = Vector3.Normalize(dir);
        return GetHeadPosition() + dir * offset;
    }

    public void SetHintTarget(Transform? target)
    {
        if (target != null)
        {
            mHintTarget = target;
            ArrowHint.SetActive(true);
        }
        else
        {
            // Null only hides the arrow; mHintTarget keeps the last target.
            ArrowHint.SetActive(false);
        }
    }

    public int GetZone() => Head.GetZone();
    public int GetFood() => mFoodCurrent;

    /// <summary>
    /// Maps the stick onto the ground plane, its up becoming +Z. The value lasts until the next
    /// joystick event, so a thumb held still keeps the snake moving.
    /// </summary>
    private void OnJoystickData(float horizontal, float vertical) => mDirection = new Vector3(horizontal, 0, vertical);

    protected override void OnFrame()
    {
        switch (mState)
        {
            case STATE.MOVE:
                // Repeated each frame so that the head follows a changing direction.
                // SetState(MOVE) starts only the segments, so the head sets off one frame later.
                if (mDirection != Vector3.Zero) Head.Move(mDirection, Tuning.Snakes.PLAYER_SPEED);
                else SetState(STATE.IDLE);
                break;
            case STATE.IDLE:
                if (mDirection != Vector3.Zero) SetState(STATE.MOVE);
                break;
        }
        UpdateEmoji();
        // The target may have been destroyed since it was set, so it is checked before its
        // position is read.
        if (mHintTarget != null && mHintTarget.SceneObject.IsAlive) ArrowHint.Transform.LookAt(mHintTarget.Position);
    }

    private void SetState(STATE state)
    {
        mState = state;
        switch (state)
        {
            case STATE.INIT:
                mFoodCurrent = 0;
                mFoodTotal = 2;
                OnFoodCollected.Raise(0, 2);
                Head.Transform.Position = START;
                // The start lies in the first zone; the map fills the zone read here, so a zone left over
                // from the last match would fill one behind closed walls.
                Head.ResetZone();
                // Position and rotation are set before the segments are added, because the first
                // one takes its target and rotation from the head.
                Head.SetRotation(Rotation.FromEuler(0, 180, 0));
                Head.SetStyle(HeadStyle.CLAW01, Tag.PLAYER);
                ArrowHint.SetActive(false);
                foreach (var b in mBodies) SceneObject.Engine.Destroy(b);
                // Must be emptied before AddBody, or the new segment would be attached to a
                // destroyed one.
                mBodies.Clear();
                AddBody(BodyStyle.NORMAL, false);
                AddBody(BodyStyle.NORMAL, false);
                break;
            case STATE.IDLE:
                Head.Idle();
                foreach (var b in mBodies) BodyOf(b).Idle();
                // Drops any input received earlier, such as during INIT, so the snake stays put
                // until the joystick reports again.
                mDirection = Vector3.Zero;
                break;
            case STATE.MOVE:
                foreach (var b in mBodies) BodyOf(b).Move();
                break;
            case STATE.DEAD:
                Head.Dead();
                // Without a subscriber the death passes with neither emoji nor event.
                if (OnDead.HasSubscribers)
                {
                    EmojiPoop(true);
                    OnDead.Raise();
                }
                break;
            case STATE.WIN:
                Head.Win();
                foreach (var b in mBodies) BodyOf(b).Idle();
                mDirection = Vector3.Zero;
                break;
        }
    }

    private void AddBody(BodyStyle style, bool isSplash)
    {
        var obj = PrefabBody.Instantiate(Transform);
        var body = BodyOf(obj);
        if (mBodies.Count > 0)
        {
            // The new segment joins mBodies only at the end of the method, so the last entry here
            // is still the old tail; adding it earlier would make it follow itself.
            var last = mBodies[^1];
            body.SetTarget(last.Transform, BodyOf(last).GetRotation());
        }
        else
        {
            body.SetTarget(Head.Transform, Head.GetRotation());
        }
        body.SetStyle(style, Tag.PLAYER);
        if (isSplash) body.Flash();
        // During INIT neither branch applies; those segments get their order from the next
        // SetState.
        if (mState == STATE.MOVE) body.Move();
        else if (mState == STATE.IDLE) body.Idle();
        mBodies.Add(obj);
    }

    /// <summary>
    /// Relies on PrefabBody carrying a Body component; callers use the result without a null check.
    /// </summary>
    private static Body BodyOf(SceneObject o) => o.GetComponent<Body>()!;
}
