namespace CoilArena.Host.Core;

/// <summary>
/// Something that makes a scene object with its components and their field values. Each copy is built anew
/// by the build step, under the given parent with identity local placement, and its components' creation
/// steps run once the whole copy exists (as for objects of a loaded scene).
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
        engine.BeginBuild();
        try
        {
            var root = new SceneObject(engine, Name, parent);
            mBuild(root);
            return root;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    public override string ToString() => Name;
}
