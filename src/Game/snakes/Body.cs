/*
 * Moves one link of a snake. SetStyle gives it a model, SetTarget puts it behind the part ahead of
 * it, and Idle or Move starts the work in OnFrame: turn to the target, close up to the fixed
 * distance, then take the shooting step. Each link knows only its own target, so the order of the
 * chain lives in these references.
 */
using System.Numerics;

namespace CoilArena.Game.Snakes;

/// <summary>One segment of a snake's chain: follows its target 0.3 behind, bites and is bitten, fires sideways if armed.</summary>
public sealed class Body : SnakePart
{
    public enum STATE { INIT = 0, IDLE = 1, MOVE = 2, DEAD = 3 }

    public static readonly Channel<Transform, string> OnShoot = new("Body.OnShoot");
    public static readonly Channel<string, BodyStyle> OnExploded = new("Body.OnExploded");

    private STATE mState;
    private Animator? mAnimator;
    private Transform? mTarget;
    private BodyStyle mStyle;
    private Vector3 mVelocity;

    public STATE State => mState;
    public Transform? Target => mTarget;

    protected override MeshRenderer? FlashRenderer() => Model.GetComponentInChildren<SkinnedMeshRenderer>();
    protected override float ShotInterval => Tuning.Snakes.BODY_SHOT_INTERVAL;
    protected override bool IsArmed => mStyle == BodyStyle.GUN;
    protected override void RaiseShoot() => OnShoot.Raise(Pivot, SceneObject.Tag);
    protected override void RaiseExploded() => OnExploded.Raise(SceneObject.Tag, mStyle);

    /// <summary>
    /// Places the segment at once, without smoothing, one BODY_DISTANCE behind the target along the
    /// given rotation.
    /// </summary>
    public void SetTarget(Transform target, Quaternion rotation)
    {
        Pivot.Rotation = rotation;
        Transform.Position = target.Position + Rotation.Apply(rotation, Rotation.Back) * Config.BODY_DISTANCE;
        mTarget = target;
    }

    protected override void OnFrame()
    {
        // In INIT and DEAD the segment neither follows nor shoots, so a new one rests until Idle
        // or Move is called.
        if (mState != STATE.IDLE && mState != STATE.MOVE) return;
        float dt = Time.Delta;
        if (mTarget != null)
        {
            var targetPos = mTarget.Position;
            var pos = Transform.Position;
            var d = targetPos - pos;
            Pivot.Rotation = Rotation.Look(d, Rotation.Up);
            float len = d.Length();
            // Takes the point 0.3 from the target on the line to it: with the target at x 0 and
            // the segment at x 1, d is -1 and the point is x 0.3. At zero length the division
            // would give NaN, so the target's own position is used.
            var follow = len > 0 ? targetPos - d / len * Config.BODY_DISTANCE : targetPos;
            Transform.Position = Smoothing.SmoothDamp(pos, follow, ref mVelocity, 0f, float.PositiveInfinity, dt);
        }
        ShootStep(dt);
    }

    /// <summary>
    /// The stored style also decides IsArmed. The animator is read again so that later triggers
    /// reach the new model; it may be null, hence the guarded calls in Idle and Move.
    /// </summary>
    public void SetStyle(BodyStyle style, string tag)
    {
        EmptyHolder();
        var model = GameMgr.Instance.CreateBody(style, Model.Transform);
        mStyle = style;
        WearModel(model, tag);
        mAnimator = model.GetComponent<Animator>();
    }

    public void Idle()
    {
        mState = STATE.IDLE;
        mAnimator?.SetTrigger("Idle");
    }

    public void Move()
    {
        mState = STATE.MOVE;
        mAnimator?.SetTrigger("Move");
    }

    public void Dead()
    {
        mState = STATE.DEAD;
        Skeleton.SetActive(false);
    }


    public BodyStyle GetStyle() => mStyle;
    public void SetRotation(Quaternion rotation) => Pivot.Rotation = rotation;
    public Quaternion GetRotation() => Pivot.Rotation;
    // A hidden segment (Dead) has its remains off as well.
    public override bool IsDead() => base.IsDead() || !Model.ActiveSelf;
    public bool IsLowHp() => Hp == 1;
}
