/*
 * Drives an Engine by hand to check its clock and the routines that components start. RoutineOwner
 * supplies endless routines that count how often they are resumed; the tests start them, step the
 * engine with chosen frame times and compare the counts. xUnit creates the test class anew for
 * each case, so the cases do not share the engine field.
 */
namespace CoilArena.Tests.Core;

internal sealed class RoutineOwner : Component
{
    public int Frames;
    public int Waits;

    public IEnumerator<RoutineWait?> CountFrames()
    {
        while (true)
        {
            // Counting comes after the yield, so Frames holds the number of resumptions and stays
            // 0 while the routine has only been started.
            yield return RoutineWait.OneFrame;
            Frames++;
        }
    }

    public IEnumerator<RoutineWait?> CountWaits(float seconds)
    {
        while (true)
        {
            yield return RoutineWait.ForSeconds(seconds);
            Waits++;
        }
    }
}

public sealed class TimeAndRoutineTests
{
    private readonly Engine mEngine = new();

    [Theory]
    [InlineData(1f, 0.25f, 10)]
    [InlineData(0.5f, 0.125f, 5)]
    [InlineData(0f, 0f, 0)]
    public void TimeScaleScalesFrameTimeAndSecondWaitsButNotFrameWaits(float scale, float delta, int waitsIn40)
    {
        var owner = new SceneObject("o").AddComponent<RoutineOwner>();
        owner.StartRoutine(owner.CountFrames());
        owner.StartRoutine(owner.CountWaits(1f));
        mEngine.Clock.Scale = scale;

        // At scale 0.5 a frame of 0.25 seconds counts as 0.125, so 40 frames make 5 simulated
        // seconds and 5 one-second waits. These fractions are exact in binary, so adding them up
        // brings in no rounding.
        mEngine.Run(40, 0.25f);

        Assert.Equal(delta, mEngine.Clock.Delta);
        Assert.Equal(0.25f, mEngine.Clock.UnscaledDelta);
        Assert.Equal(40 * delta, (float)mEngine.Clock.SimSeconds, 4);
        Assert.Equal(40, owner.Frames);
        Assert.Equal(waitsIn40, owner.Waits);
    }

    [Fact]
    public void AFixedFrameTimeOverridesTheWallClock()
    {
        mEngine.Clock.FixedFrameTime = 0.02f;
        // The fixed time wins over the 3 seconds passed in. Once it is cleared below, the step's
        // own time counts again, and a negative one becomes 0.
        mEngine.Step(3f);
        Assert.Equal(0.02f, mEngine.Clock.Delta);
        mEngine.Clock.FixedFrameTime = null;
        mEngine.Step(-1f);
        Assert.Equal(0f, mEngine.Clock.Delta);
    }

    [Fact]
    public void ARoutineRunsItsFirstStepAtOnceAndTheNextOneFrameLater()
    {
        var owner = new SceneObject("o").AddComponent<RoutineOwner>();
        owner.StartRoutine(owner.CountFrames());
        Assert.Equal(0, owner.Frames);
        // One step can bring the count to 1 only because StartRoutine had already run the routine
        // up to its first yield.
        mEngine.Step(0.1f);
        Assert.Equal(1, owner.Frames);
    }

    [Theory]
    [InlineData("inactive for a frame", 2)]
    [InlineData("inactive between frames", 2)] // a pooled object reused at once must not resume its old routine
    [InlineData("parent inactive", 2)]
    [InlineData("destroyed", 3)] // the object lives to the end of that frame
    public void ARoutineStopsForGoodWhenItsOwnerGoesInactive(string how, int framesCounted)
    {
        var parent = new SceneObject("p");
        var obj = new SceneObject("o", parent.Transform);
        var owner = obj.AddComponent<RoutineOwner>();
        var routine = owner.StartRoutine(owner.CountFrames());
        mEngine.Run(2);
        Assert.Equal(2, owner.Frames);

        switch (how)
        {
            case "inactive for a frame":
                obj.SetActive(false);
                mEngine.Step(0.1f);
                obj.SetActive(true);
                break;
            case "inactive between frames":
                obj.SetActive(false);
                obj.SetActive(true);
                break;
            case "parent inactive":
                parent.SetActive(false);
                parent.SetActive(true);
                break;
            default:
                mEngine.Destroy(obj);
                break;
        }
        // Three more frames would bring the count to 5 if the routine had survived.
        mEngine.Run(3);

        Assert.Equal(framesCounted, owner.Frames);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, mEngine.Routines.Count);
    }

    [Fact]
    public void StopRoutinesStopsOnlyTheOwnersRoutines()
    {
        var a = new SceneObject("a").AddComponent<RoutineOwner>();
        var b = new SceneObject("b").AddComponent<RoutineOwner>();
        a.StartRoutine(a.CountFrames());
        b.StartRoutine(b.CountFrames());
        a.StopRoutines();
        mEngine.Run(3);
        Assert.Equal((0, 3), (a.Frames, b.Frames));
    }
}
