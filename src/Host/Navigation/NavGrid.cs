using System.Numerics;
using System.Runtime.CompilerServices;

namespace CoilArena.Host.Navigation;

/// <summary>
/// The walkable area as a grid of square cells on the floor plane (x, z). The area is exactly the union of the
/// walkable cells' squares: every test here (point, segment, closest point) answers for that union, so paths,
/// agents and queries agree with each other to the last cell.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Above this the surface is almost certainly mis-sized (a cell size of 0.0001, a floor of 1e6 units).</summary>
    public const int MAX_CELLS = 16 * 1024 * 1024;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public float CellSize { get; private set; }
    public float AgentRadius { get; private set; }
    public int CellCount => Width * Height;
    public bool IsEmpty => Width == 0;

    // 1 = walkable after the floor edges are eroded; obstacles are carved from a copy of it.
    private byte[] mFloor = Array.Empty<byte>();
    private byte[] mWalkable = Array.Empty<byte>();
    // Connected region of each walkable cell (8-neighbourhood without cutting corners), 0 for blocked cells.
    private int[] mLabels = Array.Empty<int>();
    private int[] mQueue = Array.Empty<int>();
    private int[] mOffsets = Array.Empty<int>();
    public int RegionCount { get; private set; }

    internal byte[] Walkable => mWalkable;
    internal int[] Labels => mLabels;

    public void Clear()
    {
        Width = Height = 0;
        RegionCount = 0;
    }

    /// <summary>Lays out the grid over the floors and erodes their outer edges by the agent radius.</summary>
    // This and the other passes over every cell run once per map, in its loading frame: unoptimised they took
    // five times as long there (optimised from the first call, and by the warm-up thread before that).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BuildFloor(List<NavRect> floors, float cellSize, float agentRadius)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number.");
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius))
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "The agent radius must be zero or positive.");

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        int used = 0;
        for (int i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            if (!float.IsFinite(f.Center.X) || !float.IsFinite(f.Center.Y) || !float.IsFinite(f.Size.X) || !float.IsFinite(f.Size.Y))
                throw new ArgumentException($"Floor {i} has a non-finite center or size.", nameof(floors));
            if (f.Size.X < 0f || f.Size.Y < 0f)
                throw new ArgumentException($"Floor {i} has a negative size.", nameof(floors));
            if (f.Size.X == 0f || f.Size.Y == 0f) continue;
            used++;
            minX = MathF.Min(minX, f.Center.X - f.Size.X * 0.5f);
            maxX = MathF.Max(maxX, f.Center.X + f.Size.X * 0.5f);
            minZ = MathF.Min(minZ, f.Center.Y - f.Size.Y * 0.5f);
            maxZ = MathF.Max(maxZ, f.Center.Y + f.Size.Y * 0.5f);
        }

        CellSize = cellSize;
        AgentRadius = agentRadius;
        if (used == 0) { Clear(); return; }

        // One blocked ring around the floors, and the origin on a multiple of the cell size so that floor
        // edges on round coordinates fall on cell edges.
        OriginX = (MathF.Floor(minX / cellSize) - 1f) * cellSize;
        OriginZ = (MathF.Floor(minZ / cellSize) - 1f) * cellSize;
        double w = Math.Ceiling((maxX - OriginX) / cellSize) + 1;
        double h = Math.Ceiling((maxZ - OriginZ) / cellSize) + 1;
        if (w * h > MAX_CELLS)
            throw new ArgumentException($"The floors need {w}x{h} cells of {cellSize}; at most {MAX_CELLS} cells are allowed.", nameof(floors));
        Width = (int)w;
        Height = (int)h;

        int n = Width * Height;
        if (mFloor.Length < n)
        {
            mFloor = new byte[n];
            mWalkable = new byte[n];
            mLabels = new int[n];
            mQueue = new int[n];
        }

        // Cells whose centre lies on a floor.
        var inside = mWalkable; // scratch until the obstacles are carved
        Array.Clear(inside, 0, n);
        for (int i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            if (f.Size.X == 0f || f.Size.Y == 0f) continue;
            CellRange(f.Center.X - f.Size.X * 0.5f, f.Center.X + f.Size.X * 0.5f, OriginX, Width, out int x0, out int x1);
            CellRange(f.Center.Y - f.Size.Y * 0.5f, f.Center.Y + f.Size.Y * 0.5f, OriginZ, Height, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                inside[z * Width + x] = 1;
        }

        // Erode: a cell stays when no outside cell is nearer than the radius (measured to that cell's near edge).
        BuildDiskOffsets(agentRadius);
        Array.Clear(mFloor, 0, n);
        int reach = mDiskReach;
        for (int z = reach; z < Height - reach; z++)
        for (int x = reach; x < Width - reach; x++)
        {
            int c = z * Width + x;
            if (inside[c] == 0) continue;
            bool keep = true;
            for (int k = 0; k < mOffsetCount; k++)
                if (inside[c + mOffsets[k]] == 0) { keep = false; break; }
            if (keep) mFloor[c] = 1;
        }
    }

    private int mOffsetCount;
    private int mDiskReach;

    private void BuildDiskOffsets(float radius)
    {
        float cs = CellSize;
        int reach = (int)MathF.Ceiling(radius / cs + 0.5f);
        mDiskReach = Math.Max(reach, 1);
        int max = (2 * reach + 1) * (2 * reach + 1);
        if (mOffsets.Length < max) mOffsets = new int[max];
        mOffsetCount = 0;
        float limit = radius + cs * 0.5f;
        for (int dz = -reach; dz <= reach; dz++)
        for (int dx = -reach; dx <= reach; dx++)
        {
            if (dx == 0 && dz == 0) continue;
            float d = MathF.Sqrt(dx * dx + dz * dz) * cs;
            if (d < limit - 1e-5f) mOffsets[mOffsetCount++] = dz * Width + dx;
        }
    }

    // Cells whose centre lies in [lo, hi].
    private void CellRange(float lo, float hi, float origin, int count, out int first, out int last)
    {
        first = (int)MathF.Ceiling((lo - origin) / CellSize - 0.5f);
        last = (int)MathF.Floor((hi - origin) / CellSize - 0.5f);
        if (first < 0) first = 0;
        if (last > count - 1) last = count - 1;
    }

    /// <summary>Starts the obstacle pass from the eroded floor.</summary>
    public void ResetObstacles()
    {
        if (IsEmpty) return;
        Buffer.BlockCopy(mFloor, 0, mWalkable, 0, CellCount);
    }

    /// <summary>
    /// Blocks every cell whose centre is nearer than the agent radius to the box footprint: a rectangle with
    /// half extents (hx, hz) around <paramref name="center"/>, its local x axis along <paramref name="axisX"/>
    /// (a unit vector in x/z) and local z axis perpendicular to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CarveBox(Vector2 center, Vector2 axisX, float hx, float hz)
    {
        if (IsEmpty) return;
        var axisZ = new Vector2(-axisX.Y, axisX.X);
        float r = AgentRadius;
        float ex = MathF.Abs(axisX.X) * hx + MathF.Abs(axisZ.X) * hz + r;
        float ez = MathF.Abs(axisX.Y) * hx + MathF.Abs(axisZ.Y) * hz + r;
        CellRange(center.X - ex, center.X + ex, OriginX, Width, out int x0, out int x1);
        CellRange(center.Y - ez, center.Y + ez, OriginZ, Height, out int z0, out int z1);
        float r2 = r * r;
        for (int z = z0; z <= z1; z++)
        {
            float cz = OriginZ + (z + 0.5f) * CellSize - center.Y;
            for (int x = x0; x <= x1; x++)
            {
                float cx = OriginX + (x + 0.5f) * CellSize - center.X;
                float u = MathF.Abs(cx * axisX.X + cz * axisX.Y) - hx;
                float v = MathF.Abs(cx * axisZ.X + cz * axisZ.Y) - hz;
                if (u <= 0f && v <= 0f) { mWalkable[z * Width + x] = 0; continue; }
                float du = MathF.Max(u, 0f), dv = MathF.Max(v, 0f);
                if (du * du + dv * dv < r2) mWalkable[z * Width + x] = 0;
            }
        }
    }

    /// <summary>Labels the connected regions; moves are the 8 neighbours, diagonals only past two open sides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Label()
    {
        RegionCount = 0;
        if (IsEmpty) return;
        int n = CellCount, w = Width;
        Array.Clear(mLabels, 0, n);
        var walk = mWalkable;
        var labels = mLabels;
        var queue = mQueue;
        for (int start = 0; start < n; start++)
        {
            if (walk[start] == 0 || labels[start] != 0) continue;
            int label = ++RegionCount;
            int head = 0, tail = 0;
            queue[tail++] = start;
            labels[start] = label;
            while (head < tail)
            {
                int c = queue[head++];
                // The border ring is never walkable, so neighbours never leave the grid.
                bool l = walk[c - 1] != 0, r = walk[c + 1] != 0, d = walk[c - w] != 0, u = walk[c + w] != 0;
                if (l && labels[c - 1] == 0) { labels[c - 1] = label; queue[tail++] = c - 1; }
                if (r && labels[c + 1] == 0) { labels[c + 1] = label; queue[tail++] = c + 1; }
                if (d && labels[c - w] == 0) { labels[c - w] = label; queue[tail++] = c - w; }
                if (u && labels[c + w] == 0) { labels[c + w] = label; queue[tail++] = c + w; }
                if (l && d && walk[c - w - 1] != 0 && labels[c - w - 1] == 0) { labels[c - w - 1] = label; queue[tail++] = c - w - 1; }
                if (r && d && walk[c - w + 1] != 0 && labels[c - w + 1] == 0) { labels[c - w + 1] = label; queue[tail++] = c - w + 1; }
                if (l && u && walk[c + w - 1] != 0 && labels[c + w - 1] == 0) { labels[c + w - 1] = label; queue[tail++] = c + w - 1; }
                if (r && u && walk[c + w + 1] != 0 && labels[c + w + 1] == 0) { labels[c + w + 1] = label; queue[tail++] = c + w + 1; }
            }
        }
    }

    // ---- point and segment tests ----

    /// <summary>The cell holding (x, z), or -1 outside the grid or for non-finite input.</summary>
    public int CellAt(float x, float z)
    {
        if (IsEmpty || !float.IsFinite(x) || !float.IsFinite(z)) return -1;
        float fx = (x - OriginX) / CellSize, fz = (z - OriginZ) / CellSize;
        if (fx < 0f || fz < 0f || fx >= Width || fz >= Height) return -1;
        return (int)fz * Width + (int)fx;
    }

    public bool IsWalkable(float x, float z)
    {
        int c = CellAt(x, z);
        return c >= 0 && mWalkable[c] != 0;
    }

    public int LabelAt(float x, float z)
    {
        int c = CellAt(x, z);
        return c < 0 ? 0 : mLabels[c];
    }

    public Vector2 CellCenter(int cell)
    {
        int z = cell / Width, x = cell - z * Width;
        return new Vector2(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>
    /// True when the straight segment stays on walkable cells all the way. Where it passes exactly through a
    /// cell corner, both cells beside the corner must be walkable, so no segment squeezes between two blocked
    /// diagonal cells.
    /// </summary>
    public bool SegmentWalkable(Vector2 a, Vector2 b)
    {
        int ca = CellAt(a.X, a.Y), cb = CellAt(b.X, b.Y);
        if (ca < 0 || cb < 0 || mWalkable[ca] == 0 || mWalkable[cb] == 0) return false;
        if (ca == cb) return true;

        float cs = CellSize;
        float ax = (a.X - OriginX) / cs, az = (a.Y - OriginZ) / cs;
        float bx = (b.X - OriginX) / cs, bz = (b.Y - OriginZ) / cs;
        int x = (int)ax, z = (int)az;
        int tx = (int)bx, tz = (int)bz;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) * tDeltaZ : sz < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;

        int w = Width;
        // Exactly |Δx| + |Δz| cell steps, so rounding in the crossing times can never walk past the end cell.
        int nx = Math.Abs(tx - x), nz = Math.Abs(tz - z);
        while (nx > 0 || nz > 0)
        {
            bool stepX, stepZ;
            if (nz == 0) { stepX = true; stepZ = false; }
            else if (nx == 0) { stepX = false; stepZ = true; }
            else
            {
                float diff = tMaxX - tMaxZ;
                stepX = diff < 1e-5f;
                stepZ = diff > -1e-5f;
            }
            if (stepX && stepZ)
            {
                // Through a corner: both side cells must be open as well as the diagonal one.
                if (mWalkable[z * w + x + sx] == 0 || mWalkable[(z + sz) * w + x] == 0) return false;
                x += sx; z += sz; nx--; nz--;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (stepX) { x += sx; nx--; tMaxX += tDeltaX; }
            else { z += sz; nz--; tMaxZ += tDeltaZ; }
            if (mWalkable[z * w + x] == 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable point nearest to (x, z) within <paramref name="maxDistance"/>, restricted to region
    /// <paramref name="label"/> unless it is 0. The point is inside its cell, a hair off the cell's edges.
    /// </summary>
    public bool Closest(float x, float z, float maxDistance, int label, out Vector2 result)
    {
        result = default;
        if (IsEmpty || !float.IsFinite(x) || !float.IsFinite(z)) return false;
        int c0 = CellAt(x, z);
        if (c0 >= 0 && mWalkable[c0] != 0 && (label == 0 || mLabels[c0] == label))
        {
            result = new Vector2(x, z);
            return true;
        }

        float cs = CellSize;
        // The query point may lie outside the grid: clamp the ring centre, and widen the search accordingly.
        float gx = (x - OriginX) / cs, gz = (z - OriginZ) / cs;
        int cx = Math.Clamp((int)MathF.Floor(gx), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor(gz), 0, Height - 1);
        float outside = MathF.Max(MathF.Max(-gx, gx - Width), MathF.Max(-gz, gz - Height));
        if (outside < 0f) outside = 0f;
        double maxRingD = Math.Ceiling(maxDistance / cs + outside) + 1;
        int maxRing = (int)Math.Min(maxRingD, Math.Max(Width, Height));

        float best = float.MaxValue;
        Vector2 bestPoint = default;
        float eps = cs * 1e-3f;
        int stopRing = maxRing;
        for (int ring = 0; ring <= stopRing; ring++)
        {
            int zlo = cz - ring, zhi = cz + ring, xlo = cx - ring, xhi = cx + ring;
            for (int zz = zlo; zz <= zhi; zz++)
            {
                if (zz < 0 || zz >= Height) continue;
                bool edgeRow = zz == zlo || zz == zhi;
                int step = edgeRow ? 1 : Math.Max(1, xhi - xlo);
                for (int xx = xlo; xx <= xhi; xx += step)
                {
                    if (xx < 0 || xx >= Width) continue;
                    int c = zz * Width + xx;
                    if (mWalkable[c] == 0 || (label != 0 && mLabels[c] != label)) continue;
                    float minX = OriginX + xx * cs, minZ = OriginZ + zz * cs;
                    float px = Math.Clamp(x, minX + eps, minX + cs - eps);
                    float pz = Math.Clamp(z, minZ + eps, minZ + cs - eps);
                    float d2 = (px - x) * (px - x) + (pz - z) * (pz - z);
                    if (d2 < best) { best = d2; bestPoint = new Vector2(px, pz); }
                }
            }
            if (best < float.MaxValue && stopRing == maxRing)
            {
                // Cells of later rings can still be nearer, but not beyond ring·√2 + 1.
                stopRing = Math.Min(maxRing, (int)MathF.Ceiling(ring * 1.4143f) + 1);
            }
        }
        if (best == float.MaxValue || best > maxDistance * maxDistance) return false;
        result = bestPoint;
        return true;
    }
}
