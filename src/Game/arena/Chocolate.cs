/*
 * Holds a block's hit points: Hurt starts a flash that carries the damage, and HurtCompleted, the
 * callback given to that flash, subtracts it and breaks the block at zero.
 */
namespace CoilArena.Game.Arena;

/// <summary>A breakable block that only the player's side can damage; it reports its zone when it breaks.</summary>
public sealed class Chocolate : Component
{
    public int Zone = -1;
    public Sound AudioBite = null!;
    public Sound AudioPop = null!;

    public static readonly Channel<int> OnCollect = new("Chocolate.OnCollect");

    private int mHp = Tuning.Drops.CHOCOLATE_HIT_POINTS;
    private readonly HurtFlash mHurt;

    public Chocolate() => mHurt = new HurtFlash(HurtCompleted);

    public int Hp => mHp;

    public void Hurt(int damage)
    {
        // Hits during a running flash are dropped, not queued.
        if (mHurt.IsHurt) return;
        var renderer = SceneObject.GetComponentInChildren<MeshRenderer>();
        if (renderer == null) return;
        mHurt.Start(renderer.Material, damage);
        AudioBite.Play();
    }

    private void HurtCompleted(int damage)
    {
        mHp -= damage;
        if (mHp <= 0)
        {
            AudioPop.Play();
            SceneObject.SetActive(false);
            // The sign of Zone is ignored and the result counts from zero: 3 and -3 both raise 2.
            OnCollect.Raise(Math.Abs(Zone) - 1);
        }
    }

    public int GetZone() => Zone;
}
