using CoilArena.Host;

namespace CoilArena;

/// <summary>A breakable block that only the player's side can damage; it reports its zone when it breaks.</summary>
public sealed class Chocolate : Component
{
    public int Zone = -1;
    public Sound AudioBite = null!;
    public Sound AudioPop = null!;

    public static readonly Channel<int> OnCollect = new("Chocolate.OnCollect");

    private int mHp = 5;
    private bool mIsHurt;
    private int mPendingDamage;
    private readonly Action mHurtCompleted;

    public Chocolate() => mHurtCompleted = HurtCompleted;

    public int Hp => mHp;

    public void Hurt(int damage)
    {
        if (mIsHurt) return;
        var renderer = SceneObject.GetComponentInChildren<MeshRenderer>();
        if (renderer == null) return;
        var material = renderer.Material;
        Tweens.Kill(material, complete: true);
        mPendingDamage = damage;
        Tweens.ColorTo(material, Material.EmissionProperty, Color4.White, 0.1f)
            .SetEase(Ease.Flash).SetLoops(2, LoopType.Yoyo).OnComplete(mHurtCompleted);
        AudioBite.Play();
        mIsHurt = true;
    }

    private void HurtCompleted()
    {
        mHp -= mPendingDamage;
        if (mHp <= 0)
        {
            AudioPop.Play();
            SceneObject.SetActive(false);
            OnCollect.Raise(Math.Abs(Zone) - 1);
        }
        mIsHurt = false;
    }

    public int GetZone() => Zone;
}
