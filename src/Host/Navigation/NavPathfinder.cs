using System.Numerics;

namespace CoilArena.Host.Navigation;

/// <summary>
/// A* over the grid cells with an indexed binary heap, then line-of-sight smoothing. Every buffer is kept
/// between searches; a search allocates nothing once the buffers have grown to the grid.
/// </summary>
internal sealed class NavPathfinder
{
    private const float DIAGONAL = 1.41421356f;

    private float[] mG = Array.Empty<float>();
    private int[] mParent = Array.Empty<int>();
    private int[] mStamp = Array.Empty<int>();   // == mSearch: touched in this search
    private int[] mHeapPos = Array.Empty<int>(); // >= 0: position in the heap; -1: closed
    private int[] mHeap = Array.Empty<int>();
    private float[] mHeapF = Array.Empty<float>();
    private int mHeapCount;
    private int mSearch;

    private readonly List<int> mCells = new();
    private readonly List<Vector2> mPoints = new();

    /// <summary>Cells expanded by the last search (for diagnostics and benchmarks).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Grows the buffers to a grid of <paramref name="n"/> cells now, so the first search in play allocates nothing.</summary>
    public void Prepare(int n) => Ensure(n);

    private void Ensure(int n)
    {
        if (mG.Length >= n) return;
        mG = new float[n];
        mParent = new int[n];
        mStamp = new int[n];
        mHeapPos = new int[n];
        mHeap = new int[n];
        mHeapF = new float[n];
        mSearch = 0;
        // A path's cells and points: room for any walk across a map (they still grow for a longer one).
        mCells.EnsureCapacity(Math.Min(n, 8192));
        mPoints.EnsureCapacity(Math.Min(n, 8192));
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a smoothed path from <paramref name="from"/> to <paramref name="to"/>
    /// (both walkable and in the same region, checked by the caller). Returns false only if the search finds
    /// no way, which the region labels rule out.
    /// </summary>
    public bool Find(NavGrid grid, Vector2 from, Vector2 to, List<Vector3> corners)
    {
        corners.Clear();
        int start = grid.CellAt(from.X, from.Y), goal = grid.CellAt(to.X, to.Y);
        if (start == goal || grid.SegmentWalkable(from, to))
        {
            corners.Add(new Vector3(from.X, 0f, from.Y));
            corners.Add(new Vector3(to.X, 0f, to.Y));
            return true;
        }
        if (!Search(grid, start, goal)) return false;

        // Cells from start to goal, then only the cells where the direction changes.
        mCells.Clear();
        for (int c = goal; c != start; c = mParent[c]) mCells.Add(c);
        mCells.Add(start);
        mCells.Reverse();

        // The cell centres at both ends keep the first and last legs on the path's own cells.
        mPoints.Clear();
        mPoints.Add(from);
        mPoints.Add(grid.CellCenter(start));
        for (int i = 1; i < mCells.Count - 1; i++)
        {
            int dIn = mCells[i] - mCells[i - 1], dOut = mCells[i + 1] - mCells[i];
            if (dIn != dOut) mPoints.Add(grid.CellCenter(mCells[i]));
        }
        mPoints.Add(grid.CellCenter(goal));
        mPoints.Add(to);

        // String pulling: from each kept corner, jump to the farthest point still in straight sight. Sight is
        // probed by doubling and then halving the jump, so a long path costs a few sight tests per corner.
        // Consecutive points are joined by straight runs of path cells, so a jump of one is always valid.
        corners.Add(new Vector3(from.X, 0f, from.Y));
        int last = mPoints.Count - 1;
        int anchor = 0;
        while (anchor < last)
        {
            var a = mPoints[anchor];
            int seen = anchor + 1, step = 1;
            int blocked = -1;
            while (seen < last)
            {
                int probe = Math.Min(last, seen + step);
                if (grid.SegmentWalkable(a, mPoints[probe])) { seen = probe; step *= 2; }
                else { blocked = probe; break; }
            }
            if (blocked > 0)
            {
                while (blocked - seen > 1)
                {
                    int mid = (seen + blocked) >> 1;
                    if (grid.SegmentWalkable(a, mPoints[mid])) seen = mid; else blocked = mid;
                }
            }
            anchor = seen;
            if (anchor < last) corners.Add(new Vector3(mPoints[anchor].X, 0f, mPoints[anchor].Y));
        }
        corners.Add(new Vector3(to.X, 0f, to.Y));
        return true;
    }

    private bool Search(NavGrid grid, int start, int goal)
    {
        int n = grid.CellCount;
        Ensure(n);
        if (++mSearch == int.MaxValue)
        {
            Array.Clear(mStamp);
            mSearch = 1;
        }
        int search = mSearch;
        var walk = grid.Walkable;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        mHeapCount = 0;
        LastExpanded = 0;

        mStamp[start] = search;
        mG[start] = 0f;
        mParent[start] = start;
        Push(start, Heuristic(start % w, start / w, gx, gz));

        while (mHeapCount > 0)
        {
            int c = Pop();
            LastExpanded++;
            if (c == goal) return true;
            float g = mG[c];
            int cz = c / w, cx = c - cz * w;
            bool l = walk[c - 1] != 0, r = walk[c + 1] != 0, d = walk[c - w] != 0, u = walk[c + w] != 0;
            if (l) Relax(c, c - 1, g + 1f, cx - 1, cz, gx, gz);
            if (r) Relax(c, c + 1, g + 1f, cx + 1, cz, gx, gz);
            if (d) Relax(c, c - w, g + 1f, cx, cz - 1, gx, gz);
            if (u) Relax(c, c + w, g + 1f, cx, cz + 1, gx, gz);
            if (l && d && walk[c - w - 1] != 0) Relax(c, c - w - 1, g + DIAGONAL, cx - 1, cz - 1, gx, gz);
            if (r && d && walk[c - w + 1] != 0) Relax(c, c - w + 1, g + DIAGONAL, cx + 1, cz - 1, gx, gz);
            if (l && u && walk[c + w - 1] != 0) Relax(c, c + w - 1, g + DIAGONAL, cx - 1, cz + 1, gx, gz);
            if (r && u && walk[c + w + 1] != 0) Relax(c, c + w + 1, g + DIAGONAL, cx + 1, cz + 1, gx, gz);
        }
        return false;
    }

    private void Relax(int from, int to, float g, int x, int z, int gx, int gz)
    {
        if (mStamp[to] != mSearch)
        {
            mStamp[to] = mSearch;
            mG[to] = g;
            mParent[to] = from;
            Push(to, g + Heuristic(x, z, gx, gz));
            return;
        }
        int pos = mHeapPos[to];
        if (pos < 0 || g >= mG[to]) return; // closed (consistent heuristic), or no better
        mG[to] = g;
        mParent[to] = from;
        mHeapF[pos] = g + Heuristic(x, z, gx, gz);
        SiftUp(pos);
    }

    // Octile distance, nudged up by a hair so that ties go to cells nearer the goal.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * DIAGONAL) * 1.0001f;
    }

