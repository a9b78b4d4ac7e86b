using System.Numerics;

namespace CoilArena.Host.Tweening;

/// <summary>
/// One running animation of a material colour or a transform. Made by <see cref="TweenSystem"/> and
/// returned to its pool when it ends, so a reference is only meaningful while <see cref="IsActive"/> is
/// true: after that the same object may already drive another tween. Killing by target
/// (<see cref="TweenSystem.Kill"/>) never has that problem.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Color, Scale, Punch, Shake }

    private readonly TweenSystem mSystem;

    internal Kind mKind;
    internal object? mTarget;
    internal Material? mMaterial;
    internal string? mProperty;
    internal Transform? mTransform;
    internal Color4 mColorFrom, mColorTo;
    internal Vector3 mFrom, mTo;
    internal Quaternion mRotationFrom;
    internal float mDuration;
    internal double mElapsed;
    internal Ease mEase;
    internal int mLoops;
    internal LoopType mLoopType;
    internal Action? mOnComplete;
    internal bool mActive;
    internal int mSwings;
    internal float mElasticity;

    // Shake keypoints: rotation vectors (axis times angle in degrees); the first and the last are zero.
    internal Vector3[] mShakePoints = new Vector3[16];

    internal Tween(TweenSystem system) => mSystem = system;

    /// <summary>True from the start until the tween completes or is killed.</summary>
    public bool IsActive => mActive;

    /// <summary>The <see cref="Material"/> or <see cref="Transform"/> this tween drives.</summary>
    public object Target => mTarget!;

    public Tween SetEase(Ease ease)
    {
        if ((uint)ease > (uint)Ease.Flash) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        mEase = ease;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="loops"/> times in all (1 = once; -1 = until killed). With <see cref="LoopType.Yoyo"/>
    /// every second loop runs backwards, so an even count ends on the start value.
    /// </summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 for endless.");
        mLoops = loops;
        mLoopType = type;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once, when the last loop ends or a completing kill ends the tween.</summary>
    public Tween OnComplete(Action action)
    {
        mOnComplete = action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its final value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!mActive) return;
        mSystem.KillOne(this, complete);
    }

    internal void Reset()
    {
        mMaterial = null;
        mProperty = null;
        mTransform = null;
        mOnComplete = null;
        mElapsed = 0;
        mEase = Ease.Linear;
        mLoops = 1;
        mLoopType = LoopType.Restart;
        mActive = false;
    }

    /// <summary>The final value: the end for odd loop counts or restart loops, the start for an even yoyo.</summary>
    internal bool EndsAtStart => mLoopType == LoopType.Yoyo && (mLoops == -1 || (mLoops & 1) == 0);

    /// <summary>Sets the value at raw progress <paramref name="t"/> in [0, 1] of one forward run.</summary>
    internal void Apply(float t)
    {
        float e = Easing.Evaluate(mEase, t);
        switch (mKind)
        {
            case Kind.Color:
                mMaterial!.SetColor(mProperty!, Color4.Lerp(mColorFrom, mColorTo, e));
                break;
            case Kind.Scale:
                mTransform!.LocalScale = Vector3.Lerp(mFrom, mTo, e);
                break;
            case Kind.Punch:
                mTransform!.LocalScale = mFrom + mTo * PunchOffset(e);
                break;
            case Kind.Shake:
                mTransform!.LocalRotation = mRotationFrom * FromRotationVector(ShakeOffset(e));
                break;
        }
    }

    /// <summary>Sets the exact final value, without curve rounding.</summary>
    internal void ApplyFinal()
    {
        bool atStart = EndsAtStart;
        switch (mKind)
        {
            case Kind.Color:
                mMaterial!.SetColor(mProperty!, atStart ? mColorFrom : mColorTo);
                break;
            case Kind.Scale:
                mTransform!.LocalScale = atStart ? mFrom : mTo;
                break;
            case Kind.Punch:
                mTransform!.LocalScale = mFrom;
                break;
            case Kind.Shake:
                mTransform!.LocalRotation = mRotationFrom;
                break;
        }
    }

    // Swings toward the punch, back past the start (scaled by the elasticity), and so on, fading linearly.
    private float PunchOffset(float p)
    {
        if (p <= 0 || p >= 1) return 0;
        float wave = MathF.Sin(mSwings * MathF.PI * p);
        if (wave < 0) wave *= mElasticity;
        return wave * (1 - p);
    }

    private static Quaternion FromRotationVector(Vector3 degrees)
    {
        float angle = degrees.Length();
        if (angle < 1e-6f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(degrees / angle, angle * (MathF.PI / 180f));
    }

    private Vector3 ShakeOffset(float p)
    {
        if (p <= 0 || p >= 1) return Vector3.Zero;
        float x = p * mSwings;
        int i = (int)x;
        if (i >= mSwings) return Vector3.Zero;
        return Vector3.Lerp(mShakePoints[i], mShakePoints[i + 1], x - i);
    }
}
