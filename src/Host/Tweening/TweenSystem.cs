using System.Numerics;

namespace CoilArena.Host.Tweening;

/// <summary>
/// Runs the tweens of one engine, advanced by the scaled frame time after the routines (so nothing moves
/// while the time scale is 0). Tween objects are pooled: steady play allocates nothing here.
/// Completion callbacks may kill tweens and start new ones; a tween started inside a callback first
/// moves on the next frame.
/// </summary>
public sealed class TweenSystem
{
    // 12 frames of 1/60 s sum to 0.2 s only within float rounding; such a tween should end on frame 12.
    private const double END_TOLERANCE = 1e-5;

    private readonly Engine mEngine;
    private readonly List<Tween> mTweens = new();
    private readonly Stack<Tween> mPool = new();
    private int mActiveCount;
    private int mBusy; // > 0 while mTweens is being walked; ended tweens leave the list afterwards
    private bool mHasEnded;

    internal TweenSystem(Engine engine) => mEngine = engine;

    /// <summary>Tweens started and not yet completed or killed.</summary>
    public int ActiveCount => mActiveCount;

    /// <summary>Tweens the colour property of <paramref name="material"/> from its current value to <paramref name="to"/>.</summary>
    public Tween ColorTo(Material material, string property, Color4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        var tw = Rent(Tween.Kind.Color, material, duration);
        tw.mMaterial = material;
        tw.mProperty = property;
        tw.mColorFrom = material.GetColor(property);
        tw.mColorTo = to;
        return tw;
    }

    /// <summary>Tweens the local scale of <paramref name="transform"/> from its current value to <paramref name="to"/>.</summary>
    public Tween ScaleTo(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tw = Rent(Tween.Kind.Scale, transform, duration);
        tw.mTransform = transform;
        tw.mFrom = transform.LocalScale;
        tw.mTo = to;
        return tw;
    }

