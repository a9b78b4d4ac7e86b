/*
 * Static shortcuts that forward to the tween system of whichever engine is current at the moment
 * of the call. Nothing is cached here, so a tween started under one engine is not found by Kill
 * once another is current.
 */
using System.Numerics;

namespace CoilArena.Host.Tweening;

/// <summary>The current engine's tweens.</summary>
public static class Tweens
{
    public static Tween ColorTo(Material material, string property, Color4 to, float duration) =>
        Engine.Current.Tweens.ColorTo(material, property, to, duration);

    public static Tween ScaleTo(Transform transform, Vector3 to, float duration) =>
        Engine.Current.Tweens.ScaleTo(transform, to, duration);

    /// <summary>
    /// The defaults here are passed on explicitly, so changing those in TweenSystem alone does not
    /// affect callers of this method.
    /// </summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine.Current.Tweens.PunchScale(transform, punch, duration, vibrato, elasticity);

    public static Tween ShakeRotation(Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Engine.Current.Tweens.ShakeRotation(transform, duration, strength, vibrato, randomness, fadeOut);

    public static int Kill(object target, bool complete = false) => Engine.Current.Tweens.Kill(target, complete);

    public static int ActiveCount => Engine.Current.Tweens.ActiveCount;
}
