namespace CoilArena.Game.Flow;

/// <summary>The pools of head and body models shared by every snake and pickup.</summary>
public sealed partial class GameMgr
{
    public List<Template> PrefabHeads = new();
    public List<Template> PrefabBodies = new();

    private readonly List<SceneObject> mHeads = new();
    private readonly List<SceneObject> mBodies = new();

    public IReadOnlyList<SceneObject> HeadPool => mHeads;
    public IReadOnlyList<SceneObject> BodyPool => mBodies;

    public SceneObject CreateHead(HeadStyle style, Transform parent)
    {
        var model = GetInactiveHeadByType(style);
        if (model == null)
        {
            int i = (int)style;
            if (i < 0 || i >= PrefabHeads.Count) throw new InvalidOperationException($"No head model template for style {style}.");
            model = PrefabHeads[i].Instantiate(null);
            if (model.GetComponent<Style>() == null) throw new InvalidOperationException($"Head model template {PrefabHeads[i]} has no Style.");
            mHeads.Add(model);
        }
        model.GetComponent<Style>()!.HeadStyle = style;
        Place(model, parent);
        return model;
    }

    public SceneObject CreateBody(BodyStyle style, Transform parent)
    {
        var model = GetInactiveBodyByType(style);
        if (model == null)
        {
            int i = (int)style;
            if (i < 0 || i >= PrefabBodies.Count) throw new InvalidOperationException($"No body model template for style {style}.");
            model = PrefabBodies[i].Instantiate(parent);
            if (model.GetComponent<Style>() == null) throw new InvalidOperationException($"Body model template {PrefabBodies[i]} has no Style.");
            mBodies.Add(model);
        }
        model.GetComponent<Style>()!.BodyStyle = style;
        Place(model, parent);
        return model;
    }

    private static void Place(SceneObject model, Transform parent)
    {
        var t = model.Transform;
        t.SetParent(parent, keepWorld: false);
        t.LocalPosition = default;
        t.LocalEulerAngles = default;
        t.LocalScale = System.Numerics.Vector3.One;
        model.SetActive(true);
    }

    // Destroyed models (gone with a parent) count as absent, like everything destroyed.
    private SceneObject? GetInactiveHeadByType(HeadStyle style)
    {
        foreach (var m in mHeads)
            if (m.IsAlive && !m.IsDestroyPending && !m.ActiveSelf && m.GetComponent<Style>()!.HeadStyle == style) return m;
        return null;
    }

    private SceneObject? GetInactiveBodyByType(BodyStyle style)
    {
        foreach (var m in mBodies)
            if (m.IsAlive && !m.IsDestroyPending && !m.ActiveSelf && m.GetComponent<Style>()!.BodyStyle == style) return m;
        return null;
    }

    private void DestroyArray(List<SceneObject> array)
    {
        foreach (var o in array) SceneObject.Engine.Destroy(o);
        array.Clear();
    }
}