    /// <summary>
    /// Swings the local scale toward start + <paramref name="punch"/> and back around the start, fading out and
    /// ending exactly on the start scale. <paramref name="vibrato"/> is swings per second of duration (at least one
    /// swing); <paramref name="elasticity"/> in [0, 1] is how far the back swings go past the start (0: never).
    /// </summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "At least 1.");
        if (!(elasticity >= 0 && elasticity <= 1))
            throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Between 0 and 1.");
        var tw = Rent(Tween.Kind.Punch, transform, duration);
        tw.mTransform = transform;
        tw.mFrom = transform.LocalScale;
        tw.mTo = punch;
        tw.mSwings = Math.Max(1, (int)MathF.Round(vibrato * duration));
        tw.mElasticity = elasticity;
        return tw;
    }

    /// <summary>
    /// Turns the local rotation by random offsets of up to <paramref name="strength"/> degrees around the start,
    /// <paramref name="vibrato"/> swings per second (at least two), each swing's direction turned away from straight back
    /// by up to <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> the swings shrink toward the end.
    /// Ends exactly on the start rotation. Draws from the engine's random source when started.
    /// </summary>
    public Tween ShakeRotation(Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "At least 1.");
        if (!(randomness >= 0 && randomness <= 180))
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "Between 0 and 180 degrees.");
        var tw = Rent(Tween.Kind.Shake, transform, duration);
        tw.mTransform = transform;
        tw.mRotationFrom = transform.LocalRotation;
        int swings = Math.Max(2, (int)MathF.Round(vibrato * duration));
        tw.mSwings = swings;
        if (tw.mShakePoints.Length < swings + 1) tw.mShakePoints = new Vector3[swings + 1];
        FillShakePoints(tw.mShakePoints, swings, strength, randomness, fadeOut, mEngine.Cosmetic);
        return tw;
    }

    /// <summary>Stops every tween on <paramref name="target"/> (a material or a transform); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int count = 0;
        mBusy++;
        try
        {
            // Tweens that completion callbacks start now lie beyond n and survive this kill.
            int n = mTweens.Count;
            for (int i = 0; i < n; i++)
            {
                var tw = mTweens[i];
                if (!tw.mActive || !ReferenceEquals(tw.mTarget, target)) continue;
                count++;
                if (complete) Finish(tw);
                else End(tw);
            }
        }
        finally
        {
            Release();
        }
        return count;
    }

    internal void KillOne(Tween tw, bool complete)
    {
        mBusy++;
        try
        {
            if (complete) Finish(tw);
            else End(tw);
        }
        finally
        {
            Release();
        }
    }

    internal void Step(float scaledDelta)
    {
        if (!(scaledDelta > 0) || mActiveCount == 0) return;
        mBusy++;
        try
        {
            int n = mTweens.Count;
            for (int i = 0; i < n; i++)
            {
                var tw = mTweens[i];
                if (!tw.mActive) continue;
                if (tw.mTransform != null && tw.mTransform.SceneObject.IsDestroyed)
                {
                    // Its object is gone: a completion now would act on a dead object.
                    End(tw);
                    continue;
                }
                Advance(tw, scaledDelta);
            }
        }
        finally
        {
            Release();
        }
    }

    private void Advance(Tween tw, float dt)
    {
        tw.mElapsed += dt;
        double d = tw.mDuration;
        if (tw.mLoops != -1 && tw.mElapsed >= d * tw.mLoops - END_TOLERANCE)
        {
            Finish(tw);
            return;
        }
        if (d <= 0)
        {
            tw.ApplyFinal();
            return;
        }
        double x = tw.mElapsed / d;
        double loop = Math.Floor(x);
        float t = (float)(x - loop);
        if (tw.mLoopType == LoopType.Yoyo && ((long)loop & 1) == 1) t = 1 - t;
        tw.Apply(t);
    }

    private void Finish(Tween tw)
    {
        tw.ApplyFinal();
        var callback = tw.mOnComplete;
        End(tw);
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween completion");
        }
    }

    private void End(Tween tw)
    {
        tw.mActive = false;
        tw.mOnComplete = null;
        mActiveCount--;
        mHasEnded = true;
    }

    private void Release()
    {
        if (--mBusy > 0 || !mHasEnded) return;
        mHasEnded = false;
        int w = 0;
        for (int r = 0; r < mTweens.Count; r++)
        {
            var tw = mTweens[r];
            if (tw.mActive) mTweens[w++] = tw;
            else
            {
                // A pooled tween must not hold on to what it drove: a map unloaded long ago stayed alive through
                // the material or transform of its last tween.
                tw.Reset();
                tw.mTarget = null;
                mPool.Push(tw);
            }
        }
        mTweens.RemoveRange(w, mTweens.Count - w);
    }

    private Tween Rent(Tween.Kind kind, object target, float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A finite number of seconds, 0 or more.");
        var tw = mPool.Count > 0 ? mPool.Pop() : new Tween(this);
        tw.Reset();
        tw.mKind = kind;
        tw.mTarget = target;
        tw.mDuration = duration;
        tw.mActive = true;
        mTweens.Add(tw);
        mActiveCount++;
        return tw;
    }

    private static void FillShakePoints(Vector3[] points, int swings, float strength, float randomness, bool fadeOut,
        IRandomSource random)
    {
        points[0] = Vector3.Zero;
        points[swings] = Vector3.Zero;
        var dir = RandomUnit(random);
        for (int i = 1; i < swings; i++)
        {
            if (i > 1)
            {
                // Roughly back the other way, turned off the straight line by up to `randomness` degrees.
                var axis = Vector3.Cross(dir, RandomUnit(random));
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
                axis = Vector3.Normalize(axis);
                float turn = random.Range(-randomness, randomness) * (MathF.PI / 180f);
                dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, turn)));
            }
            float magnitude = fadeOut ? strength * (1f - (float)i / swings) : strength;
            points[i] = dir * magnitude;
        }
    }

    private static Vector3 RandomUnit(IRandomSource random)
    {
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
