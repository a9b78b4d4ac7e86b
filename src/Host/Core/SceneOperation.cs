namespace CoilArena.Host.Core;

/// <summary>An asynchronous load or unload. Progress stops at 0.9 while activation is held back.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isUnload, LoadMode mode)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
        Mode = mode;
    }

    public string SceneName { get; }
    public bool IsUnload { get; }
    public LoadMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowActivation { get; set; } = true;

    /// <summary>Frames of simulated loading left before the scene is ready to activate.</summary>
    internal int FramesLeft;

    // An unload spread over frames: its scene's objects when it began, and how many are gone.
    internal bool Began;
    internal int ObjectsAtStart;
    internal int ObjectsGone;
}
