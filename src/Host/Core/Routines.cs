namespace CoilArena.Host.Core;

/// <summary>What a routine waits for: <c>null</c> (one frame) or a number of seconds of scaled time.</summary>
public sealed class RoutineWait
{
    private RoutineWait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public static readonly RoutineWait? OneFrame = null;

    public static RoutineWait ForSeconds(float seconds) => new(seconds);
}