    private void Push(int cell, float f)
    {
        int i = mHeapCount++;
        mHeap[i] = cell;
        mHeapF[i] = f;
        mHeapPos[cell] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = mHeap[0];
        mHeapPos[top] = -1;
        int last = --mHeapCount;
        if (last > 0)
        {
            mHeap[0] = mHeap[last];
            mHeapF[0] = mHeapF[last];
            mHeapPos[mHeap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = mHeap[i];
        float f = mHeapF[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (mHeapF[p] <= f) break;
            mHeap[i] = mHeap[p];
            mHeapF[i] = mHeapF[p];
            mHeapPos[mHeap[i]] = i;
            i = p;
        }
        mHeap[i] = cell;
        mHeapF[i] = f;
        mHeapPos[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = mHeap[i];
        float f = mHeapF[i];
        int n = mHeapCount;
        while (true)
        {
            int a = 2 * i + 1;
            if (a >= n) break;
            int b = a + 1;
            int m = b < n && mHeapF[b] < mHeapF[a] ? b : a;
            if (mHeapF[m] >= f) break;
            mHeap[i] = mHeap[m];
            mHeapF[i] = mHeapF[m];
            mHeapPos[mHeap[i]] = i;
            i = m;
        }
        mHeap[i] = cell;
        mHeapF[i] = f;
        mHeapPos[cell] = i;
    }
}
