namespace CoilArena.Host.Core;

/// <summary>Frame clock. The scaled frame time is 0 while the time scale is 0.</summary>
public sealed class GameClock
{
    public float Scale { get; set; } = 1f;
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double SimSeconds { get; private set; }
    public double UnscaledSeconds { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the window should hold; a request of the game, honoured by the desktop loop.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public bool VSync { get; set; } = true;

    /// <summary>When set, every frame lasts exactly this long whatever the wall clock says (headless runs).</summary>
    public float? FixedFrameTime { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (FixedFrameTime is float f) unscaledDelta = f;
        if (unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDelta = unscaledDelta;
        Delta = Scale <= 0 ? 0f : unscaledDelta * Scale;
        SimSeconds += Delta;
        UnscaledSeconds += unscaledDelta;
        FrameCount++;
    }
}
