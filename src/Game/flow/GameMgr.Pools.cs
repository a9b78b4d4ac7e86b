namespace CoilArena.Game.Flow;

/// <summary>The pools of head and body models shared by every snake and pickup.</summary>
public sealed partial class GameMgr
{
    public List<Template> PrefabHeads = new();
    public List<Template> PrefabBodies = new();
    /// <summary>The enemies' template, to build them ahead before a map is loaded (a loaded map's own is used then).</summary>
    public Template? PrefabEnemy;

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

    /// <summary>
    /// Builds ahead, at most <paramref name="budget"/> copies now, what a match takes from the pools (see
    /// <see cref="Tuning.Pools"/>), so that play builds nothing.
    /// </summary>
    private int PreparePools(int budget)
    {
        if ((mMap?.EnemyPrefab ?? PrefabEnemy) is { } enemy) budget -= enemy.Prepare(Tuning.Pools.ENEMIES, budget);
        budget -= Player.PrefabBody.Prepare(Tuning.Pools.SEGMENTS, budget);
        for (int i = 0; i < PrefabBodies.Count && i < Tuning.Pools.BodyModels.Length; i++)
            budget -= PrefabBodies[i].Prepare(Tuning.Pools.BodyModels[i], budget);
        for (int i = 0; i < PrefabHeads.Count && i < Tuning.Pools.HeadModels.Length; i++)
            budget -= PrefabHeads[i].Prepare(Tuning.Pools.HeadModels[i], budget);
        budget -= CollectibleMgr.PrefabCollectible.Prepare(Tuning.Pools.PICKUPS, budget);
        budget -= BulletMgr.BulletPrefab.Prepare(Tuning.Pools.BULLETS, budget);
        return budget;
    }

    /// <summary>Room in the pools' lists and their owners' children for all that a match takes, made at the load.</summary>
    private void ReservePools()
    {
        int bodies = 0, heads = 0;
        foreach (int n in Tuning.Pools.BodyModels) bodies += n;
        foreach (int n in Tuning.Pools.HeadModels) heads += n;
        mBodies.EnsureCapacity(bodies);
        mHeads.EnsureCapacity(heads);
        Player.Transform.EnsureChildCapacity(Player.Transform.ChildCount + Tuning.Pools.PLAYER_SEGMENTS);
        CollectibleMgr.Reserve(Tuning.Pools.PICKUPS);
        BulletMgr.Reserve(Tuning.Pools.BULLETS);
        mMap?.Reserve(Tuning.Pools.ENEMIES);
        SceneObject.Engine.Tweens.Reserve(Tuning.Pools.TWEENS);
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
