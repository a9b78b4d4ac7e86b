using System.Numerics;
using CoilArena.Host;
using Defines;

namespace CoilArena;

/// <summary>The head of every snake: style, hit points, movement, biting, flashes, explosion, shield, zone.</summary>
public sealed class Head : Component
{
    public enum STATE { IDLE = 0, MOVE = 1, WIN = 2, DEAD = 3 }

    public Transform Pivot = null!;
    public SceneObject Skeleton = null!;
    public SceneObject Model = null!;
    public ParticleEffect PSGlow = null!;
    public ParticleEffect PSExplode = null!;
    public ParticleEffect PSShield = null!;
    public Sound AudioBite = null!;
    public Sound AudioPop = null!;

    public static readonly Channel<Transform, string> OnShoot = new("Head.OnShoot");
    public static readonly Channel<string, HeadStyle> OnExploded = new("Head.OnExploded");
    public static readonly Channel<SceneObject> OnCollect = new("Head.OnCollect");

    private STATE mState;
    private NavAgent? mAgent;
    private HeadStyle mStyle;
    private readonly Timer mTimerShoot = new();
    private readonly Timer mTimerShield = new();
    private Vector3 mDirection;
    private int mHp;
    private int mZone;
    private float mSpeed;
    private readonly HurtFlash mHurt;

    public Head() => mHurt = new HurtFlash(HurtCompleted);

    public STATE State => mState;
    public HeadStyle CurrentStyle => mStyle;
    public int Hp => mHp;
    public bool IsHurt => mHurt.IsHurt;
    public bool ShieldUp => !mTimerShield.IsDone();
    public NavAgent? Agent => mAgent ?? SceneObject.GetComponent<NavAgent>();

    protected override void OnFirstFrame()
    {
        mTimerShoot.SetDuration(0.25f);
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
                Transform.TranslateLocal(mDirection * mSpeed * dt);
                ShootStep(dt);
                break;
            case STATE.IDLE:
                if (mAgent != null) mAgent.Enabled = true;
                ShootStep(dt);
                break;
        }
        mTimerShield.Update(dt);
        if (mTimerShield.JustFinished()) PSShield.SceneObject.SetActive(false);
    }

    private void ShootStep(float dt)
    {
        if (mStyle != HeadStyle.GUN || !Model.ActiveSelf) return;
        mTimerShoot.Update(dt);
        if (mTimerShoot.IsDone())
        {
            OnShoot.Raise(Pivot, SceneObject.Tag);
            mTimerShoot.Reset();
        }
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
            var model = o.Transform.Parent?.SceneObject;
            if (model == null) return;
            OnCollect.Raise(model);
            model.SetActive(false);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var o = other.SceneObject;
        string tag = o.Tag;
        if (tag == SceneObject.Tag || tag == Tag.COLLECTIBLE) return;
        switch ((CollisionType)o.Layer)
        {
            case CollisionType.CHOCOLATE:
                if (SceneObject.Tag == Tag.PLAYER) o.GetComponentInParent<Chocolate>()?.Hurt(1);
                break;
            case CollisionType.BULLET:
                if (mTimerShield.IsDone())
                {
                    Hurt(1);
                    o.GetComponentInParent<Bullet>()?.Hit();
                }
                break;
            case CollisionType.CLAW:
                if (mTimerShield.IsDone()) Hurt(1);
                break;
        }
    }

    public void Hurt(int damage)
    {
        if (!Model.ActiveSelf || mHurt.IsHurt) return;
        var renderer = Model.GetComponentInChildren<MeshRenderer>();
        if (renderer == null) return;
        mHurt.Start(renderer.Material, damage);
        AudioBite.Play();
    }

    private void HurtCompleted(int damage)
    {
        mHp -= damage;
        if (mHp <= 0) Explode();
    }

    private void Explode()
    {
        Model.SetActive(false);
        Skeleton.SetActive(true);
        PSExplode.Play();
        AudioPop.Play();
        OnExploded.Raise(SceneObject.Tag, mStyle);
    }

    public void SetStyle(HeadStyle type, string tag)
    {
        var holder = Model.Transform;
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SceneObject.SetActive(false);
        var model = GameMgr.Instance.CreateHead(type, holder);
        var mt = model.Transform;
        for (int i = 0; i < mt.ChildCount; i++)
        {
            var child = mt.GetChild(i).SceneObject;
            child.Tag = tag;
            if (child.Name == "Body") child.Layer = (int)CollisionType.BODY;
            else if (child.Name == "Claw") child.Layer = (int)CollisionType.CLAW;
        }
        model.Tag = tag;
        Pivot.SceneObject.Tag = tag;
        Skeleton.Tag = tag;
        SceneObject.Tag = tag;
        mStyle = type;
        AudioBite.Clip = Sfx.BiteFor(tag);
        AudioPop.Clip = Sfx.HeadExplodeFor(tag);
        mHp = 2;
        mHurt.Clear();
        Skeleton.SetActive(false);
        Model.SetActive(true);
        PSGlow.SceneObject.SetActive(tag == Tag.PLAYER);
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
        PSShield.SceneObject.SetActive(true);
        mTimerShield.SetDuration(3f);
        mState = STATE.IDLE;
    }

    /// <summary>The appearance flash: white at once, fading out, with a scale pop.</summary>
    public void Flash()
    {
        HurtFlash.Appear(Model.GetComponentInChildren<MeshRenderer>()?.Material, Transform);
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
        if (a == null || a.PathPending) return false;
        return a.RemainingDistance <= 0.5f;
    }

    public bool IsDead() => Skeleton.ActiveSelf;
}
