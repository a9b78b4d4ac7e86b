namespace CoilArena.Host.Navigation;

/// <summary>
/// The floor of a map, placed on the map's root. <see cref="Floors"/> are rectangles in world coordinates;
/// their union, eroded by <see cref="AgentRadius"/> at its edges and around every <see cref="NavObstacle"/>,
/// is the walkable area. Of several active surfaces the one activated last is used.
/// Changes to the floors or settings are picked up at the next navigation update.
/// </summary>
public sealed class NavSurface : Component
{
    private float mCellSize = 0.25f;
    private float mAgentRadius = 0.25f;
    private List<NavRect> mFloors = new();

    public List<NavRect> Floors
    {
        get => mFloors;
        set => mFloors = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Edge of one grid cell in world units; finer is more exact and costs more memory and search time.</summary>
    public float CellSize
    {
        get => mCellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive number.");
            mCellSize = value;
        }
    }

    /// <summary>How far agent centres keep from floor edges and obstacles.</summary>
    public float AgentRadius
    {
        get => mAgentRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The agent radius must be zero or positive.");
            mAgentRadius = value;
        }
    }

    internal int ActivationStamp;

    protected internal override void OnCreate() => SceneObject.Engine.Navigation.Register(this);
    protected internal override void OnActivate() => SceneObject.Engine.Navigation.SurfaceActivated(this);
    protected internal override void OnDeactivate() => SceneObject.Engine.Navigation.SurfaceDeactivated(this);
    protected internal override void OnDestroyed() => SceneObject.Engine.Navigation.Unregister(this);
}
