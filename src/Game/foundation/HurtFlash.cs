using System.Numerics;

namespace CoilArena.Game.Foundation;

/// <summary>
/// Deferred damage, shared by heads, segments and chocolate blocks: a hit starts a 0.2 s white flash of the
/// part's material, further hits are ignored while it runs, and the damage lands when it ends (or at once
/// when a later kill completes it).
/// </summary>
public sealed class HurtFlash
{
    private readonly Action<int> mLand;
    private readonly Action mCompleted;
    private int mPending;

    /// <param name="land">Applies the damage when the flash ends (lowers the hit points, explodes at zero).</param>
    public HurtFlash(Action<int> land)
    {
        mLand = land;
        mCompleted = Completed;
    }

    public bool IsHurt { get; private set; }

    /// <summary>Starts the flash; the caller has checked that the part may be hurt now.</summary>
    public void Start(Material material, int damage)
    {
        Tweens.Kill(material, complete: true);
        mPending = damage;
        Tweens.ColorTo(material, Material.EMISSION_PROPERTY, Color4.White, 0.1f)
            .SetEase(Ease.Flash).SetLoops(2, LoopType.Yoyo).OnComplete(mCompleted);
        IsHurt = true;
    }

    /// <summary>A new style or a fresh part: no flash is pending any more.</summary>
    public void Clear() => IsHurt = false;

    private void Completed()
    {
        mLand(mPending);
        IsHurt = false;
    }

    /// <summary>
    /// The appearance flash: white at once fading to black (completing any running hurt), and a scale pop of
    /// the part out to 1.5 and back.
    /// </summary>
    public static void Appear(Material? material, Transform transform)
    {
        if (material != null)
        {
            material.SetColor(Material.EMISSION_PROPERTY, Color4.White);
            Tweens.Kill(material, complete: true);
            Tweens.ColorTo(material, Material.EMISSION_PROPERTY, Color4.Black, 0.25f).SetEase(Ease.Flash);
        }
        Tweens.Kill(transform, complete: true);
        Tweens.ScaleTo(transform, new Vector3(1.5f), 0.25f).SetEase(Ease.Flash).SetLoops(2, LoopType.Yoyo);
    }
}
