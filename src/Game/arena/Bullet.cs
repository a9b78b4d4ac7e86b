/*
 * Moves one bullet and takes it through three states, all entered by way of SetState. Fire stores
 * the speed and enters FIRE, where OnFrame moves the bullet and runs the life timer. A hit stops
 * the flight and runs the hit timer, and when either timer is done the bullet becomes DEAD. DEAD
 * only deactivates the object, which is how BulletMgr recognises a bullet it can fire again.
 */
using System.Numerics;

namespace CoilArena.Game.Arena;

/// <summary>A pooled bullet flying straight along its facing; it belongs to the side whose tag it carries.</summary>
public sealed class Bullet : Component
{
    public enum STATE { FIRE = 0, HIT = 1, DEAD = 2 }

    public SceneObject ObjectBullet = null!;
    public ParticleEffect ParticleHit = null!;

    private STATE mState;
    private readonly Timer mTimerLife = new();
    private readonly Timer mTimerHit = new();
    private float mSpeed;
    private BoxCollider? mTrigger;

    public STATE State => mState;

    protected override void OnCreate() => mTrigger = SceneObject.GetComponent<BoxCollider>();

    protected override void OnFirstFrame()
    {
        mTimerHit.SetDuration(Tuning.Bullets.HIT_SECONDS);
        mTimerLife.SetDuration(Tuning.Bullets.LIFE_SECONDS);
    }

    public void Fire(float speed)
    {
        mSpeed = speed;
        SetState(STATE.FIRE);
    }

    public void Hit() => SetState(STATE.HIT);
    public void Dead() => SetState(STATE.DEAD);

    private void SetState(STATE state)
    {
        mState = state;
        switch (state)
        {
            case STATE.FIRE:
                mTimerLife.Reset();
                // A reused bullet may come from HIT, which hid the model and switched off the
                // trigger, so both are restored here.
                ObjectBullet.SetActive(true);
                SceneObject.SetActive(true);
                if (mTrigger != null) mTrigger.Enabled = true;
                break;
            case STATE.HIT:
                mTimerHit.Reset();
                ParticleHit.Play();
                ParticleHit.SceneObject.GetComponent<Sound>()?.Play();
                ObjectBullet.SetActive(false);
                // The object stays active until the hit timer ends; without its trigger it cannot
                // strike a second block meanwhile.
                if (mTrigger != null) mTrigger.Enabled = false;
                break;
            case STATE.DEAD:
                SceneObject.SetActive(false);
                break;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        switch (mState)
        {
            case STATE.FIRE:
                Transform.TranslateLocal(Rotation.Forward * (mSpeed * dt));
                mTimerLife.Update(dt);
                if (mTimerLife.IsDone()) SetState(STATE.DEAD);
                break;
            case STATE.HIT:
                mTimerHit.Update(dt);
                if (mTimerHit.IsDone()) SetState(STATE.DEAD);
                break;
        }
    }

    protected override void OnTriggerEntry(Collider other)
    {
        var o = other.SceneObject;
        // The tag is the one BulletMgr copied from the shooter. Other contacts leave the bullet
        // flying as far as this method goes.
        if (SceneObject.Tag != Tag.PLAYER || o.Layer != (int)CollisionType.CHOCOLATE) return;
        SetState(STATE.HIT);
        o.GetComponentInParent<Chocolate>()?.Hurt(1);
    }
}
