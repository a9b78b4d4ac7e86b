namespace CoilArena.Host.Core;

/// <summary>A loaded scene: the root objects that a scene builder made, plus what was created in it since.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> mRoots = new();

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => mRoots;

    internal void AddRoot(SceneObject o) => mRoots.Add(o);
    internal void RemoveRoot(SceneObject o) => mRoots.Remove(o);
}
