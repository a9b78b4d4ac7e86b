namespace CoilArena.Host.Core;

/// <summary>
/// Something that makes a scene object with its components and their field values. Each copy is built anew
/// by the build step, under the given parent with identity local placement, and its components' creation
/// steps run once the whole copy exists (as for objects of a loaded scene).
/// A copy can also be built ahead (<see cref="Prepare"/>), out of the world, while time is cheap: taking it later
/// costs no allocation of its own and leaves the world exactly as building it then would. Build steps of such
/// templates set local placements only and keep the parents they make their objects with.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> mBuild;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        mBuild = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var engine = Engine.Current;
        // Inside a copy built ahead, a template it uses is part of that copy.
        if (engine.Preparing != null) return Build(engine, parent);
        if (engine.TakePrepared(this, parent) is { } ready) return ready;
        engine.BeginBuild();
        try
        {
            return Build(engine, parent);
        }
        finally
        {
            engine.EndBuild();
        }
    }

    /// <summary>
    /// Builds copies ahead until the current engine holds <paramref name="count"/> of them, at most
    /// <paramref name="budget"/> in this call; returns how many it built. <see cref="Instantiate"/> takes them first.
    /// </summary>
    public int Prepare(int count, int budget = int.MaxValue) => Engine.Current.Prepare(this, count, budget);

    /// <summary>Copies built ahead and not yet taken, in the current engine.</summary>
    public int PreparedCount => Engine.Current.PreparedCount(this);

    internal SceneObject Build(Engine engine, Transform? parent)
    {
        var root = new SceneObject(engine, Name, parent);
        mBuild(root);
        return root;
    }

    public override string ToString() => Name;
}
