namespace CoilArena.Host.Core;

/// <summary>Runs stepwise routines once per frame, in the routine phase. A routine stops for good when its
/// owner's object goes inactive or is destroyed.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> mRoutines = new();
    private readonly Engine mEngine;

    internal RoutineScheduler(Engine engine) => mEngine = engine;

    public int Count => mRoutines.Count;

    public Routine Start(Component owner, IEnumerator<RoutineWait?> steps)
    {
        var r = new Routine(owner, steps);
        mRoutines.Add(r);
        Advance(r); // the first step runs at once, up to its first wait
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in mRoutines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Step(float scaledDelta)
    {
        int n = mRoutines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = mRoutines[i];
            if (!r.IsRunning || r.LastFrame == mEngine.Clock.FrameCount) continue;
            if (!r.Owner.IsActiveAndEnabled) { r.IsRunning = false; continue; }
            if (r.WaitLeft > 0)
            {
                r.WaitLeft -= scaledDelta;
                if (r.WaitLeft > 0) continue;
            }
            Advance(r);
        }
        mRoutines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        r.LastFrame = mEngine.Clock.FrameCount;
        try
        {
            if (!r.Steps.MoveNext()) { r.IsRunning = false; return; }
            var wait = r.Steps.Current;
            r.WaitLeft = wait?.Seconds ?? 0f;
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            Log.Exception(e, $"Routine of {r.Owner.GetType().Name} on {r.Owner.SceneObject}");
        }
    }
}
