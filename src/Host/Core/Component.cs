namespace CoilArena.Host.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls these moments, in this order of a component's life:
/// construction (the C# constructor), <see cref="OnCreate"/>, <see cref="OnActivate"/>/<see cref="OnDeactivate"/>
/// whenever the object becomes active/inactive in the hierarchy, <see cref="OnFirstFrame"/> once before the
/// first <see cref="OnFrame"/>, <see cref="OnTriggerEntry"/>/<see cref="OnTriggerStay"/> from the physics step,
/// <see cref="OnDestroyed"/>, and the application's <see cref="OnApplicationPause"/>/<see cref="OnApplicationQuit"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? mSceneObject;

    public SceneObject SceneObject => mSceneObject ?? throw new InvalidOperationException("Component not attached.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>A disabled component gets no frame steps; colliders and agents also stop taking part.</summary>
    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            if (mSceneObject != null) mSceneObject.Engine.StateVersion++;
            EnabledChanged();
        }
    }

    internal bool IsAttached => mSceneObject != null;
    internal SceneObject? SceneObjectOrNull => mSceneObject;

    /// <summary>For host components that others keep facts about (a body's colliders).</summary>
    internal virtual void EnabledChanged() { }

    private bool mEnabled = true;

    public bool IsActiveAndEnabled => Enabled && mSceneObject != null && mSceneObject.ActiveInHierarchy;

    internal bool Created;
    internal bool Started;

    /// <summary>Whether its first frame step has run.</summary>
    public bool HasStarted => Started;
    /// <summary>Received activation without deactivation since; keeps the two moments paired.</summary>
    internal bool Activated;
    internal bool Destroyed;
    public bool IsDestroyed => Destroyed;
    internal int Order;
    internal bool WantsFrame;
    internal int FrameSlot = -1; // place in the engine's list of frame steps
    internal bool FrameAwake = true; // see Engine.SetFrameAwake
    internal bool FirstFrameParked; // waits for its first frame out of the list, its object being out of play

    internal void Attach(SceneObject obj) => mSceneObject = obj;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnTriggerEntry(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a stepwise routine owned by this component; it stops when the object goes inactive.</summary>
    public Routine StartRoutine(IEnumerator<RoutineWait?> steps) => SceneObject.Engine.Routines.Start(this, steps);

    public void StopRoutines() => SceneObject.Engine.Routines.StopAll(this);
}
