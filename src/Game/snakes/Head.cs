/*
 * Runs one snake head as a state machine that its owner switches through Idle, Move, Win, Dead and
 * Revive, and that OnFrame acts on. In MOVE the head travels by the last direction and speed given
 * to Move; in IDLE a NavAgent, if there is one, may carry it. Hit points, bites and explosions are
 * handled in SnakePart, which calls the overrides here for style, tag and shield. Shots and
 * explosions go out on static channels with the head's tag, since all heads share them.
 */
using System.Numerics;

namespace CoilArena.Game.Snakes;

/// <summary>The head of every snake: style, hit points, movement, biting, flashes, explosion, shield, zone.</summary>
public sealed class Head : SnakePart
{
    public enum STATE { IDLE = 0, MOVE = 1, WIN = 2, DEAD = 3 }

    public ParticleEffect PSShield = null!;

    public static readonly Channel<Transform, string> OnShoot = new("Head.OnShoot");
    public static readonly Channel<string, HeadStyle> OnExploded = new("Head.OnExploded");
    public static readonly Channel<SceneObject> OnCollect = new("Head.OnCollect");

    private STATE mState;
    private NavAgent? mAgent;
    private HeadStyle mStyle;
    private readonly Timer mTimerShield = new();
    private Vector3 mDirection;
    private int mZone;
    private float mSpeed;

    public STATE State => mState;
    public HeadStyle CurrentStyle => mStyle;
    public bool ShieldUp => !mTimerShield.IsDone();
    /// <summary>
    /// Falls back to a lookup while mAgent is unset, so Win, Dead and MoveToTarget also work before
    /// the first frame.
    /// </summary>
    public NavAgent? Agent => mAgent ?? SceneObject.GetComponent<NavAgent>();

    protected override MeshRenderer? FlashRenderer() => Model.GetComponentInChildren<MeshRenderer>();
    protected override float ShotInterval => Tuning.Snakes.HEAD_SHOT_INTERVAL;
    protected override bool IsArmed => mStyle == HeadStyle.GUN;
    protected override void RaiseShoot() => OnShoot.Raise(Pivot, SceneObject.Tag);
    protected override void RaiseExploded() => OnExploded.Raise(SceneObject.Tag, mStyle);
    protected override bool Shielded => !mTimerShield.IsDone();
    protected override string ExplodeSound(string tag) => Sfx.HeadExplodeFor(tag);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        mAgent = SceneObject.GetComponent<NavAgent>();
        mState = STATE.IDLE;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        switch (mState)
        {
            case STATE.MOVE:
                Pivot.Rotation = Rotation.Look(mDirection, Rotation.Up);
                // The direction is not normalised, so its length scales the speed: a stick pushed
                // halfway (0.5) moves the head at half of mSpeed.
                Transform.TranslateLocal(mDirection * mSpeed * dt);
                ShootStep(dt);
                break;
            case STATE.IDLE:
                // Win and Dead switch the agent off; this turns it on again once the head is back
                // in IDLE.
                if (mAgent != null) mAgent.Enabled = true;
                ShootStep(dt);
                break;
        }
        // Runs after the switch in every state, so the shield also expires on a head in WIN or
        // DEAD.
        mTimerShield.Update(dt);
        if (mTimerShield.JustFinished()) PSShield.SceneObject.SetActive(false);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer == (int)CollisionType.ZONE)
        {
            // A volume whose name is not a number is a scene error; the zone stays as it was.
            if (int.TryParse(o.Name, System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int zone))
                mZone = zone;
            return;
        }
        if (SceneObject.Tag == Tag.PLAYER && o.Tag == Tag.COLLECTIBLE)
        {
            // The collider sits on a child; the parent is the object announced and then hidden. A
            // collider without a parent is ignored.
            var model = o.Transform.Parent?.SceneObject;
            if (model == null) return;
            OnCollect.Raise(model);
            model.SetActive(false);
        }
    }

    public void SetStyle(HeadStyle type, string tag)
    {
        // Must precede CreateHead: the new model goes into the same holder, and emptying it
        // afterwards would hide that one too. WearModel then restores full hit points and hides
        // the remains, so a dead head counts as alive again; mState is untouched.
        EmptyHolder();
        var model = GameMgr.Instance.CreateHead(type, Model.Transform);
        mStyle = type;
        WearModel(model, tag);
    }

    protected override void TagOwnParts(SceneObject model, string tag)
    {
        model.Tag = tag;
        Pivot.SceneObject.Tag = tag;
        Skeleton.Tag = tag;
    }

    public void Idle() => mState = STATE.IDLE;

    public void Move(Vector3 direction, float speed)
    {
        mDirection = direction;
        mSpeed = speed;
        mState = STATE.MOVE;
    }

    public void Win()
    {
        if (Agent is { } a) a.Enabled = false;
        mState = STATE.WIN;
    }

    public void Dead()
    {
        if (Agent is { } a) a.Enabled = false;
        mState = STATE.DEAD;
    }

    public void Revive()
    {
        // Raises the shield and returns to IDLE only; hit points and the visible model come back
        // through SetStyle.
        PSShield.SceneObject.SetActive(true);
        mTimerShield.SetDuration(Tuning.Snakes.REVIVE_SHIELD_SECONDS);
        mState = STATE.IDLE;
    }

    public void MoveToTarget(Vector3 target) => Agent?.SetDestination(target);

    public void SetRotation(Quaternion rotation) => Pivot.Rotation = rotation;
    public Quaternion GetRotation() => Pivot.Rotation;
    public Vector3 GetEulerAngles() => Pivot.EulerAngles;
    public int GetZone() => mZone;

    /// <summary>A head put on a newly loaded map has entered none of its zones yet.</summary>
    public void ResetZone() => mZone = 0;

    public bool HasArrived()
    {
        var a = Agent;
        // While a path is still being computed the remaining distance says nothing about the new
        // target, so the answer is no. After that, 0.4 left counts as arrived and 0.6 does not.
        if (a == null || a.PathPending) return false;
        return a.RemainingDistance <= 0.5f;
    }
}
