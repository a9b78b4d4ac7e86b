/*
 * Guards the frame loop against garbage: after a warm-up, an engine with 100 idle objects and some
 * waiting routines must run on without allocating a byte. The objects carry either no frame step
 * or an empty one, and FrameWaiter supplies routines that never end.
 */
namespace CoilArena.Tests.Core;

internal sealed class IdleComponent : Component { }

internal sealed class IdleFrameComponent : Component
{
    protected internal override void OnFrame() { }
}

internal sealed class FrameWaiter : Component
{
    /// <summary>
    /// One shared wait, so that WaitSeconds does not allocate on each turn.
    /// </summary>
    public static readonly RoutineWait Half = RoutineWait.ForSeconds(0.5f);

    public IEnumerator<RoutineWait?> WaitFrames()
    {
        while (true) yield return RoutineWait.OneFrame;
    }

    public IEnumerator<RoutineWait?> WaitSeconds()
    {
        while (true) yield return Half;
    }
}

public sealed class AllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void IdleFramesAllocateNothing(int routines)
    {
        var engine = new Engine();
        engine.Scenes.Register("Idle", _ =>
        {
            for (int i = 0; i < 100; i++)
            {
                var o = new SceneObject("o" + i) { Tag = "Enemy" };
                if (i % 2 == 0) o.AddComponent<IdleComponent>();
                else o.AddComponent<IdleFrameComponent>();
                if (i % 10 == 0) o.SetActive(false); // stays waiting for its first frame
            }
        });
        engine.Scenes.Load("Idle");
        var waiter = new SceneObject("waiter").AddComponent<FrameWaiter>();
        for (int i = 0; i < routines; i++)
        {
            waiter.StartRoutine(waiter.WaitFrames());
            waiter.StartRoutine(waiter.WaitSeconds());
        }
        // Warm-up: first frames and growing lists may allocate, and must do so before the count
        // starts.
        engine.Run(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(5000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The routines must still be waiting, 10 of them for an input of 5; otherwise the zero
        // would prove little.
        Assert.Equal(2 * routines, engine.Routines.Count);
    }
}
