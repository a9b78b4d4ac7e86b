/*
 * Holds one routine's progress between frames: RoutineScheduler advances it and, once IsRunning is
 * false, drops it in Step.
 */
namespace CoilArena.Host.Core;

public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<RoutineWait?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator<RoutineWait?> Steps { get; }
    internal float WaitLeft;
    internal long LastFrame = -1;
    public bool IsRunning { get; internal set; } = true;
}
