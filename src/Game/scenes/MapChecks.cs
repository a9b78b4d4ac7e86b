using System.Globalization;

namespace CoilArena.Game.Scenes;

/// <summary>
/// Every rule a map must keep for a match on it to be playable and winnable. The loader runs them on each shipped
/// map, and a test runs them over every map file, so a map that breaks one never reaches a player.
/// </summary>
public static class MapChecks
{
    /// <summary>The zones with a top-up row (and a quest that opens their walls); the final area follows them.</summary>
    public static readonly int QuestZones = Tuning.Zones.Length;
    public static readonly int ZoneCount = QuestZones + 1;
    /// <summary>A new enemy is placed at least this far from the player's head.</summary>
    public const float SPAWN_SPACING = Tuning.Spawning.MIN_DISTANCE;

    public sealed record Rule(string Name, string Meaning, Action<MapData, WalkGrid, List<MapProblem>> Check);

    public static readonly Rule[] Rules =
    {
        new("zones", "zones 0 to 4, in order, and nothing else", Zones),
        new("start", "the player's start lies in zone 0's volume, on walkable ground", Start),
        new("zones-apart", "no two zones overlap", ZonesApart),
        new("volume-inside-zone", "each zone's volume lies inside its zone, on the floor", VolumeInside),
        new("spawn-walkable", "each zone's spawn box lies inside its zone, on walkable ground", SpawnWalkable),
        new("spawn-spacing", "each spawn box holds enough points 5 units from the head, wherever the head is, for the bounded draws to find one", SpawnSpacingRule),
        new("arrow-target", "the arrow's target of every zone after the first is on walkable ground", ArrowTarget),
        new("walls", "every wall belongs to a quest zone and every quest zone has a wall", Walls),
        new("connected", "the walkable area is one piece once all walls are open", Connected),
        new("zone-closed", "while a zone's walls stand, no later zone can be reached from it", ZoneClosed),
        new("block-zone", "each chocolate block is labelled with the zone it lies in and stands on walkable ground", BlockZone),
        new("colors", "every zone has a floor colour", Colors),
    };

