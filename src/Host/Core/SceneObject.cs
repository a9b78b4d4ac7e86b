namespace CoilArena.Host.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer (0 to 31), an active flag, a transform and components.
/// A destroyed object stays readable but counts as absent: lookups, pools and physics skip it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> mComponents = new();
    private string mTag = UNTAGGED;
    private int mLayer;
    private bool mActiveSelf = true;
    // This object's and every ancestor's own flag together, kept up to date on every change of a flag or a
    // parent: frame steps and physics ask it of thousands of objects a frame, a walk up each time is too dear.
    private bool mActiveChain = true;
    internal Scene? mScene;
    // Set while the object belongs to a template copy built ahead and not yet taken into the world.
    internal PreparedCopy? mPrepared;
    // Neighbours in the engine's list of the objects of this tag.
    internal SceneObject? mTagPrev, mTagNext;

    public const string UNTAGGED = "Untagged";

    /// <summary>Creates an object at the top of the engine's active scene (or of the scene being built).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(Engine.Current, name, parent) { }

    public SceneObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        if (engine.Preparing is { } copy)
        {
            // Built ahead and out of the world: the engine hears of it when the copy is taken (Engine.TakePrepared).
            mPrepared = copy;
            copy.Made(this, parent);
            if (parent != null) Transform.SetParentForNew(parent);
            return;
        }
        Id = engine.NextObjectId();
        if (parent != null)
        {
            Transform.SetParentForNew(parent);
        }
        else
        {
            mScene = engine.Scenes.SceneForNewObject();
            mScene.AddRoot(this);
        }
        engine.RegisterObject(this);
    }

    public Engine Engine { get; }
    public int Id { get; internal set; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyPending { get; internal set; }
    public bool IsAlive => !IsDestroyed;

    /// <summary>Whether this object or one of its ancestors is marked for destruction at the end of the frame.</summary>
    internal bool IsDestroyPendingInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.IsDestroyPending) return true;
            return false;
        }
    }

    public Scene Scene
    {
        get
        {
            var root = Transform;
            while (root.Parent != null) root = root.Parent;
            return root.SceneObject.mScene!;
        }
    }

    public string Tag
    {
        get => mTag;
        set
        {
            value ??= UNTAGGED;
            if (value == mTag) return;
            if (mPrepared != null) mPrepared.Retagged(this, mTag, value);
            else Engine.RetagObject(this, mTag, value);
            mTag = value;
            // A body that ignores its own side compares against this tag for every collider below it.
            PhysicsWorld.Stale(this, below: Transform.BodiesAdded != 0);
        }
    }

    public int Layer
    {
        get => mLayer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            if (mLayer == value) return;
            mLayer = value;
            PhysicsWorld.Stale(this, below: false);
        }
    }

    public bool ActiveSelf => mActiveSelf;

    public bool ActiveInHierarchy => mActiveChain && !IsDestroyed;

    /// <summary>
    /// Works out the chain flag of this object again after its own flag or its parent changed, and of the
    /// objects below it as far as theirs change too. Runs before any component hears of the change, so every
    /// callback sees the hierarchy as it now is.
    /// </summary>
    internal void RefreshActiveChain()
    {
        var parent = Transform.Parent;
        bool chain = mActiveSelf && (parent == null || parent.SceneObject.mActiveChain);
        if (chain == mActiveChain) return;
        mActiveChain = chain;
        Engine.SetFrameLive(this, chain);
        PhysicsWorld.Stale(this, below: false); // those below are visited here when their flag changes too
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActiveChain();
    }

    public IReadOnlyList<Component> Components => mComponents;
    internal List<Component> ComponentList => mComponents;

    public void SetActive(bool active)
    {
        if (mActiveSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        mActiveSelf = active;
        RefreshActiveChain();
        if (mPrepared == null) Engine.NotifyActiveChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation step (so its fields are set before it first runs).</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        mComponents.Add(component);
        if (component is PhysicsBody)
        {
            Transform.BodiesAdded++;
            PhysicsWorld.Stale(this, below: true);
        }
        if (mPrepared != null) mPrepared.Added(component);
        else Engine.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        // Indexed: an interface foreach would allocate an enumerator per node, every call.
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (Transform.Parent == null)
        {
            mScene = oldParent?.SceneObject.Scene ?? Engine.Scenes.SceneForNewObject();
            mScene.AddRoot(this);
        }
        else if (mScene != null)
        {
            mScene.RemoveRoot(this);
            mScene = null;
        }
    }

    public override string ToString() => $"{Name}#{Id}";
}
