namespace CoilArena.Game.Foundation;

/// <summary>
/// The countdown behind every timed behaviour. It never advances by itself: its owner calls
/// <see cref="Update"/> with the frame time, so it stands still while the time scale is 0.
/// </summary>
public sealed class Timer
{
    private Ease mEase = Ease.Linear;
    private float mTimer;
    private float mDuration;
    private float mOverhead;
    private bool mIsDone = true;

    public void SetDuration(float time)
    {
        mTimer = time;
        mDuration = time;
        mOverhead = 0;
        mIsDone = false;
    }

    public void Reset()
    {
        mTimer = mDuration;
        mOverhead = 0;
        mIsDone = false;
    }

    public void Update(float deltaTime)
    {
        if (mTimer == 0) return;
        mTimer -= deltaTime;
        if (mTimer < 0)
        {
            mOverhead = -mTimer;
            mTimer = 0;
        }
    }

    public bool IsDone() => mTimer == 0;

    /// <summary>True once per countdown, at the first call that sees it at zero.</summary>
    public bool JustFinished()
    {
        if (mTimer > 0 || mIsDone) return false;
        mIsDone = true;
        return true;
    }

    public void SetTimerDone()
    {
        mTimer = 0;
        mOverhead = -mDuration;
    }

    public void SetTime(float time) => mTimer = time;
    public void SetEase(Ease ease) => mEase = ease;
    public float GetTime() => mTimer;
    public float GetDuration() => mDuration;
    public float GetOverhead() => mOverhead;

    /// <summary>The eased fraction of time left: 1 right after <see cref="SetDuration"/>, 0 at the end.</summary>
    public float GetTimePercent()
    {
        if (mDuration == 0) return 0;
        if (mTimer < 0) mTimer = 0;
        return Easing.Evaluate(mEase, mTimer / mDuration);
    }
}
