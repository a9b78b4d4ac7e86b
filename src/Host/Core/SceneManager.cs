namespace CoilArena.Host.Core;

/// <summary>Named scenes made by scene builders; loads and unloads advance once per frame.</summary>
public sealed class SceneManager
{
    public const string PERSISTENT_SCENE_NAME = "Persistent";

    private readonly Engine mEngine;
    private readonly Dictionary<string, Action<Scene>> mBuilders = new(StringComparer.Ordinal);
    private readonly List<Scene> mLoaded = new();
    private readonly List<SceneOperation> mOperations = new();
    private readonly Stack<Scene> mBuilding = new();
    private Scene? mPersistent;
    private Scene? mActive;

    internal SceneManager(Engine engine) => mEngine = engine;

    /// <summary>Frames an asynchronous load takes before it reaches 0.9; at least one.</summary>
    public int LoadFrames { get; set; } = 2;

    public IReadOnlyList<Scene> Loaded => mLoaded;
    public Scene? Active => mActive;

    public void Register(string name, Action<Scene> builder) => mBuilders[name] = builder;
    public bool Exists(string name) => mBuilders.ContainsKey(name);

    public Scene? Get(string name)
    {
        foreach (var s in mLoaded)
            if (s.Name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => Get(name) != null;

    /// <summary>Loads at once, within the calling frame (boot and tests).</summary>
    public Scene Load(string name, LoadMode mode = LoadMode.Single)
    {
        var builder = GetBuilder(name);
        if (mode == LoadMode.Single) UnloadAllButPersistent();
        return Build(name, builder, makeActive: mode == LoadMode.Single || mActive == null);
    }

    public SceneOperation LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        GetBuilder(name);
        var op = new SceneOperation(name, false, mode) { FramesLeft = Math.Max(1, LoadFrames) };
        mOperations.Add(op);
        return op;
    }

    /// <summary>
    /// Objects an asynchronous unload destroys in one frame. A larger scene is put out of play in its first frame
    /// (nothing of it runs or is drawn from then on) and destroyed this many a frame: a map of thousands of objects
    /// destroyed at once stopped its frame for 10 ms and more.
    /// </summary>
    public int UnloadObjectsPerFrame { get; set; } = 800;

    public SceneOperation UnloadAsync(string name)
    {
        var op = new SceneOperation(name, true, LoadMode.Additive) { FramesLeft = 1 };
        mOperations.Add(op);
        return op;
    }

    /// <summary>Unloads at once: every object of the scene is destroyed now.</summary>
    public void Unload(string name)
    {
        var s = Get(name);
        if (s != null) DestroyScene(s);
    }

    /// <summary>Moves a root object (and its children) into the scene that no load replaces.</summary>
    public void Persist(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        var r = root.SceneObject;
        var target = PersistentScene;
        if (r.mScene == target) return;
        r.mScene?.RemoveRoot(r);
        r.mScene = target;
        target.AddRoot(r);
    }

    internal Scene PersistentScene
    {
        get
        {
            if (mPersistent == null)
            {
                mPersistent = new Scene(PERSISTENT_SCENE_NAME, persistent: true);
                mLoaded.Add(mPersistent);
            }
            return mPersistent;
        }
    }

    internal Scene SceneForNewObject()
    {
        if (mBuilding.Count > 0) return mBuilding.Peek();
        if (mActive != null && mActive.IsLoaded) return mActive;
        mActive = new Scene("Untitled", persistent: false);
        mLoaded.Add(mActive);
        return mActive;
    }

    internal void Tick()
    {
        for (int i = 0; i < mOperations.Count; i++)
        {
            var op = mOperations[i];
            if (op.IsUnload)
            {
                var s = Get(op.SceneName);
                if (s != null && !UnloadShare(s, op)) continue;
                op.Progress = 1f;
                op.IsDone = true;
            }
            else
            {
                if (op.FramesLeft > 0)
                {
                    op.FramesLeft--;
                    op.Progress = op.FramesLeft == 0 ? 0.9f : 0.9f * (1f - op.FramesLeft / (float)Math.Max(1, LoadFrames));
                }
                if (op.FramesLeft > 0 || !op.AllowActivation) continue;
                Load(op.SceneName, op.Mode);
                op.Progress = 1f;
                op.IsDone = true;
            }
            mOperations.RemoveAt(i);
            i--;
        }
    }

    private Action<Scene> GetBuilder(string name) =>
        mBuilders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}'.", nameof(name));

    private Scene Build(string name, Action<Scene> builder, bool makeActive)
    {
        var scene = new Scene(name, persistent: false);
        mLoaded.Add(scene);
        if (makeActive) mActive = scene;
        mBuilding.Push(scene);
        mEngine.BeginBuild();
        try
        {
            builder(scene);
        }
        finally
        {
            mBuilding.Pop();
            mEngine.EndBuild();
        }
        return scene;
    }

    /// <summary>One frame of an asynchronous unload; true once the scene is gone.</summary>
    private bool UnloadShare(Scene s, SceneOperation op)
    {
        int budget = Math.Max(1, UnloadObjectsPerFrame);
        if (!op.Began)
        {
            op.Began = true;
            int count = 0;
            foreach (var r in s.Roots) count += CountUpTo(r.Transform, int.MaxValue - count);
            if (count <= budget)
            {
                DestroyScene(s);
                return true;
            }
            op.ObjectsAtStart = count;
            // Objects made from now on go to a scene that stays.
            if (mActive == s) mActive = null;
            foreach (var r in s.Roots.ToArray()) r.SetActive(false);
            return false;
        }
        int left = budget;
        var roots = s.Roots;
        while (left > 0 && roots.Count > 0) left -= DestroyFromEnd(roots[^1].Transform, left);
        op.ObjectsGone += budget - left;
        if (roots.Count > 0)
        {
            op.Progress = Math.Min(0.99f, op.ObjectsGone / (float)op.ObjectsAtStart);
            return false;
        }
        DestroyScene(s);
        return true;
    }

    /// <summary>Destroys at most <paramref name="budget"/> objects of a subtree, its last children first and its top once they are gone; returns how many.</summary>
    private int DestroyFromEnd(Transform t, int budget)
    {
        // Counted up to one past the budget, a subtree that fits is counted whole.
        int n = CountUpTo(t, budget + 1);
        if (n <= budget)
        {
            mEngine.DestroyNow(t.SceneObject);
            return n;
        }
        int gone = 0;
        for (int i = t.ChildCount - 1; i >= 0 && gone < budget; i--) gone += DestroyFromEnd(t.GetChild(i), budget - gone);
        return gone;
    }

    /// <summary>The objects of a subtree, counted no further than <paramref name="limit"/>.</summary>
    private static int CountUpTo(Transform t, int limit)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount && n < limit; i++) n += CountUpTo(t.GetChild(i), limit - n);
        return n;
    }

    private void UnloadAllButPersistent()
    {
        for (int i = mLoaded.Count - 1; i >= 0; i--)
            if (!mLoaded[i].IsPersistent) DestroyScene(mLoaded[i]);
    }

    private void DestroyScene(Scene s)
    {
        var roots = s.Roots.ToArray();
        foreach (var r in roots) mEngine.DestroyNow(r);
        s.IsLoaded = false;
        mLoaded.Remove(s);
        if (mActive == s) mActive = null;
    }
}
