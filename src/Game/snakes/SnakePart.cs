namespace CoilArena.Game.Snakes;

/// <summary>
/// What a head and a body segment share: hit points and the hurt flash, biting and being bitten, the explosion
/// into remains, putting on a style's model under the side's tag, and firing while armed. Where they differ,
/// the part says so by overriding the members marked below.
/// </summary>
public abstract class SnakePart : Component
{
    public Transform Pivot = null!;
    public SceneObject Model = null!;
    public SceneObject Skeleton = null!;
    public ParticleEffect PSGlow = null!;
    public ParticleEffect PSExplode = null!;
    public Sound AudioBite = null!;
    public Sound AudioPop = null!;

    private int mHp;
    private readonly HurtFlash mHurt;
    private readonly Timer mTimerShoot = new();

    protected SnakePart() => mHurt = new HurtFlash(HurtCompleted);

    public int Hp => mHp;
    public bool IsHurt => mHurt.IsHurt;

    /// <summary>Difference: a head's model is a plain mesh, a segment's a skinned one; it is what flashes.</summary>
    protected abstract MeshRenderer? FlashRenderer();

    /// <summary>Difference: a head fires forward four times a second, a gun segment sideways every 1.5 s.</summary>
    protected abstract float ShotInterval { get; }

    protected abstract bool IsArmed { get; }
    protected abstract void RaiseShoot();
    protected abstract void RaiseExploded();

    /// <summary>Difference: only a head carries a shield (after a revive); claws and bullets pass through it.</summary>
    protected virtual bool Shielded => false;

    protected override void OnFirstFrame() => mTimerShoot.SetDuration(ShotInterval);

    protected void ShootStep(float dt)
    {
        if (!IsArmed || !Model.ActiveSelf) return;
        mTimerShoot.Update(dt);
        if (mTimerShoot.IsDone())
        {
            RaiseShoot();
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
                if (!Shielded)
                {
                    Hurt(1);
                    o.GetComponentInParent<Bullet>()?.Hit();
                }
                break;
            case CollisionType.CLAW:
                if (!Shielded) Hurt(1);
                break;
        }
    }

    public void Hurt(int damage)
    {
        if (!Model.ActiveSelf || mHurt.IsHurt) return;
        var renderer = FlashRenderer();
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
        RaiseExploded();
    }

    /// <summary>
    /// Puts the style's model (made into the emptied holder) under the side's tag: its body and claw colliders
    /// on their layers, full hit points, no flash pending, the model shown and the remains hidden.
    /// </summary>
    protected void WearModel(SceneObject model, string tag)
    {
        var mt = model.Transform;
        for (int i = 0; i < mt.ChildCount; i++)
        {
            var child = mt.GetChild(i).SceneObject;
            child.Tag = tag;
            if (child.Name == "Body") child.Layer = (int)CollisionType.BODY;
            else if (child.Name == "Claw") child.Layer = (int)CollisionType.CLAW;
        }
        TagOwnParts(model, tag);
        SceneObject.Tag = tag;
        AudioBite.Clip = Sfx.BiteFor(tag);
        AudioPop.Clip = ExplodeSound(tag);
        mHp = Tuning.Snakes.PART_HIT_POINTS;
        mHurt.Clear();
        Skeleton.SetActive(false);
        Model.SetActive(true);
        PSGlow.SceneObject.SetActive(tag == Tag.PLAYER);
    }

    /// <summary>Difference: the player's head lost sounds unlike a lost segment; an enemy's parts just pop.</summary>
    protected virtual string ExplodeSound(string tag) => Sfx.BodyExplodeFor(tag);

    /// <summary>Difference: a head tags its model root, pivot and remains too (the player's remains hold a collider).</summary>
    protected virtual void TagOwnParts(SceneObject model, string tag) { }

    /// <summary>Hides the models of earlier styles; the holder is reused for the next.</summary>
    protected void EmptyHolder()
    {
        var holder = Model.Transform;
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SceneObject.SetActive(false);
    }

    public void Heal() => mHp = Tuning.Snakes.PART_HIT_POINTS;

    /// <summary>The appearance flash: white at once, fading out, with a scale pop.</summary>
    public void Flash() => HurtFlash.Appear(FlashRenderer()?.Material, Transform);

    /// <summary>Difference: a head is dead while its remains show; a segment also once hidden for reuse.</summary>
    public virtual bool IsDead() => Skeleton.ActiveSelf;
}
