using System.Numerics;

namespace CoilArena.Host.Navigation;

/// <summary>
/// The walkable area of the current map and the agents on it. The area is a grid of cells built from the
/// active <see cref="NavSurface"/> and carved by the active <see cref="NavObstacle"/>s; connected regions are
/// labelled, so a query into a closed-off region fails without a search. Obstacles switched on or off are
/// noticed at the next update or query and only the obstacle pass is redone; a changed surface lays the grid
/// out anew. Without an active surface every query fails and agents stand still.
/// </summary>
public sealed class NavWorld
{
    private readonly List<NavSurface> mSurfaces = new();
    private readonly List<NavObstacle> mObstacles = new();
    private readonly List<NavAgent> mAgents = new();
    private readonly NavGrid mGrid = new();
    private readonly NavPathfinder mFinder = new();

    private NavSurface? mSurface;     // the surface the grid was built from
    private int mSurfaceSignature;
    private bool mSurfaceFailed;      // its settings were refused; retried when they change
    private bool mSelectSurface = true;
    private bool mFloorDirty;
    private bool mObstaclesDirty;
    private int mActivations;

    internal NavWorld(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>A move of an agent's object longer than this in one update counts as a jump, not a walk.</summary>
    public float TeleportDistance { get; set; } = 5f;

    /// <summary>How far an object placed off the walkable area is moved to reach it.</summary>
    public float SnapDistance { get; set; } = 2f;

    /// <summary>The surface in use, if any.</summary>
    public NavSurface? Surface
    {
        get { Refresh(false); return mGrid.IsEmpty ? null : mSurface; }
    }

    public bool HasWalkableArea
    {
        get { Refresh(false); return !mGrid.IsEmpty; }
    }

    /// <summary>Agents that are active and enabled.</summary>
    public int AgentCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < mAgents.Count; i++)
                if (mAgents[i].IsActiveAndEnabled) n++;
            return n;
        }
    }

    /// <summary>Number of separate walkable regions (diagnostics).</summary>
    public int RegionCount { get { Refresh(false); return mGrid.RegionCount; } }

    /// <summary>
    /// A path over the walkable area. False, with <paramref name="path"/> cleared, when either end is off the
    /// area or the ends lie in regions that do not connect; otherwise the corners run from
    /// <paramref name="from"/> to <paramref name="to"/> (both with y = 0).
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        Refresh(false);
        return FindPath(mGrid, new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), path);
    }

    public bool IsWalkable(Vector3 p)
    {
        Refresh(false);
        return mGrid.IsWalkable(p.X, p.Z);
    }

    /// <summary>
    /// Whether each point is on the walkable area: the same answers as asking for each point in turn, with the
    /// area brought up to date once for all of them (that check walks every obstacle).
    /// </summary>
    public void IsWalkable(ReadOnlySpan<Vector3> points, Span<bool> walkable)
    {
        if (walkable.Length < points.Length) throw new ArgumentException("Room for an answer per point is needed.", nameof(walkable));
        Refresh(false);
        for (int i = 0; i < points.Length; i++) walkable[i] = mGrid.IsWalkable(points[i].X, points[i].Z);
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (in x/z, y = 0) within <paramref name="maxDistance"/>.</summary>
    public bool ClosestWalkable(Vector3 p, float maxDistance, out Vector3 result)
    {
        if (!(maxDistance >= 0f))
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be zero or positive.");
        Refresh(false);
        if (mGrid.Closest(p.X, p.Z, maxDistance, 0, out var r))
        {
            result = new Vector3(r.X, 0f, r.Y);
            return true;
        }
        result = default;
        return false;
    }

    /// <summary>Rebuilds the walkable area now from the active surface and obstacles.</summary>
    public void Rebuild()
    {
        mSelectSurface = true;
        mFloorDirty = true;
        mSurfaceFailed = false;
        Refresh(true);
    }

    /// <summary>Brings the area up to date, then moves every active, enabled agent.</summary>
    internal void Step(float scaledDelta)
    {
        Refresh(true);
        for (int i = 0; i < mAgents.Count; i++)
        {
            var a = mAgents[i];
            if (a.IsDestroyed || !a.IsActiveAndEnabled) { a.Suspend(); continue; }
            a.Step(this, mGrid, scaledDelta);
        }
    }

    internal bool FindPath(NavGrid grid, Vector2 from, Vector2 to, NavPath path)
    {
        path.Clear();
        int a = grid.LabelAt(from.X, from.Y);
        if (a == 0 || grid.LabelAt(to.X, to.Y) != a) return false;
        if (!mFinder.Find(grid, from, to, path.Corners)) { path.Clear(); return false; }
        path.Complete();
        return true;
    }

    /// <summary>
    /// Where a walk from the walkable point <paramref name="from"/> toward <paramref name="to"/> ends: the whole way
    /// if the line is walkable, else cut at the blocked cells' edges, first along x and then along z, so that the
    /// mover slides along what stops it.
    /// </summary>
    internal Vector2 Constrain(NavGrid grid, Vector2 from, Vector2 to)
    {
        if (grid.SegmentWalkable(from, to)) return to;
        var q = MoveAxis(grid, from, to.X, true);
        return MoveAxis(grid, q, to.Y, false);
    }

    private static Vector2 MoveAxis(NavGrid grid, Vector2 a, float target, bool alongX)
    {
        float start = alongX ? a.X : a.Y;
        if (target == start) return a;
        float cs = grid.CellSize;
        float origin = alongX ? grid.OriginX : grid.OriginZ;
        int sign = target > start ? 1 : -1;
        int i = (int)MathF.Floor((start - origin) / cs);
        int other = (int)MathF.Floor(((alongX ? a.Y : a.X) - (alongX ? grid.OriginZ : grid.OriginX)) / cs);
        int w = grid.Width, h = grid.Height;
        var walk = grid.Walkable;
        float eps = cs * 1e-3f;
        while (true)
        {
            float edge = origin + (sign > 0 ? i + 1 : i) * cs;
            if (sign > 0 ? edge > target : edge < target)
                return alongX ? new Vector2(target, a.Y) : new Vector2(a.X, target);
            int next = i + sign;
            bool open = alongX
                ? next >= 0 && next < w && walk[other * w + next] != 0
                : next >= 0 && next < h && walk[next * w + other] != 0;
            if (!open)
            {
                float stop = edge - sign * eps;
                if (sign > 0 ? stop < start : stop > start) stop = start;
                return alongX ? new Vector2(stop, a.Y) : new Vector2(a.X, stop);
            }
            i = next;
        }
    }

    // ---- registration ----

    internal void Register(NavSurface s)
    {
        if (!mSurfaces.Contains(s)) mSurfaces.Add(s);
        mSelectSurface = true;
    }

    internal void Unregister(NavSurface s)
    {
        mSurfaces.Remove(s);
        mSelectSurface = true;
    }

    internal void SurfaceActivated(NavSurface s)
    {
        s.ActivationStamp = ++mActivations;
        mSelectSurface = true;
    }

    internal void SurfaceDeactivated(NavSurface s) => mSelectSurface = true;

    internal void Register(NavObstacle o)
    {
        if (o.Index >= 0) return;
        o.Index = mObstacles.Count;
        mObstacles.Add(o);
        mObstaclesDirty = true;
    }

    internal void Unregister(NavObstacle o) => SwapRemove(mObstacles, o, ref o.Index, static (x, i) => x.Index = i, ref mObstaclesDirty);

    internal void MarkObstaclesChanged() => mObstaclesDirty = true;

    /// <summary>Room for <paramref name="more"/> agents beyond those registered (copies built ahead).</summary>
    internal void Reserve(int more) => mAgents.EnsureCapacity(mAgents.Count + more);

    internal void Register(NavAgent a)
    {
        if (a.Index >= 0) return;
        a.Index = mAgents.Count;
        mAgents.Add(a);
    }

    internal void Unregister(NavAgent a)
    {
        bool unused = false;
        SwapRemove(mAgents, a, ref a.Index, static (x, i) => x.Index = i, ref unused);
    }

    private static void SwapRemove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex, ref bool dirty)
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
        index = -1;
        dirty = true;
    }

    // ---- keeping the area current ----

    /// <summary>
    /// Picks the surface and rebuilds what changed. The light form (queries) notices surfaces and obstacles
    /// switched on or off; the full form (each update) also notices moved obstacles and edited floors.
    /// Nothing is allocated when nothing changed.
    /// </summary>
    private void Refresh(bool full)
    {
        if (mSelectSurface || full || (mSurface != null && !mSurface.IsActiveAndEnabled)) SelectSurface();

        if (full && mSurface != null && !mFloorDirty)
        {
            int sig = Signature(mSurface);
            if (sig != mSurfaceSignature) { mFloorDirty = true; mSurfaceFailed = false; }
        }

        if (!mObstaclesDirty)
        {
            for (int i = 0; i < mObstacles.Count; i++)
            {
                var o = mObstacles[i];
                bool on = o.IsActiveAndEnabled;
                if (on != o.Carved) { mObstaclesDirty = true; break; }
                if (full && on)
                {
                    o.Footprint(out var c, out var ax, out var half);
                    if (c != o.CarvedCenter || ax != o.CarvedAxis || half != o.CarvedHalf) { mObstaclesDirty = true; break; }
                }
            }
        }

        if (mFloorDirty) BuildFloor();
        if (mObstaclesDirty) CarveObstacles();
    }

    private void SelectSurface()
    {
        mSelectSurface = false;
        NavSurface? best = null;
        for (int i = 0; i < mSurfaces.Count; i++)
        {
            var s = mSurfaces[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            if (best == null || s.ActivationStamp > best.ActivationStamp) best = s;
        }
        if (!ReferenceEquals(best, mSurface))
        {
            mSurface = best;
            mFloorDirty = true;
            mSurfaceFailed = false;
        }
    }

    private static int Signature(NavSurface s)
    {
        var h = new HashCode();
        h.Add(s.CellSize);
        h.Add(s.AgentRadius);
        var floors = s.Floors;
        h.Add(floors.Count);
        for (int i = 0; i < floors.Count; i++) h.Add(floors[i]);
        return h.ToHashCode();
    }

    private void BuildFloor()
    {
        mFloorDirty = false;
        mObstaclesDirty = true;
        for (int i = 0; i < mAgents.Count; i++) mAgents[i].ForgetPosition();
        if (mSurface == null) { mGrid.Clear(); return; }
        mSurfaceSignature = Signature(mSurface);
        if (mSurfaceFailed) { mGrid.Clear(); return; }
        try
        {
            mGrid.BuildFloor(mSurface.Floors, mSurface.CellSize, mSurface.AgentRadius);
            mFinder.Prepare(mGrid.CellCount); // at load time rather than at the first path query in play
        }
        catch (ArgumentException e)
        {
            // Bad scene data must not stop the frame loop: no walkable area until the surface is fixed.
            mSurfaceFailed = true;
            mGrid.Clear();
            Log.Error($"Walkable area of {mSurface.SceneObject}: {e.Message}");
        }
    }

    private void CarveObstacles()
    {
        mObstaclesDirty = false;
        mGrid.ResetObstacles();
        for (int i = 0; i < mObstacles.Count; i++)
        {
            var o = mObstacles[i];
            o.Carved = o.IsActiveAndEnabled;
            if (!o.Carved) continue;
            o.Footprint(out o.CarvedCenter, out o.CarvedAxis, out o.CarvedHalf);
            mGrid.CarveBox(o.CarvedCenter, o.CarvedAxis, o.CarvedHalf.X, o.CarvedHalf.Y);
        }
        mGrid.Label();
    }
}
