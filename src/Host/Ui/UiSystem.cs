using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>
/// The engine's user interface: the screen size the canvases scale to, the canvases and flows in play, and the
/// pointer events. Pointer events queued between frames are dispatched at the start of the next frame:
/// a press goes to the topmost element under the pointer that can take it (see <see cref="Raycast"/>), walking up
/// from the element hit to the first object with a pointer handler; that object then gets the pointer's moves
/// (only when the position changed) and its release, wherever they happen. An element hit without any handler
/// above it swallows the press, so a popup's backdrop shields what lies under it.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine mEngine;
    private readonly List<Canvas> mCanvases = new();
    private readonly List<Canvas> mSorted = new();
    private readonly List<UiFlow> mFlows = new();
    private List<QueuedPointer> mQueue = new();
    private List<QueuedPointer> mProcessing = new();
    private readonly List<QueuedPointer> mDeferred = new();
    private readonly List<PointerState> mPointers = new();
    private readonly List<RectTransform> mScratch = new();
    private readonly List<Button> mButtons = new();
    private readonly PointerEventData mEventData = new();
    private Vector2 mScreenSize = new(1280, 720);
    private int mNextRegistration;

    internal UiSystem(Engine engine)
    {
        mEngine = engine;
        Focus = new UiFocus(this);
    }

    /// <summary>Keyboard and gamepad focus over the buttons of the topmost view or popup.</summary>
    public UiFocus Focus { get; }

    /// <summary>The window's size in pixels; the host sets it whenever the window changes.</summary>
    public Vector2 ScreenSize
    {
        get => mScreenSize;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The screen size must be positive.");
            mScreenSize = value;
        }
    }

    /// <summary>The first user-interface flow in play, if any.</summary>
    public UiFlow? Flow
    {
        get
        {
            foreach (var f in mFlows)
                if (!f.IsDestroyed) return f;
            return null;
        }
    }

    /// <summary>Queues a pointer event (screen pixels, y-down) for the next frame's dispatch.</summary>
    public void QueuePointer(PointerPhase phase, Vector2 screenPixels, int pointerId = 0) =>
        mQueue.Add(new QueuedPointer(phase, screenPixels, pointerId, null));

    /// <summary>
    /// Queues a pointer event whose press goes straight to <paramref name="target"/> (skipping the hit test), for
    /// synthetic pointers such as keyboard steering. Moves and the release follow the press as usual.
    /// </summary>
    public void QueuePointerTo(SceneObject target, PointerPhase phase, Vector2 screenPixels, int pointerId)
    {
        ArgumentNullException.ThrowIfNull(target);
        mQueue.Add(new QueuedPointer(phase, screenPixels, pointerId, target));
    }

    /// <summary>Clicks like a finger would: a press at the button's centre now, its release one frame later.</summary>
    public void Click(Button button, int pointerId = 0)
    {
        ArgumentNullException.ThrowIfNull(button);
        var rect = button.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"Button '{button.Name}' has no RectTransform to click on.");
        var c = rect.ScreenRect.Center;
        mQueue.Add(new QueuedPointer(PointerPhase.Press, c, pointerId, null));
        mDeferred.Add(new QueuedPointer(PointerPhase.Release, c, pointerId, null));
    }

    /// <summary>The topmost element under the point that catches pointers: an image marked as a raycast target or
    /// an object with a pointer handler. Canvases with a higher sort order are on top; inside a canvas, children are
    /// above their parent and later siblings above earlier ones (the drawing order).</summary>
    public RectTransform? Raycast(Vector2 screenPixels)
    {
        mScratch.Clear();
        CollectDrawList(mScratch);
        for (int i = mScratch.Count - 1; i >= 0; i--)
        {
            var r = mScratch[i];
            if (CatchesPointer(r.SceneObject) && r.Contains(screenPixels))
            {
                mScratch.Clear();
                return r;
            }
        }
        mScratch.Clear();
        return null;
    }

    /// <summary>The object that would take a press at the point: the hit element or its nearest ancestor with a pointer handler.</summary>
    public SceneObject? TargetAt(Vector2 screenPixels)
    {
        var hit = Raycast(screenPixels);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (HasHandler(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Every element to draw, back to front: root canvases by sort order (then creation), each tree depth-first.</summary>
    public void CollectDrawList(List<RectTransform> into)
    {
        SortCanvases();
        bool waiting = AnyFlowAwaitingFirstFrame();
        foreach (var c in mSorted)
            if (c.IsActiveAndEnabled && !(waiting && BelowFlowAwaitingFirstFrame(c.Transform.Parent))) Collect(c.Transform, into, waiting);
    }

    // Only in the frame after a load does a flow wait for its first frame: the other frames look at no object for it.
    private bool AnyFlowAwaitingFirstFrame()
    {
        foreach (var f in mFlows)
            if (!f.IsDestroyed && AwaitsFirstFrame(f.SceneObject)) return true;
        return false;
    }

    // A flow's views and popups are built all shown and sorted out on its first frame: until then none of them is
    // drawn or hit, or the frame after a load would show every screen stacked (and pay for drawing them all).
    private static bool AwaitsFirstFrame(SceneObject o) => o.GetComponent<UiFlow>() is { Started: false, Enabled: true };

    private static bool BelowFlowAwaitingFirstFrame(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (AwaitsFirstFrame(t.SceneObject)) return true;
        return false;
    }

    /// <summary>The first button with this object name on any canvas.</summary>
    public Button? FindButton(string objectName, bool includeInactive = false)
    {
        foreach (var c in mCanvases)
        {
            if (c.IsDestroyed) continue;
            mButtons.Clear();
            c.SceneObject.GetComponentsInChildren(mButtons, includeInactive);
            foreach (var b in mButtons)
            {
                if (b.Name == objectName)
                {
                    mButtons.Clear();
                    return b;
                }
            }
        }
        mButtons.Clear();
        return null;
    }

    internal void Register(Canvas canvas)
    {
        canvas.Registration = ++mNextRegistration;
        mCanvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => mCanvases.Remove(canvas);
    internal void Register(UiFlow flow) => mFlows.Add(flow);
    internal void Unregister(UiFlow flow) => mFlows.Remove(flow);

    /// <summary>Run by the engine at the start of each frame.</summary>
    internal void DispatchPointerEvents()
    {
        Focus.Dispatch();
        if (mQueue.Count == 0 && mDeferred.Count == 0) return;
        (mQueue, mProcessing) = (mProcessing, mQueue);
        mQueue.AddRange(mDeferred);
        mDeferred.Clear();
        foreach (var e in mProcessing) Dispatch(e);
        mProcessing.Clear();
    }

    private void Dispatch(QueuedPointer e)
    {
        var state = StateOf(e.PointerId);
        switch (e.Phase)
        {
            case PointerPhase.Press:
                if (state.Down) Release(state, state.Last);
                state.Down = true;
                state.Target = e.Target ?? TargetAt(e.Position);
                state.PressPosition = e.Position;
                state.Last = e.Position;
                if (state.Target is { } t && t.ActiveInHierarchy)
                    Send(t, PointerPhase.Press, Fill(state, e.Position, Vector2.Zero));
                break;
            case PointerPhase.Move:
                if (!state.Down || e.Position == state.Last) break;
                var delta = e.Position - state.Last;
                state.Last = e.Position;
                if (state.Target is { } dt && dt.ActiveInHierarchy)
                    Send(dt, PointerPhase.Move, Fill(state, e.Position, delta));
                break;
            case PointerPhase.Release:
                if (state.Down) Release(state, e.Position);
                break;
        }
    }

    private void Release(PointerState state, Vector2 position)
    {
        var target = state.Target;
        var data = Fill(state, position, position - state.Last);
        state.Down = false;
        state.Target = null;
        // An element hidden while held still hears the release, so it can let go of its state.
        if (target != null && !target.IsDestroyed) Send(target, PointerPhase.Release, data);
    }

    private PointerEventData Fill(PointerState state, Vector2 position, Vector2 delta)
    {
        mEventData.PointerId = state.Id;
        mEventData.Position = position;
        mEventData.PressPosition = state.PressPosition;
        mEventData.Delta = delta;
        return mEventData;
    }

    private static void Send(SceneObject target, PointerPhase phase, PointerEventData data)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            try
            {
                switch (phase)
                {
                    case PointerPhase.Press when c is IPointerPressHandler p: p.OnPointerPress(data); break;
                    case PointerPhase.Move when c is IPointerDragHandler d: d.OnPointerDrag(data); break;
                    case PointerPhase.Release when c is IPointerReleaseHandler r: r.OnPointerRelease(data); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Pointer {phase} of {c.GetType().Name} on {target}");
            }
        }
    }

    private PointerState StateOf(int id)
    {
        foreach (var s in mPointers)
            if (s.Id == id) return s;
        var n = new PointerState { Id = id };
        mPointers.Add(n);
        return n;
    }

    // Index loops: a foreach over the read-only list interface would allocate an enumerator per object.
    private static bool HasHandler(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && c.Enabled && c is IPointerPressHandler or IPointerDragHandler or IPointerReleaseHandler) return true;
        }
        return false;
    }

    private static bool CatchesPointer(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Image img && img.RaycastTarget) return true;
            if (c is IPointerPressHandler or IPointerDragHandler or IPointerReleaseHandler) return true;
        }
        return false;
    }

    private static void Collect(Transform t, List<RectTransform> into, bool flowsWaiting)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (flowsWaiting && AwaitsFirstFrame(o)) return;
        var r = o.GetComponent<RectTransform>();
        if (r != null) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into, flowsWaiting);
    }

    private void SortCanvases()
    {
        mSorted.Clear();
        foreach (var c in mCanvases)
        {
            if (c.IsDestroyed || !c.IsRoot) continue;
            int i = mSorted.Count;
            while (i > 0 && Before(c, mSorted[i - 1])) i--;
            mSorted.Insert(i, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Registration < b.Registration;

    private readonly record struct QueuedPointer(PointerPhase Phase, Vector2 Position, int PointerId, SceneObject? Target);

    /// <summary>Hands each pointer event queued for the coming frame's dispatch to <paramref name="visit"/>, in order (a recorder's view of the input).</summary>
    public void VisitQueued<TState>(TState state, Action<TState, PointerPhase, Vector2, int, SceneObject?> visit)
    {
        for (int i = 0; i < mQueue.Count; i++)
        {
            var e = mQueue[i];
            visit(state, e.Phase, e.Position, e.PointerId, e.Target);
        }
    }

    /// <summary>Drops every pointer event not yet dispatched (a replay feeds the recorded ones in their place).</summary>
    public void DiscardQueued()
    {
        mQueue.Clear();
        mDeferred.Clear();
    }

    private sealed class PointerState
    {
        public int Id;
        public bool Down;
        public SceneObject? Target;
        public Vector2 PressPosition;
        public Vector2 Last;
    }
}
