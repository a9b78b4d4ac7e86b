/*
 * Forwards every read and write to the clock of Engine.Current, looked up anew on each access, so
 * the class holds no state and its values follow whichever engine is current.
 */
namespace CoilArena.Host.Core;

/// <summary>The current engine's clock.</summary>
public static class Time
{
    public static float Delta => Engine.Current.Clock.Delta;
    public static float UnscaledDelta => Engine.Current.Clock.UnscaledDelta;
    public static float Scale
    {
        get => Engine.Current.Clock.Scale;
        set => Engine.Current.Clock.Scale = value;
    }
    public static long FrameCount => Engine.Current.Clock.FrameCount;
    public static int TargetFrameRate
    {
        get => Engine.Current.Clock.TargetFrameRate;
        set => Engine.Current.Clock.TargetFrameRate = value;
    }
    public static bool VSync
    {
        get => Engine.Current.Clock.VSync;
        set => Engine.Current.Clock.VSync = value;
    }
}