    /// <summary>All problems of a map, in rule order; empty when it keeps every rule.</summary>
    public static List<MapProblem> Run(MapData map)
    {
        var problems = new List<MapProblem>();
        var grid = new WalkGrid(map);
        foreach (var rule in Rules)
        {
            // The later rules read zones by number, which only makes sense once the zones are right.
            if (rule.Name != "zones" && problems.Count > 0 && problems[0].Rule == "zones") break;
            rule.Check(map, grid, problems);
        }
        return problems;
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static void Add(List<MapProblem> p, MapData m, int line, string rule, string message) =>
        p.Add(new MapProblem(m.Source, line, rule, message));

    private static void Zones(MapData m, WalkGrid g, List<MapProblem> p)
    {
        if (m.Zones.Count != ZoneCount)
            Add(p, m, m.Zones.Count > 0 ? m.Zones[^1].Line : 0, "zones", $"the map has {m.Zones.Count} zones; it needs zones 0 to {ZoneCount - 1}");
        for (int i = 1; i < m.Zones.Count; i++)
            if (m.Zones[i].Line < m.Zones[i - 1].Line)
                Add(p, m, m.Zones[i].Line, "zones", $"zone {m.Zones[i].Id} is written before zone {m.Zones[i - 1].Id}; write them in the order they are crossed");
        foreach (var s in m.Spawns)
            if (s.Zone < 0 || s.Zone >= m.Zones.Count)
                Add(p, m, s.Line, "zones", $"a spawn box for zone {s.Zone}, which does not exist");
    }

    private static void Start(MapData m, WalkGrid g, List<MapProblem> p)
    {
        var s = Player.START;
        if (!m.Volume(0).Contains(s.X, s.Z) || !g.Walkable(s.X, s.Z, wallsOpenBelow: 0))
            Add(p, m, m.Zones[0].Line, "start", $"the player starts at {F(s.X)}, {F(s.Z)}, which is not walkable ground in zone 0's volume");
    }

    private static void ZonesApart(MapData m, WalkGrid g, List<MapProblem> p)
    {
        for (int i = 0; i < m.Zones.Count; i++)
            for (int j = 0; j < i; j++)
                if (m.Zones[i].Area.Overlaps(m.Zones[j].Area))
                    Add(p, m, m.Zones[i].Line, "zones-apart", $"zone {i} overlaps zone {j}");
    }

    private static void VolumeInside(MapData m, WalkGrid g, List<MapProblem> p)
    {
        foreach (var z in m.Zones)
        {
            var v = m.Volume(z.Id);
            // A volume squeezed to its least size would reach into the band by the walls, or out of the zone.
            if (MathF.Min(z.Area.Width, z.Area.Depth) < 2 * MapScene.VOLUME_INSET + 2 || !z.Area.Contains(v))
                Add(p, m, z.Line, "volume-inside-zone", $"zone {z.Id} is too small for its volume ({F(z.Area.Width)} x {F(z.Area.Depth)}; it needs {F(2 * MapScene.VOLUME_INSET + 2)} each way)");
            else if (g.FirstOffFloor(v) is { } at)
                Add(p, m, z.Line, "volume-inside-zone", $"zone {z.Id}'s volume is not all on the floor (at {F(at.X)}, {F(at.Z)})");
        }
    }

    private static int SpawnLine(MapData m, int zone)
    {
        foreach (var s in m.Spawns)
            if (s.Zone == zone) return s.Line;
        return m.Zones[zone].Line;
    }

    private static void SpawnWalkable(MapData m, WalkGrid g, List<MapProblem> p)
    {
        for (int z = 0; z < Math.Min(QuestZones, m.Zones.Count); z++)
        {
            var box = m.SpawnBox(z);
            if (!m.Volume(z).Contains(box))
                Add(p, m, SpawnLine(m, z), "spawn-walkable", $"zone {z}'s spawn box reaches out of the zone's volume, so a new snake would not count for the zone");
            else if (g.FirstBlocked(box, wallsOpenBelow: 0) is { } at)
                Add(p, m, SpawnLine(m, z), "spawn-walkable", $"zone {z}'s spawn box is not all walkable (at {F(at.X)}, {F(at.Z)}); a snake placed there would stand in an obstacle");
        }
    }

    // A top-up draws at most this many points before it takes the farthest; with the head at the box's centre (where
    // the least of the box lies far from it) all of them may fall near the head on fewer than one top-up in this many.
    private const int SPACING_MISS_ODDS = 100;
    private const int SPACING_SAMPLES = 64;

    private static void SpawnSpacingRule(MapData m, WalkGrid g, List<MapProblem> p)
    {
        for (int z = 0; z < Math.Min(QuestZones, m.Zones.Count); z++)
        {
            var box = m.SpawnBox(z);
            float far = FarShare(box.Width, box.Depth);
            if (MathF.Pow(1 - far, Tuning.Spawning.MAX_DRAWS) * SPACING_MISS_ODDS > 1)
                Add(p, m, SpawnLine(m, z), "spawn-spacing",
                    $"zone {z}'s spawn box ({F(box.Width)} x {F(box.Depth)}) has {F(far * 100)}% of itself {F(SPAWN_SPACING)} units from a head at its centre: too little for {Tuning.Spawning.MAX_DRAWS} draws to find");
        }
    }

    /// <summary>The share of a box lying at least the spawn spacing from its centre, on a grid of samples.</summary>
    private static float FarShare(float width, float depth)
    {
        int far = 0;
        for (int i = 0; i < SPACING_SAMPLES; i++)
        for (int j = 0; j < SPACING_SAMPLES; j++)
        {
            float x = ((i + 0.5f) / SPACING_SAMPLES - 0.5f) * width, zc = ((j + 0.5f) / SPACING_SAMPLES - 0.5f) * depth;
            if (x * x + zc * zc >= SPAWN_SPACING * SPAWN_SPACING) far++;
        }
        return far / (float)(SPACING_SAMPLES * SPACING_SAMPLES);
    }

    private static void ArrowTarget(MapData m, WalkGrid g, List<MapProblem> p)
    {
        for (int z = 1; z < m.Zones.Count; z++)
        {
            var box = m.SpawnBox(z);
            if (!g.Walkable(box.X, box.Z, wallsOpenBelow: QuestZones))
                Add(p, m, SpawnLine(m, z), "arrow-target", $"the arrow to zone {z} points at {F(box.X)}, {F(box.Z)}, which is not walkable");
        }
    }

    private static void Walls(MapData m, WalkGrid g, List<MapProblem> p)
    {
        var has = new bool[QuestZones];
        foreach (var w in m.Walls)
        {
            if (w.Zone < 0 || w.Zone >= QuestZones) Add(p, m, w.Line, "walls", $"a wall of zone {w.Zone}, which has no quest to open it");
            else has[w.Zone] = true;
        }
        for (int z = 0; z < Math.Min(QuestZones, m.Zones.Count); z++)
            if (!has[z]) Add(p, m, m.Zones[z].Line, "walls", $"zone {z} has no wall, so its quest opens nothing");
    }

    private static void Connected(MapData m, WalkGrid g, List<MapProblem> p)
    {
        var regions = g.Regions(wallsOpenBelow: QuestZones);
        if (m.Zones.Count == 0) return;
        var v0 = m.Volume(0);
        int home = regions.At(v0.X, v0.Z);
        // The floor pieces that cannot be walked to are the ones to name.
        foreach (var (f, line) in m.Floors)
        {
            if (regions.AnyOther(f, home))
                Add(p, m, line, "connected", $"this floor cannot be reached from zone 0 with every wall open");
        }
    }

    private static void ZoneClosed(MapData m, WalkGrid g, List<MapProblem> p)
    {
        for (int z = 0; z < Math.Min(QuestZones, m.Zones.Count - 1); z++)
        {
            var regions = g.Regions(wallsOpenBelow: z);
            var v = m.Volume(z);
            int here = regions.At(v.X, v.Z);
            for (int later = z + 1; later < m.Zones.Count; later++)
            {
                if (here != 0 && regions.Any(m.Volume(later), here))
                {
                    Add(p, m, m.Zones[z].Line, "zone-closed", $"zone {later} can be walked to from zone {z} while zone {z}'s walls stand");
                    break;
                }
            }
        }
    }

    private static void BlockZone(MapData m, WalkGrid g, List<MapProblem> p)
    {
        foreach (var b in m.Blocks)
        {
            int zone = MapScene.ZoneOf(m, b.X, b.Z);
            if (zone < 0 || zone >= QuestZones - 1 || b.Label != zone + 1)
                Add(p, m, b.Line, "block-zone", zone < 0
                    ? $"the block at {F(b.X)}, {F(b.Z)} lies in no zone"
                    : $"the block at {F(b.X)}, {F(b.Z)} lies in zone {zone} but is labelled {b.Label} (the label is the zone + 1, and only zones 0 to 2 drop for a block)");
            else if (!g.OnFloorClearOfRocks(b.X, b.Z))
                Add(p, m, b.Line, "block-zone", $"the block at {F(b.X)}, {F(b.Z)} is off the floor or inside a rock");
        }
    }

    private static void Colors(MapData m, WalkGrid g, List<MapProblem> p)
    {
        foreach (var z in m.Zones)
            if (!m.TryGetColor(z.Id, out _)) Add(p, m, z.Line, "colors", $"zone {z.Id} has no floor colour");
    }

    /// <summary>
    /// The walkable ground of a map on a grid of quarter units, as the snakes' navigation sees it: the floors, kept
    /// clear of their edges, rocks, blocks and standing walls by a head's radius.
    /// </summary>
    public sealed class WalkGrid
    {
        public const float CELL = 0.25f;
        public const float CLEARANCE = 0.25f;

        private readonly MapData mMap;
        private readonly float mMinX, mMinZ;
        private readonly int mW, mH;
        private readonly bool[] mFloor;
        // Floor clear of rocks, and of rocks and blocks: the ground with every wall open.
        private readonly bool[] mClearOfRocks;
        private readonly bool[] mOpen;

        public WalkGrid(MapData map)
        {
            mMap = map;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var (f, _) in map.Floors)
            {
                minX = MathF.Min(minX, f.MinX); minZ = MathF.Min(minZ, f.MinZ);
                maxX = MathF.Max(maxX, f.MaxX); maxZ = MathF.Max(maxZ, f.MaxZ);
            }
            if (map.Floors.Count == 0) { minX = minZ = maxX = maxZ = 0; }
            mMinX = minX - 1; mMinZ = minZ - 1;
            mW = (int)MathF.Ceiling((maxX - minX + 2) / CELL);
            mH = (int)MathF.Ceiling((maxZ - minZ + 2) / CELL);
            mFloor = new bool[mW * mH];
            foreach (var (f, _) in map.Floors)
                ForCells(f, 0, c => mFloor[c] = OnFloor(Center(c).X, Center(c).Z));
            mClearOfRocks = (bool[])mFloor.Clone();
            foreach (var (r, _) in map.Rocks) Carve(mClearOfRocks, r);
            mOpen = (bool[])mClearOfRocks.Clone();
            foreach (var b in map.Blocks) Carve(mOpen, BlockRect(b));
        }

        private static MapData.Rect BlockRect(MapData.BlockDef b) => new(b.X, b.Z, 0.8f, 0.8f);

        private (float X, float Z) Center(int i) => (mMinX + (i % mW + 0.5f) * CELL, mMinZ + (i / mW + 0.5f) * CELL);

        private int CellAt(float x, float z)
        {
            int cx = (int)MathF.Floor((x - mMinX) / CELL), cz = (int)MathF.Floor((z - mMinZ) / CELL);
            return cx < 0 || cz < 0 || cx >= mW || cz >= mH ? -1 : cz * mW + cx;
        }

        /// <summary>Every cell whose centre may lie within <paramref name="grow"/> of the rectangle.</summary>
        private void ForCells(MapData.Rect r, float grow, Action<int> visit)
        {
            int x0 = Math.Max(0, (int)MathF.Floor((r.MinX - grow - mMinX) / CELL));
            int x1 = Math.Min(mW - 1, (int)MathF.Floor((r.MaxX + grow - mMinX) / CELL));
            int z0 = Math.Max(0, (int)MathF.Floor((r.MinZ - grow - mMinZ) / CELL));
            int z1 = Math.Min(mH - 1, (int)MathF.Floor((r.MaxZ + grow - mMinZ) / CELL));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) visit(z * mW + x);
        }

