using System.Numerics;
using CoilArena.Host;
using Defines;

namespace CoilArena;

/// <summary>One segment of a snake's chain: follows its target 0.3 behind, bites and is bitten, fires sideways if armed.</summary>
public sealed class Body : Component
{
    public enum STATE { INIT = 0, IDLE = 1, MOVE = 2, DEAD = 3 }

    public Transform Pivot = null!;
    public SceneObject Model = null!;
    public SceneObject Skeleton = null!;
    public ParticleEffect PSGlow = null!;
    public ParticleEffect PSExplode = null!;
    public Sound AudioBite = null!;
    public Sound AudioPop = null!;

    public static readonly Channel<Transform, string> OnShoot = new("Body.OnShoot");
    public static readonly Channel<string, BodyStyle> OnExploded = new("Body.OnExploded");

    private STATE mState;
    private Animator? mAnimator;
    private Transform? mTarget;
    private BodyStyle mStyle;
    private Vector3 mVelocity;
    private readonly Timer mTimerShoot = new();
    private int mHp;
    private readonly HurtFlash mHurt;

    public Body() => mHurt = new HurtFlash(HurtCompleted);

    public STATE State => mState;
    public Transform? Target => mTarget;
    public int Hp => mHp;
    public bool IsHurt => mHurt.IsHurt;

    protected override void OnFirstFrame() => mTimerShoot.SetDuration(1.5f);

    public void SetTarget(Transform target, Quaternion rotation)
    {
        Pivot.Rotation = rotation;
        Transform.Position = target.Position + Rotation.Apply(rotation, Rotation.Back) * Config.BODY_DISTANCE;
        mTarget = target;
    }

    protected override void OnFrame()
    {
        if (mState != STATE.IDLE && mState != STATE.MOVE) return;
        float dt = Time.Delta;
        if (mTarget != null)
        {
            var targetPos = mTarget.Position;
            var pos = Transform.Position;
            var d = targetPos - pos;
            Pivot.Rotation = Rotation.Look(d, Rotation.Up);
            float len = d.Length();
            var follow = len > 0 ? targetPos - d / len * Config.BODY_DISTANCE : targetPos;
            Transform.Position = Smoothing.SmoothDamp(pos, follow, ref mVelocity, 0f, float.PositiveInfinity, dt);
        }
        ShootStep(dt);
    }

    private void ShootStep(float dt)
    {
        if (mStyle != BodyStyle.GUN || !Model.ActiveSelf) return;
        mTimerShoot.Update(dt);
        if (mTimerShoot.IsDone())
        {
            OnShoot.Raise(Pivot, SceneObject.Tag);
            mTimerShoot.Reset();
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
                Hurt(1);
                o.GetComponentInParent<Bullet>()?.Hit();
                break;
            case CollisionType.CLAW:
                Hurt(1);
                break;
        }
    }

    public void Hurt(int damage)
    {
        if (mHurt.IsHurt || !Model.ActiveSelf) return;
        var renderer = Model.GetComponentInChildren<SkinnedMeshRenderer>();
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

    public void SetStyle(BodyStyle style, string tag)
    {
        var holder = Model.Transform;
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SceneObject.SetActive(false);
        var model = GameMgr.Instance.CreateBody(style, holder);
        var mt = model.Transform;
        for (int i = 0; i < mt.ChildCount; i++)
        {
            var child = mt.GetChild(i).SceneObject;
            child.Tag = tag;
            if (child.Name == "Body") child.Layer = (int)CollisionType.BODY;
            else if (child.Name == "Claw") child.Layer = (int)CollisionType.CLAW;
        }
        SceneObject.Tag = tag;
        mStyle = style;
        AudioBite.Clip = Sfx.BiteFor(tag);
        AudioPop.Clip = Sfx.BodyExplodeFor(tag);
        mHp = 2;
        mHurt.Clear();
        Model.SetActive(true);
        Skeleton.SetActive(false);
        PSGlow.SceneObject.SetActive(tag == Tag.PLAYER);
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

    public void Heal() => mHp = 2;

    public void Flash()
    {
        HurtFlash.Appear(Model.GetComponentInChildren<SkinnedMeshRenderer>()?.Material, Transform);
    }

    public BodyStyle GetStyle() => mStyle;
    public void SetRotation(Quaternion rotation) => Pivot.Rotation = rotation;
    public Quaternion GetRotation() => Pivot.Rotation;
    public bool IsDead() => Skeleton.ActiveSelf || !Model.ActiveSelf;
    public bool IsLowHp() => mHp == 1;
}
