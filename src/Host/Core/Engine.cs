namespace CoilArena.Host.Core;

/// <summary>
/// The game world: scenes, objects, components and the frame loop. One engine is current at a time
/// (the running game, or one test's world); components reach it through <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    private static Engine? sCurrent;

    private readonly List<Component> mComponents = new();
    private readonly List<Component> mFrameComponents = new();
    // Beside each frame step: whether its object is in an active chain. Pools hold many inactive objects, and
    // skipping them by this flag spares a visit to every one of them in every frame.
    // Per frame slot: FrameLive (the object's chain is on) and FrameAwake (the component has something to do).
    // A step runs where both are set; kept beside the list so a skipped component is not looked at.
    private byte[] mFrameRun = new byte[256];
    private const byte FRAME_LIVE = 1, FRAME_AWAKE = 2, FRAME_RUNS = FRAME_LIVE | FRAME_AWAKE;
    private readonly List<Component> mPendingFirstFrame = new();
    private readonly List<Component> mBuildQueue = new();
    private readonly List<SceneObject> mDestroyQueue = new();
    // The objects of each tag in the order they took it, linked through the objects themselves: a tag changed
    // in play (a part put on by the other side) moves an object from one list to another without allocating.
    private readonly Dictionary<string, TagList> mByTag = new(StringComparer.Ordinal);

    private sealed class TagList
    {
        public SceneObject? First, Last;

        public void Append(SceneObject o)
        {
            o.mTagPrev = Last;
            o.mTagNext = null;
            if (Last != null) Last.mTagNext = o;
            else First = o;
            Last = o;
        }

        public void Remove(SceneObject o)
        {
            if (o.mTagPrev != null) o.mTagPrev.mTagNext = o.mTagNext;
            else if (First == o) First = o.mTagNext;
            else return; // not in this list
            if (o.mTagNext != null) o.mTagNext.mTagPrev = o.mTagPrev;
            else Last = o.mTagPrev;
            o.mTagPrev = o.mTagNext = null;
        }
    }
    private readonly List<Component> mFirstFrameScratch = new();
    private int mBuildDepth;
    private int mNextObjectId;
    private int mNextComponentOrder;
    private bool mComponentsDirty;

    public Engine(int seed = 0)
    {
        Clock = new GameClock();
        Random = new SeededRandom(seed);
        Cosmetic = new SeededRandom(unchecked(seed * 7919 + 104729));
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavWorld(this);
        Tweens = new TweenSystem(this);
        Ui = new UiSystem(this);
        Arrivals = new Arrivals(Clock);
        sCurrent = this;
    }

    public static Engine Current => sCurrent ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => sCurrent != null;

    public GameClock Clock { get; }

    /// <summary>
    /// Wall time, for what waits on the world outside the frame loop (the services' answers) and for stamps;
    /// frame time is <see cref="Clock"/>. Tests put a fake one in.
    /// </summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;
    public IRandomSource Random { get; set; }

    /// <summary>
    /// Draws for looks only (an emoji, a shake). Kept apart from <see cref="Random"/>, so what is shown never moves
    /// the simulation's draws: a seed plays the same game whatever the screen does.
    /// </summary>
    public IRandomSource Cosmetic { get; set; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public NavWorld Navigation { get; }
    public TweenSystem Tweens { get; }
    public UiSystem Ui { get; }
    public Arrivals Arrivals { get; }

    /// <summary>Where sounds go; none when headless.</summary>
    public IAudioOutput? Audio { get; set; }

    /// <summary>The persistent key-value store of texts; none until the host opens one.</summary>
    public IKeyValueStore? Store { get; set; }

    /// <summary>The player's desktop settings (volume, window, overlay), kept in <see cref="Store"/>.</summary>
    public DesktopSettingsHolder Settings { get; } = new();

    /// <summary>Edits the desktop settings and keeps them in the store.</summary>
    public void ChangeSettings(Action<DesktopSettings> edit) => Settings.Change(edit, Store);

    public HostServices Services { get; } = new();

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> mPosted = new();

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame; callable from any thread.</summary>
    public void Post(Action action) => mPosted.Enqueue(action);

    private void RunPosted()
    {
        while (mPosted.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Posted action"); }
        }
    }

    /// <summary>
    /// Counts every change that can switch an object or component on or off or take it away (active flags,
    /// parents, enabled flags, destruction, collider registration), so a caller can tell that nothing of the
    /// kind happened since it last looked.
    /// </summary>
    internal int StateVersion;

    public int ObjectCount { get; private set; }
    public int ComponentCount => mComponents.Count;

    /// <summary>Makes this engine the current one again (tests that hold two worlds).</summary>
    public void MakeCurrent() => sCurrent = this;

    /// <summary>
    /// One frame, in this order: actions posted from other threads → service callbacks (advertising) → pointer events → physics steps due (trigger entry, then stay) →
    /// first-frame steps, then frame steps of the components → routines → tweens → navigation agents →
    /// destruction of the objects marked for it → scene loads and unloads due. Rendering follows, outside.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        sCurrent = this;
        Clock.BeginFrame(unscaledDelta);
        float dt = Clock.Delta;
        RunPosted();
        Services.Update(Clock.UnscaledDelta);
        Ui.DispatchPointerEvents();
        Physics.Simulate(dt);
        RunFirstFrames();
        RunFrameSteps();
        Routines.Step(dt);
        Tweens.Step(dt);
        Navigation.Step(dt);
        ProcessDestroyQueue();
        Scenes.Tick();
        CompactComponents();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Run(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Steps until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Run(frames, frameTime);
    }

    public void Pause(bool paused)
    {
        foreach (var c in Snapshot())
            if (c.Created && !c.Destroyed) Guard(c, static (x, p) => x.OnApplicationPause(p), paused, "application pause");
    }

    /// <summary>Set by <see cref="RequestQuit"/>: the game asked to end (its Quit button). The host's run loop ends
    /// as if the window had been closed, which is where <see cref="Quit"/> runs.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void Quit()
    {
        foreach (var c in Snapshot())
            if (c.Created && !c.Destroyed) Guard(c, static (x, _) => x.OnApplicationQuit(), false, "application quit");
    }

    private Component[] Snapshot() => mComponents.ToArray();

    // ---- lookups ----

    public SceneObject? FindWithTag(string tag)
    {
        if (!mByTag.TryGetValue(tag, out var list)) return null;
        for (var o = list.First; o != null; o = o.mTagNext)
            if (!o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (!mByTag.TryGetValue(tag, out var list)) return;
        for (var o = list.First; o != null; o = o.mTagNext)
            if (!o.IsDestroyed && o.ActiveInHierarchy) into.Add(o);
    }

    /// <summary>The first active component of type T in the open scenes, in creation order.</summary>
    public T? FindFirstComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.Destroyed && c.IsActiveAndEnabled) return t;
        return null;
    }

    public void FindAllComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.Destroyed && (includeInactive || c.IsActiveAndEnabled)) into.Add(t);
    }

    /// <summary>The live object with this id that holds a component, if any (a replay's explicit pointer targets).</summary>
    public SceneObject? FindObject(int id)
    {
        foreach (var c in mComponents)
            if (!c.Destroyed && c.SceneObject.Id == id && !c.SceneObject.IsDestroyed) return c.SceneObject;
        return null;
    }

    // ---- destruction ----

    /// <summary>Marks an object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        StateVersion++;
        mDestroyQueue.Add(obj);
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        StateVersion++;
        var all = new List<SceneObject>();
        Collect(root.Transform, all);
        foreach (var o in all)
        {
            foreach (var c in o.Components)
                if (!c.Destroyed && c.Activated) Deactivate(c);
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                if (c.Destroyed) continue;
                if (c.Created) Guard(c, static (x, _) => x.OnDestroyed(), false, "destruction");
                c.Destroyed = true;
                mComponentsDirty = true;
            }
            o.IsDestroyed = true;
            if (mByTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
            ObjectCount--;
        }
        root.mScene?.RemoveRoot(root);
        root.Transform.DetachForDestroy();
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private void ProcessDestroyQueue()
    {
        if (mDestroyQueue.Count == 0) return;
        for (int i = 0; i < mDestroyQueue.Count; i++) DestroyNow(mDestroyQueue[i]);
        mDestroyQueue.Clear();
    }

    // ---- registration ----

    internal int NextObjectId() => ++mNextObjectId;

    internal void RegisterObject(SceneObject o)
    {
        ObjectCount++;
        AddTag(o, o.Tag);
    }

    internal void RetagObject(SceneObject o, string oldTag, string newTag)
    {
        if (mByTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        AddTag(o, newTag);
    }

    private void AddTag(SceneObject o, string tag)
    {
        if (!mByTag.TryGetValue(tag, out var list)) mByTag[tag] = list = new TagList();
        list.Append(o);
    }

    internal void RegisterComponent(Component c)
    {
        StateVersion++;
        c.Order = ++mNextComponentOrder;
        c.WantsFrame = OverridesFrame(c.GetType());
        mComponents.Add(c);
        mPendingFirstFrame.Add(c);
        if (c.WantsFrame) AddFrameStep(c);
        if (mBuildDepth > 0) { mBuildQueue.Add(c); return; }
        CreateNow(c);
    }

    private void CreateNow(Component c)
    {
        if (c.Destroyed || c.Created) return;
        c.Created = true;
        StateVersion++;
        Guard(c, static (x, _) => x.OnCreate(), false, "creation");
        if (ShouldActivate(c)) Activate(c);
    }

    // An object marked for destruction in its own creation step (a duplicate manager) is never activated.
    private static bool ShouldActivate(Component c) =>
        !c.Destroyed && !c.SceneObject.IsDestroyPendingInHierarchy && c.SceneObject.ActiveInHierarchy && c.Enabled;

    private static void Activate(Component c)
    {
        c.Activated = true;
        Guard(c, static (x, _) => x.OnActivate(), false, "activation");
    }

    private static void Deactivate(Component c)
    {
        c.Activated = false;
        Guard(c, static (x, _) => x.OnDeactivate(), false, "deactivation");
    }

    // ---- copies built ahead ----

    private readonly Dictionary<Template, Stack<PreparedCopy>> mPrepared = new();

    /// <summary>The template copy being built ahead, out of the world, if any.</summary>
    internal PreparedCopy? Preparing { get; private set; }

    internal int PreparedCount(Template t) => mPrepared.TryGetValue(t, out var stock) ? stock.Count : 0;

    internal int Prepare(Template t, int count, int budget)
    {
        if (Preparing != null) throw new InvalidOperationException($"Template {t} cannot be prepared inside another copy being prepared.");
        if (!mPrepared.TryGetValue(t, out var stock)) mPrepared[t] = stock = new Stack<PreparedCopy>();
        int made = 0;
        while (stock.Count < count && made < budget)
        {
            var copy = new PreparedCopy();
            Preparing = copy;
            try
            {
                t.Build(this, null);
            }
            finally
            {
                Preparing = null;
            }
            stock.Push(copy);
            made++;
            Count(copy, +1);
        }
        // Room is made once a stock is full, not after every share of it: the lists are sized for the whole world,
        // and growing them a share at a time would copy them again each frame the pools are built.
        if (made > 0 && stock.Count >= count) ReserveForPrepared();
        return made;
    }

    // What the copies built ahead will add to the world once taken, so the engine's lists can be made room in now.
    private int mPreparedComponents, mPreparedFrameSteps, mPreparedColliders, mPreparedAgents, mLargestCopy;

    private void Count(PreparedCopy copy, int sign)
    {
        mPreparedComponents += sign * copy.ComponentCount;
        mPreparedFrameSteps += sign * copy.FrameStepCount;
        mPreparedColliders += sign * copy.ColliderCount;
        mPreparedAgents += sign * copy.AgentCount;
        mLargestCopy = Math.Max(mLargestCopy, copy.ComponentCount);
    }

    /// <summary>Room in every list a taken copy goes into, for all the copies built ahead: taking them then grows nothing.</summary>
    private void ReserveForPrepared()
    {
        mComponents.EnsureCapacity(mComponents.Count + mPreparedComponents);
        // Copies taken in one frame all wait there for their first frame step.
        mPendingFirstFrame.EnsureCapacity(mPendingFirstFrame.Count + mPreparedComponents);
        mFirstFrameScratch.EnsureCapacity(mPendingFirstFrame.Capacity);
        int steps = mFrameComponents.Count + mPreparedFrameSteps;
        mFrameComponents.EnsureCapacity(steps);
        if (mFrameRun.Length < steps) Array.Resize(ref mFrameRun, Math.Max(steps, mFrameRun.Length * 2));
        mBuildQueue.EnsureCapacity(mLargestCopy);
        if (mBatches.Count == 0) mBatches.Push(new List<Component>(mLargestCopy));
        else mBatches.Peek().EnsureCapacity(mLargestCopy);
        Physics.Reserve(mPreparedColliders);
        Navigation.Reserve(mPreparedAgents);
    }

    /// <summary>
    /// A copy of <paramref name="t"/> built ahead, now put under <paramref name="parent"/> and told to the engine in
    /// the order its build made it, as one build; null when none is left.
    /// </summary>
    internal SceneObject? TakePrepared(Template t, Transform? parent)
    {
        if (!mPrepared.TryGetValue(t, out var stock) || !stock.TryPop(out var copy)) return null;
        var root = copy.Root!;
        Count(copy, -1);
        BeginBuild();
        try
        {
            var steps = copy.Steps;
            for (int i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                if (step.Component != null)
                {
                    RegisterComponent(step.Component);
                }
                else if (step.ToTag != null)
                {
                    RetagObject(step.Object!, step.FromTag!, step.ToTag);
                }
                else
                {
                    var o = step.Object!;
                    o.mPrepared = null;
                    o.Id = NextObjectId();
                    if (o == root)
                    {
                        // In place before anything else is told: frame steps read the chain flags it gives.
                        if (parent != null) o.Transform.SetParentForNew(parent);
                        else (o.mScene = Scenes.SceneForNewObject()).AddRoot(o);
                    }
                    // Every object starts untagged; the build's tag changes follow as they came.
                    ObjectCount++;
                    AddTag(o, SceneObject.UNTAGGED);
                }
            }
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    internal void BeginBuild() => mBuildDepth++;

    internal void EndBuild()
    {
        if (--mBuildDepth > 0) return;
        // Creation steps of the whole build first (every field is in place), then activations. A step may build
        // again, so the batch moves to a list of its own, taken from those kept for it.
        var batch = mBatches.Count > 0 ? mBatches.Pop() : new List<Component>();
        batch.AddRange(mBuildQueue);
        mBuildQueue.Clear();
        try
        {
            foreach (var c in batch)
            {
                if (c.Destroyed || c.Created) continue;
                c.Created = true;
                StateVersion++;
                Guard(c, static (x, _) => x.OnCreate(), false, "creation");
            }
            foreach (var c in batch)
                if (ShouldActivate(c)) Activate(c);
        }
        finally
        {
            batch.Clear();
            mBatches.Push(batch);
        }
    }

    private readonly Stack<List<Component>> mBatches = new();

    internal void NotifyActiveChanged(SceneObject obj, bool wasActive)
    {
        StateVersion++;
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        Propagate(obj.Transform, now, changed: true);
    }

    private void Propagate(Transform t, bool active, bool changed = false)
    {
        var o = t.SceneObject;
        if (!changed && !o.ActiveSelf) return; // below the changed object, an inactive subtree was and stays inactive
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            if (active)
            {
                if (c.Created && c.Enabled && !c.Activated) Activate(c);
            }
            else
            {
                // At once, so an object reactivated within the frame (a reused pool object) starts afresh.
                if (Routines.Count > 0) Routines.StopAll(c);
                if (c.Activated) Deactivate(c);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Propagate(t.GetChild(i), active);
    }

    private static readonly Dictionary<Type, bool> FrameOverrides = new();

    internal static bool OverridesFrame(Type t)
    {
        lock (FrameOverrides)
        {
            if (FrameOverrides.TryGetValue(t, out var yes)) return yes;
            var m = t.GetMethod(nameof(Component.OnFrame),
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            yes = m != null && m.DeclaringType != typeof(Component);
            FrameOverrides[t] = yes;
            return yes;
        }
    }

    // ---- frame phases ----

    private int mFirstFramesVersion = -1;

    private void RunFirstFrames()
    {
        if (mPendingFirstFrame.Count == 0) return;
        // What still waits could not start at the last look; only a change of state can let it start now.
        if (mFirstFramesVersion == StateVersion) return;
        mFirstFramesVersion = StateVersion;
        mFirstFrameScratch.Clear();
        int kept = 0;
        bool inOrder = true;
        for (int i = 0; i < mPendingFirstFrame.Count; i++)
        {
            var c = mPendingFirstFrame[i];
            if (c.Destroyed) continue;
            var o = c.SceneObject;
            if (!o.ActiveInHierarchy)
            {
                // Parked until its object's chain comes on (pools hold many never-started objects): then it is
                // put back (see SetFrameLive), so this scan stays in step with what can start.
                c.FirstFrameParked = true;
                continue;
            }
            if (c.Created && c.Enabled && !o.IsDestroyPendingInHierarchy)
            {
                var scratch = mFirstFrameScratch;
                if (scratch.Count > 0 && scratch[^1].Order > c.Order) inOrder = false;
                scratch.Add(c);
                continue;
            }
            mPendingFirstFrame[kept++] = c;
        }
        mPendingFirstFrame.RemoveRange(kept, mPendingFirstFrame.Count - kept);
        // First frames run in creation order; a component put back from parking may sit out of it.
        if (!inOrder) SortByOrder(mFirstFrameScratch);
        foreach (var c in mFirstFrameScratch)
        {
            if (c.Destroyed) continue;
            c.Started = true;
            Guard(c, static (x, _) => x.OnFirstFrame(), false, "first frame");
        }
        mFirstFrameScratch.Clear();
    }

    // Insertion sort: the list is short and nearly in order, and this allocates nothing.
    private static void SortByOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > c.Order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static byte RunFlags(Component c) =>
        (byte)((c.SceneObject.ActiveInHierarchy ? FRAME_LIVE : 0) | (c.FrameAwake ? FRAME_AWAKE : 0));

    /// <summary>
    /// A component with nothing to do in its frame steps for a while (an effect that is not playing) lets them
    /// be skipped until it wakes again; in a big world most of its kind sleep most of the time.
    /// </summary>
    internal void SetFrameAwake(Component c, bool awake)
    {
        if (c.FrameAwake == awake) return;
        c.FrameAwake = awake;
        int slot = c.FrameSlot;
        if (slot >= 0) mFrameRun[slot] = awake ? (byte)(mFrameRun[slot] | FRAME_AWAKE) : (byte)(mFrameRun[slot] & ~FRAME_AWAKE);
    }

    private void AddFrameStep(Component c)
    {
        int slot = mFrameComponents.Count;
        if (slot == mFrameRun.Length) Array.Resize(ref mFrameRun, slot * 2);
        mFrameComponents.Add(c);
        c.FrameSlot = slot;
        mFrameRun[slot] = RunFlags(c);
    }

    /// <summary>
    /// An object's active chain changed: its frame steps are looked at again, or skipped at once, and its
    /// components still waiting for their first frame wait in the list again.
    /// </summary>
    internal void SetFrameLive(SceneObject o, bool live)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int slot = c.FrameSlot;
            if (slot >= 0) mFrameRun[slot] = live ? (byte)(mFrameRun[slot] | FRAME_LIVE) : (byte)(mFrameRun[slot] & ~FRAME_LIVE);
            if (live && c.FirstFrameParked)
            {
                c.FirstFrameParked = false;
                mPendingFirstFrame.Add(c);
            }
        }
    }

    /// <summary>Frame steps (OnFrame calls) run in the last frame.</summary>
    public int FrameStepCount { get; private set; }

    private void RunFrameSteps()
    {
        int n = mFrameComponents.Count;
        int run = 0;
        for (int i = 0; i < n; i++)
        {
            // The walk reaches thousands of components scattered over a big world's memory: ask a few turns ahead
            // for those that will run and, once one has arrived, for its object.
            int ahead = i + 16;
            if (ahead < n && mFrameRun[ahead] == FRAME_RUNS) Prefetch.Lines(mFrameComponents[ahead]);
            ahead = i + 8;
            if (ahead < n && mFrameRun[ahead] == FRAME_RUNS) Prefetch.Lines(mFrameComponents[ahead].SceneObjectOrNull);
            // The flag is the object's active chain, kept exact on every change (read afresh: a step may grow the
            // array), so the object itself, a cache miss in a big world, is not looked at.
            if (mFrameRun[i] != FRAME_RUNS) continue;
            var c = mFrameComponents[i];
            if (!c.Started || c.Destroyed || !c.Enabled) continue;
            run++;
            try
            {
                c.OnFrame();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Frame step of {c.GetType().Name} on {c.SceneObject}");
            }
        }
        FrameStepCount = run;
    }

    private void CompactComponents()
    {
        if (!mComponentsDirty) return;
        mComponentsDirty = false;
        mComponents.RemoveAll(static c => c.Destroyed);
        // A component taken out keeps no slot, so a late change of its object's chain cannot mark another's.
        mFrameComponents.RemoveAll(static c =>
        {
            if (!c.Destroyed) return false;
            c.FrameSlot = -1;
            return true;
        });
        for (int i = 0; i < mFrameComponents.Count; i++)
        {
            var c = mFrameComponents[i];
            c.FrameSlot = i;
            mFrameRun[i] = RunFlags(c);
        }
    }

    private static void Guard<TArg>(Component c, Action<Component, TArg> call, TArg arg, string moment)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{char.ToUpperInvariant(moment[0])}{moment[1..]} of {c.GetType().Name} on {c.SceneObject}");
        }
    }
}