        private void Carve(bool[] cells, MapData.Rect r) =>
            ForCells(r, CLEARANCE, c => { if (Near(r, Center(c).X, Center(c).Z)) cells[c] = false; });

        // Kept off the floor's edge by the clearance: all four points that far out lie on some floor.
        private bool OnFloor(float x, float z) =>
            InFloor(x - CLEARANCE, z) && InFloor(x + CLEARANCE, z) && InFloor(x, z - CLEARANCE) && InFloor(x, z + CLEARANCE);

        private bool InFloor(float x, float z)
        {
            foreach (var (f, _) in mMap.Floors)
                if (f.Contains(x, z)) return true;
            return false;
        }

        private static bool Near(MapData.Rect r, float x, float z) =>
            MathF.Max(MathF.Abs(x - r.X) - r.Width / 2, 0) is var dx && MathF.Max(MathF.Abs(z - r.Z) - r.Depth / 2, 0) is var dz
            && dx * dx + dz * dz < CLEARANCE * CLEARANCE;

        public bool OnFloorClearOfRocks(float x, float z)
        {
            int c = CellAt(x, z);
            return c >= 0 && mClearOfRocks[c];
        }

        /// <summary>Walkable with the walls of zones below <paramref name="wallsOpenBelow"/> open and the rest standing.</summary>
        public bool Walkable(float x, float z, int wallsOpenBelow)
        {
            int c = CellAt(x, z);
            if (c < 0 || !mOpen[c]) return false;
            var (cx, cz) = Center(c);
            foreach (var w in mMap.Walls)
                if (w.Zone >= wallsOpenBelow && Near(w.Area, cx, cz)) return false;
            return true;
        }

        /// <summary>The first cell of the rectangle that is not walkable, if any.</summary>
        public (float X, float Z)? FirstBlocked(MapData.Rect r, int wallsOpenBelow)
        {
            for (float z = r.MinZ + CELL / 2; z < r.MaxZ; z += CELL)
                for (float x = r.MinX + CELL / 2; x < r.MaxX; x += CELL)
                    if (!Walkable(x, z, wallsOpenBelow)) return (x, z);
            return null;
        }

        public (float X, float Z)? FirstOffFloor(MapData.Rect r)
        {
            for (float z = r.MinZ + CELL / 2; z < r.MaxZ; z += CELL)
                for (float x = r.MinX + CELL / 2; x < r.MaxX; x += CELL)
                    if (!InFloor(x, z)) return (x, z);
            return null;
        }

        public RegionMap Regions(int wallsOpenBelow)
        {
            var labels = new int[mW * mH];
            var walk = (bool[])mOpen.Clone();
            foreach (var w in mMap.Walls)
                if (w.Zone >= wallsOpenBelow) Carve(walk, w.Area);
            var queue = new int[walk.Length];
            int label = 0;
            for (int start = 0; start < walk.Length; start++)
            {
                if (!walk[start] || labels[start] != 0) continue;
                label++;
                int head = 0, tail = 0;
                queue[tail++] = start;
                labels[start] = label;
                while (head < tail)
                {
                    int c = queue[head++];
                    int cx = c % mW;
                    // Four neighbours: a gap a head cannot pass straight through does not join two regions.
                    if (cx > 0) Visit(c - 1);
                    if (cx < mW - 1) Visit(c + 1);
                    if (c >= mW) Visit(c - mW);
                    if (c + mW < walk.Length) Visit(c + mW);
                }

                void Visit(int n)
                {
                    if (!walk[n] || labels[n] != 0) return;
                    labels[n] = label;
                    queue[tail++] = n;
                }
            }
            return new RegionMap(this, labels);
        }

        public sealed class RegionMap
        {
            private readonly WalkGrid mGrid;
            private readonly int[] mLabels;

            internal RegionMap(WalkGrid grid, int[] labels) { mGrid = grid; mLabels = labels; }

            /// <summary>The region at a point, or 0 where nothing can walk.</summary>
            public int At(float x, float z)
            {
                int c = mGrid.CellAt(x, z);
                return c < 0 ? 0 : mLabels[c];
            }

            /// <summary>Whether any walkable cell of the rectangle belongs to <paramref name="label"/>.</summary>
            public bool Any(MapData.Rect r, int label) => Find(r, l => l == label);

            /// <summary>Whether any walkable cell of the rectangle belongs to a region other than <paramref name="label"/>.</summary>
            public bool AnyOther(MapData.Rect r, int label) => Find(r, l => l != 0 && l != label);

            private bool Find(MapData.Rect r, Func<int, bool> match)
            {
                for (float z = r.MinZ + CELL / 2; z < r.MaxZ; z += CELL)
                    for (float x = r.MinX + CELL / 2; x < r.MaxX; x += CELL)
                        if (match(At(x, z))) return true;
                return false;
            }
        }
    }
}
