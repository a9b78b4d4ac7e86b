using System.Numerics;
using System.Runtime.CompilerServices;

namespace CoilArena.Autoplay;

/// <summary>
/// How the bot fights with a live gun head. A few times a second it plans on a grid of quarter units around the
/// head: ground within reach of claws, spikes and gun lines is danger, head pickups that would take the gun away
/// and (in the endgame) other zones' hearts are never walked on. It walks the safe ground to the nearest spot
/// within the gun's reach of a part worth shooting, turns to it with a stick too light to walk, and lets the
/// standing head fire. Far goals (the next zone, the zone whose snakes a quest needs) are walked by the
/// navigation path; what blocks the way is shot first.
/// </summary>
public sealed partial class GunBrain
{
    private const float CELL = 0.25f;
    private const int WINDOW = 96; // cells on a side of the planning window: 24 units
    // How near the head may come to claws and spikes, and to a gun's line (a bullet flies ~1.9 units): the head
    // must stand within ~1.8 units of a part to shoot it, so each margin here is walked round on every approach.
    // Wider ones (1.0 for claws, lines 2.4 long and 0.55 wide) kept the head off the parts it came to shoot for
    // longer than the hits they spared it cost: the quests ran ~30 s slower for as many wins.
    private const float CLAW_REACH = 0.9f, HEAD_PICKUP_REACH = 1.15f;
    private const float GUN_LINE_LENGTH = 2.2f, GUN_LINE_RADIUS = 0.5f;
    private const float HEART_MARGIN = 0.45f; // the head's own reach: its collider enters a heart before its centre does
    // A part's collider and half the bullet's width: closer to a shot's line than this, the part takes the bullet.
    private const float HEAD_HIT_RADIUS = 0.38f, BODY_HIT_RADIUS = 0.3f;
    private const float SHOT_MIN = 0.9f, SHOT_MAX = 1.8f, SHOT_CHASE = 1.35f;
    private const float BULLET_SPEED = Tuning.Bullets.SPEED;
    // A hit point goes a moment after its hit and hits meanwhile are wasted; aiming and misses add more.
    private const float KILL_SECONDS_PER_POINT = 0.7f;
    // Seconds of an enemy's walk a standing chain is kept clear of, and how near its claws may come to a segment.
    private const float CHAIN_LOOKAHEAD = 1.2f, CHAIN_CLAW_REACH = 0.8f;
    // Clearance beyond which a way out is as good as any (the nearest of them is taken).
    private const float PULL_CLEAR = 1f;
    // How many steps a way out of danger may run.
    private const int FLEE_STEPS = 14;

    private readonly NavPath mPath = new();
    // Sized for the longest route and the busiest zone up front, so planning never grows them mid-match.
    // Room for every snake a map can make, so refilling it in play never grows it.
    private readonly List<SceneObject> mEnemies = new(1024);
    private readonly List<(Vector3 Center, Vector3 Half)> mVolumes = new();
    private readonly List<(Vector3 At, Vector3 Velocity, int Rank, SceneObject Part)> mTargets = new(512);
    private readonly List<Vector3> mRoute = new(4096);
    private readonly List<int> mWay = new(4096);
    private Map? mMapOf;
    private int mWalkableFor = -1;
    private int mRowsRead = -1; // rows of the ground the menu's preparation has read, or -1 when it is not reading
    private const int PREPARE_ROWS = 64;
    private float mWalkableAge;

    // The whole map's walkable cells (read again when walls open); danger, avoidance and the search only in the window.
    private float mMinX, mMinZ;
    private int mW, mH;
    private bool[] mWalkable = Array.Empty<bool>();
    private bool[] mDanger = Array.Empty<bool>();
    private bool[] mAvoid = Array.Empty<bool>();
    private int[] mDist = Array.Empty<int>();
    private int[] mParent = Array.Empty<int>();
    private int[] mQueue = Array.Empty<int>();
    private Vector3[] mRowPoints = Array.Empty<Vector3>(); // a cell's centre and corners, for a row of cells
    private bool[] mRowWalkable = Array.Empty<bool>();
    private int mX0, mZ0, mX1, mZ1; // window, inclusive

    // The endgame's way over the whole map, beyond the window: hearts are walls for it, danger is not (it moves on).
    private sbyte[] mHeartOf = Array.Empty<sbyte>(); // the zone whose heart (and a margin) a cell lies in, or -1
    private int[] mFarDist = Array.Empty<int>();
    private int[] mFarParent = Array.Empty<int>();
    private readonly List<int> mFarRoute = new(4096); // from the spot back to where the head stood
    private float mFarAge = float.MaxValue;
    private Vector3 mFarAim;
    private int mSweepZone = -1;
    private bool mFarToFinal;
    private const float FAR_REFRESH = 1f; // seconds between finding the far way again
    private const float HUNT_LOOK = 4f; // how far from a part a spot to wait for it may lie
    private readonly (Vector2 From, Vector2 To, float Reach)[] mSweeps = new (Vector2, Vector2, float)[256];
    private int mSweepCount;
    private float[] mClear = Array.Empty<float>();
    private int[] mClearPlan = Array.Empty<int>();
    private int mPlanCount;

    private int mFrame;
    private int mGoal = -1;
    private Vector3 mFinal;
    private bool mStraight;
    private Vector3? mAim;
    private Enemy? mFocus;
    private (int Spot, int Score)[] mSpots = new (int, int)[512]; // each target's best spot, a plan's scratch
    // The plan's view of the running quest, to rank any part: the targets and what stands in a shot's way alike.
    private QuestInfo? mPlanQuest;
    private int mPlanWant;
    private bool mPlanByKills;

    public string Goal { get; private set; } = "";

    public GunBrain() => mPath.Corners.EnsureCapacity(256);

    /// <summary>
    /// Learns a newly loaded map and reads its walkable ground before the match (the menu has time to spare), as
    /// the first plan of the match would: that plan then finds it done, and the first frames of play stay short.
    /// Called each menu frame: the map is learned in one, its ground read a share of rows at a time in the next, so
    /// no frame pays for all of it. A match that starts before the reading ends reads it all at its first plan.
    /// </summary>
    public void Prepare(Engine engine, Map map)
    {
        if (map != mMapOf)
        {
            Learn(map);
            mRowsRead = 0;
            return;
        }
        if (mRowsRead < 0 || mWalkableFor >= 0) return;
        int to = Math.Min(mH, mRowsRead + PREPARE_ROWS);
        ReadWalkable(engine, mRowsRead, to);
        mRowsRead = to;
        if (mRowsRead < mH) return;
        mRowsRead = -1;
        // A match starts at its first quest; the walls stand until it is done.
        mWalkableFor = 0;
        mWalkableAge = 0;
    }

    /// <summary>Plans afresh at the next step (after the other brain has played a while).</summary>
    public void Resume() => mFrame = 0;

    /// <summary>Whether this brain plays now: a live gun head, or remains of a head with a new head lying somewhere.</summary>
    public static bool Plays(Player player, CollectibleMgr? pickups) =>
        player.Head.CurrentStyle == HeadStyle.GUN && !player.Head.IsDead()
        || pickups != null && HeadPickup(pickups, player.GetHeadPosition(), gunOnly: !player.Head.IsDead()) != null;

    /// <summary>The nearest head pickup (of the gun only, for a live head).</summary>
    private static Vector3? HeadPickup(CollectibleMgr pickups, Vector3 head, bool gunOnly)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        var lying = pickups.Collectibles;
        for (int i = 0; i < lying.Count; i++)
        {
            var o = lying[i];
            var c = o.GetComponent<Collectible>();
            if (c == null || !Lying(o, c) || c.GetCollectibleType() != CollectibleType.HEAD) continue;
            if (gunOnly && c.GetCollectibleStyle() != (int)HeadStyle.GUN) continue;
            float d = Vector3.Distance(o.Transform.Position, head);
            if (d < bestD) { bestD = d; best = o.Transform.Position; }
        }
        return best;
    }

    /// <summary>The stick direction (x right, y forward), length at most 1; zero to let go.</summary>
    public Vector2 Decide(Engine engine, Player player, Map map, CollectibleMgr? pickups, float dt)
    {
        if (map != mMapOf) Learn(map);
        mWalkableAge += dt;
        mFarAge += dt;
        if (mFrame++ % 3 == 0)
        {
            Plan(engine, player, map, pickups);
            TraceWalk(map);
        }
        var walk = Walk(player);
        return ShotFlick(engine, player, dt) is { } aim ? WithShot(walk, aim) : walk;
    }

    /// <summary>The stick for the plan's goal: along the way to it, or turning on the spot to the part to shoot.</summary>
    private Vector2 Walk(Player player)
    {
        var head = player.GetHeadPosition();
        if (mGoal >= 0)
        {
            var next = mStraight ? mFinal : Waypoint(head);
            var to = (next - head) with { Y = 0 };
            float d = to.Length();
            if (d > 0.08f) return new Vector2(to.X, to.Z) / d * Math.Clamp(d * 3f, 0.25f, 1f);
        }
        if (mAim is { } target)
        {
            var facing = Rotation.Apply(player.Head.GetRotation(), Rotation.Forward);
            var want = (target - head) with { Y = 0 };
            if (want.LengthSquared() < 1e-6f) return Vector2.Zero;
            want = Vector3.Normalize(want);
            return Vector3.Dot(facing, want) > 0.9995f ? Vector2.Zero : new Vector2(want.X, want.Z) * 0.03f;
        }
        return Vector2.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Learn(Map map)
    {
        mMapOf = map;
        // A new map's segments are new objects: the clocks learned are of the last one's.
        mSideShot.Clear();
        mWalkableFor = -1;
        mGoal = -1;
        mAim = null;
        mFrame = 0;
        mVolumes.Clear();
        var zones = map.Transform.Find("Zones");
        for (int z = 0; zones != null; z++)
        {
            var t = zones.Find(z.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var box = t?.SceneObject.GetComponent<BoxCollider>();
            if (box == null) break;
            mVolumes.Add((t!.Position with { Y = 0 }, box.Size / 2));
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        if (map.SceneObject.GetComponent<NavSurface>() is { } surface)
        {
            foreach (var f in surface.Floors)
            {
                minX = MathF.Min(minX, f.Center.X - f.Size.X / 2);
                maxX = MathF.Max(maxX, f.Center.X + f.Size.X / 2);
                minZ = MathF.Min(minZ, f.Center.Y - f.Size.Y / 2);
                maxZ = MathF.Max(maxZ, f.Center.Y + f.Size.Y / 2);
            }
        }
        if (minX > maxX) { minX = minZ = -20; maxX = maxZ = 20; }
        // A margin beyond the floors: snakes' chains lie over the edge too.
        mMinX = minX - MARGIN;
        mMinZ = minZ - MARGIN;
        mW = Cells(maxX - minX);
        mH = Cells(maxZ - minZ);
        int n = mW * mH;
        if (mWalkable.Length < n) MakeGrids(n);
        else ClearGrids();
        mRowPoints = new Vector3[mW * 5];
        mRowWalkable = new bool[mW * 5];
        Array.Fill(mHeartOf, (sbyte)-1);
        for (int z = 0; z < mVolumes.Count; z++)
        {
            var (center, half) = mVolumes[z];
            int x0 = Math.Max(0, (int)MathF.Floor((center.X - half.X - HEART_MARGIN - mMinX) / CELL));
            int x1 = Math.Min(mW - 1, (int)MathF.Floor((center.X + half.X + HEART_MARGIN - mMinX) / CELL));
            int z0 = Math.Max(0, (int)MathF.Floor((center.Z - half.Z - HEART_MARGIN - mMinZ) / CELL));
            int z1 = Math.Min(mH - 1, (int)MathF.Floor((center.Z + half.Z + HEART_MARGIN - mMinZ) / CELL));
            for (int zz = z0; zz <= z1; zz++)
            for (int xx = x0; xx <= x1; xx++) mHeartOf[zz * mW + xx] = (sbyte)z;
        }
        mFarRoute.Clear();
        mFarAge = float.MaxValue;
        mSweepZone = -1;
    }

    private const float MARGIN = 6f;

    private static int Cells(float extent) => (int)MathF.Ceiling((extent + 2 * MARGIN) / CELL);

    /// <summary>
    /// Makes the planning grids now for a map whose floors span <paramref name="width"/> by <paramref name="depth"/>
    /// units (the largest the game ships, at the bot's start): made when a map is learned, their megabytes cost a
    /// full collection in that frame. A map needing more makes them anew.
    /// </summary>
    public void Reserve(float width, float depth)
    {
        int n = Cells(width) * Cells(depth);
        if (mWalkable.Length < n) MakeGrids(n);
    }

    private void MakeGrids(int n)
    {
        mWalkable = new bool[n];
        mDanger = new bool[n];
        mAvoid = new bool[n];
        mDist = new int[n];
        mParent = new int[n];
        mQueue = new int[n];
        mClear = new float[n];
        mClearPlan = new int[n];
        mFarDist = new int[n];
        mFarParent = new int[n];
        mHeartOf = new sbyte[n];
    }

    // As new: a map smaller than the grids uses their first cells, and the rest stay as a new grid's would be.
    private void ClearGrids()
    {
        Array.Clear(mWalkable);
        Array.Clear(mDanger);
        Array.Clear(mAvoid);
        Array.Clear(mDist);
        Array.Clear(mParent);
        Array.Clear(mQueue);
        Array.Clear(mClear);
        Array.Clear(mClearPlan);
        Array.Clear(mFarDist);
        Array.Clear(mFarParent);
    }

    private int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - mMinX) / CELL), z = (int)MathF.Floor((p.Z - mMinZ) / CELL);
        return x < 0 || z < 0 || x >= mW || z >= mH ? -1 : z * mW + x;
    }

    private Vector3 CenterOf(int c) => new(mMinX + (c % mW + 0.5f) * CELL, 0, mMinZ + (c / mW + 0.5f) * CELL);

    private bool InWindow(int c)
    {
        int x = c % mW, z = c / mW;
        return x >= mX0 && x <= mX1 && z >= mZ0 && z <= mZ1;
    }

    private void Plan(Engine engine, Player player, Map map, CollectibleMgr? pickups)
    {
        mGoal = -1;
        mAim = null;
        mAimPart = null;
        mStraight = false;
        mRoute.Clear();
        var quests = QuestMgr.HasInstance ? QuestMgr.Instance : null;
        int questIndex = quests?.ZoneIndex ?? 0;
        // Walls go when a quest is done and the walkable area follows a step later: read it again soon after.
        if (mWalkableFor != questIndex || mWalkableAge > 2f && mWalkableAge < 2.1f)
        {
            if (mWalkableFor != questIndex) mWalkableAge = 0;
            mWalkableFor = questIndex;
            ReadWalkable(engine);
        }

        var head = player.GetHeadPosition();
        mPlanHead = head;
        int start = CellOf(head);
        if (start < 0) return;
        mX0 = Math.Max(0, start % mW - WINDOW / 2);
        mX1 = Math.Min(mW - 1, start % mW + WINDOW / 2);
        mZ0 = Math.Max(0, start / mW - WINDOW / 2);
        mZ1 = Math.Min(mH - 1, start / mW + WINDOW / 2);

        bool endgame = Phase.IsEndgame(map);
        bool inQuest = !endgame && quests != null && quests.IsInProgress;
        int label = player.GetZone();
        int want = WantedZone(map, quests, endgame, inQuest, label);
        PlanQuest(quests, inQuest, want);
        WatchSideShots(engine);
        MarkDanger(map, pickups, want, label, keepGun: player.Head.CurrentStyle == HeadStyle.GUN && !player.Head.IsDead());

        MarkSweeps(head, ChainLength(player) + 8f);
        if (mDanger[start] || (mAvoid[start] && !RemainsCrossing(player)))
        {
            // In reach of something: out first over any walkable ground (out of a heart the head stands in too),
            // sideways out of the threats' way rather than ahead of them, so the chain is not dragged along in front.
            Search(start, ignoreDanger: true, ignoreAvoid: mAvoid[start]);
            mGoal = WayOut(start, ChainLength(player), 0, FLEE_STEPS, nearestIfNone: true);
            Goal = "flee";
            return;
        }
        Search(start, ignoreDanger: false);

        // A dead-end walk is not needed while pickups and targets are near; far goals first when they are due.
        Vector3? far = null;
        if (endgame && label != map.CurrentZone && mVolumes.Count > 0) far = mVolumes[^1].Center;
        else if (!endgame && quests != null && !quests.IsInProgress && map.NextZone > map.CurrentZone && map.NextZone < mVolumes.Count)
            far = mVolumes[map.NextZone].Center;
        if (endgame && far != null && FollowFar(head, start, want, label, toFinal: true, "return")) return;
        if (far is { } goal && TryFar(engine, head, start, goal, "next zone")) return;

        // Remains cannot shoot or be bitten: to the nearest new head, whatever its style; a claw head goes for a gun.
        bool armed = player.Head.CurrentStyle == HeadStyle.GUN && !player.Head.IsDead();
        if (!armed && pickups != null && HeadPickup(pickups, head, gunOnly: !player.Head.IsDead()) is { } newHead)
        {
            mFinal = newHead;
            mStraight = Vector3.Distance(head with { Y = 0 }, newHead with { Y = 0 }) < 0.7f;
            if (!mStraight && !TryFar(engine, head, start, newHead, "head"))
            {
                Search(start, ignoreDanger: true);
                mGoal = Nearest(newHead, 0.75f);
                if (mGoal < 0) HeadThroughHearts(engine, head, start, newHead);
            }
            if (mStraight) mGoal = start;
            Goal = "head";
            return;
        }

        // In the endgame a pickup waits while a part can be shot: the walk to it and back to the snakes took more
        // time than the pickups gave back.
        if (!endgame && TryPickup(player, pickups, quests, inQuest, endgame, head)) return;
        if (far == null && inQuest && want != label && want >= 0 && want < mVolumes.Count
            && TryFar(engine, head, start, mVolumes[want].Center, "source zone")) return;

        // A standing chain is what claws and spikes chew: when they near a segment, walk on and pull it out.
        if (ChainThreatened(player) && PullChain(start, ChainLength(player))) return;

        CollectTargets(quests, inQuest, want, head);
        int spot = BestSpot(head, out int spotTarget);
        if (spot >= 0)
        {
            var (at, velocity, _, part) = mTargets[spotTarget];
            mAimPart = part.GetComponent<SnakePart>();
            // Lead a walking target by the bullet's time of flight.
            float flight = Vector3.Distance(head, at) / BULLET_SPEED;
            mAim = at + velocity * flight;
            if (spot != start && Vector3.Distance(CenterOf(spot), head) >= 0.2f) mGoal = spot;
            Goal = mGoal >= 0 ? "close in" : "shoot";
            return;
        }
        if (endgame && TryPickup(player, pickups, quests, inQuest, endgame, head)) return;
        if (endgame && FollowFar(head, start, want, label, toFinal: false, "hunt")) return;
        // Nothing in reach: toward the nearest snake worth shooting, by the path. In the endgame a snake deep in a
        // heart the head may not enter cannot be shot from its edge: one that can be comes first.
        var nearest = NearestTarget(head, inQuest, want, label, shootable: endgame) ?? (endgame ? NearestTarget(head, inQuest, want, label, shootable: false) : null);
        if (nearest is { } n && TryFar(engine, head, start, n, "hunt")) return;
        if (far == null && want >= 0 && want < mVolumes.Count) TryFar(engine, head, start, mVolumes[want].Center, "roam");
    }

    /// <summary>Walks to the pickup worth having nearest the head, if any.</summary>
    private bool TryPickup(Player player, CollectibleMgr? pickups, QuestMgr? quests, bool inQuest, bool endgame, Vector3 head)
    {
        if (pickups == null || WantedPickup(player, pickups, quests, inQuest, endgame) is not { } pickup) return false;
        int c = Nearest(pickup, 0.3f);
        if (c < 0) return false;
        mGoal = c;
        mFinal = pickup;
        mStraight = Vector3.Distance(head with { Y = 0 }, pickup with { Y = 0 }) < 0.7f;
        Goal = "pickup";
        return true;
    }

    /// <summary>The zone whose snakes the bot plays among: the quest's source, the next zone, the final area.</summary>
    private int WantedZone(Map map, QuestMgr? quests, bool endgame, bool inQuest, int label)
    {
        if (endgame) return map.CurrentZone;
        if (!inQuest)
            return quests != null && map.NextZone > map.CurrentZone ? map.NextZone : label;
        var q = quests!.Quest;
        int zone = map.CurrentZone;
        // Which zones make the style a quest asks for (the zone table's rows); a later quest may need an earlier
        // zone's snakes.
        Span<int> makes = stackalloc int[Tuning.Zones.Length];
        int count = 0;
        bool head = q.Kind.Part == QuestPart.Head;
        for (int z = 0; z < Tuning.Zones.Length; z++)
            if (head ? Array.IndexOf(Tuning.Zones[z].Heads, q.Head) >= 0 : Array.IndexOf(Tuning.Zones[z].Bodies, q.Body) >= 0)
                makes[count++] = z;
        ReadOnlySpan<int> from = makes[..count];
        // Any other style comes from wherever the head is.
        if (from.IsEmpty) return zone;
        // Of the zones reached so far that make it, the least dangerous: the gunners of zone 2 last.
        int best = -1;
        foreach (int z in from)
            if (z <= zone && (best < 0 || Danger(z) < Danger(best))) best = z;
        return best >= 0 ? best : from[0];

        static int Danger(int z) => z switch { 2 => 9, _ => z };
    }

    /// <summary>Walks a far goal by the navigation path, to the last of its points inside the window.</summary>
    private bool TryFar(Engine engine, Vector3 head, int start, Vector3 goal, string why)
    {
        Vector3 local = goal;
        if (engine.Navigation.CalculatePath(head with { Y = 0 }, goal with { Y = 0 }, mPath) && mPath.Corners.Count >= 2)
        {
            local = mPath.Corners[^1];
            for (int i = 1; i < mPath.Corners.Count; i++)
            {
                int ci = CellOf(mPath.Corners[i]);
                if (ci >= 0 && InWindow(ci)) continue;
                // Cut the leg where it leaves the window.
                var a = mPath.Corners[i - 1];
                var b = mPath.Corners[i];
                local = a;
                for (float s = 0; s <= 1f; s += 0.05f)
                {
                    var p = Vector3.Lerp(a, b, s);
                    int pc = CellOf(p);
                    if (pc < 0 || !InWindow(pc)) break;
                    local = p;
                }
                break;
            }
        }
        int cell = Nearest(local, 0.75f);
        if (cell < 0 && mAvoid[CellOf(local) is var lc && lc >= 0 ? lc : start])
        {
            // The path runs through ground never walked on (a heart): as near the goal as the safe ground goes.
            float best = Vector3.Distance(head with { Y = 0 }, goal with { Y = 0 }) - 0.5f;
            for (int z = mZ0; z <= mZ1; z++)
            for (int x = mX0; x <= mX1; x++)
            {
                int c = z * mW + x;
                if (mDist[c] < 0) continue;
                float d = Vector3.Distance(CenterOf(c), goal with { Y = 0 });
                if (d < best) { best = d; cell = c; }
            }
        }
        if (cell >= 0)
        {
            mGoal = cell;
            Goal = why;
            return true;
        }
        // Blocked: the parts near the way over any walkable ground are shot first.
        Search(start, ignoreDanger: true);
        int end = Nearest(local, 0.75f);
        for (int i = 0; end >= 0 && i < 4096; i++)
        {
            mRoute.Add(CenterOf(end));
            if (mParent[end] == end) break;
            end = mParent[end];
        }
        Search(start, ignoreDanger: false);
        return false;
    }

    private bool NearRoute(Vector3 p)
    {
        foreach (var r in mRoute)
            if (Vector3.DistanceSquared(r, p with { Y = 0 }) < 1.6f * 1.6f) return true;
        return false;
    }

    private void ReadWalkable(Engine engine) => ReadWalkable(engine, 0, mH);

    // Runs over the whole map a few times a match, first in the menu: unoptimised it took five times as long.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadWalkable(Engine engine, int fromRow, int toRow)
    {
        // A cell counts only if its corners are walkable too, so a planned way never grazes the area's edge.
        // Asked a row at a time: one question per point would bring the area up to date for each of them.
        var nav = engine.Navigation;
        const float E = CELL * 0.5f;
        for (int row = fromRow; row < toRow; row++)
        {
            for (int x = 0; x < mW; x++)
            {
                var p = CenterOf(row * mW + x);
                int k = x * 5;
                mRowPoints[k] = p;
                mRowPoints[k + 1] = p + new Vector3(E, 0, E);
                mRowPoints[k + 2] = p + new Vector3(-E, 0, E);
                mRowPoints[k + 3] = p + new Vector3(E, 0, -E);
                mRowPoints[k + 4] = p + new Vector3(-E, 0, -E);
            }
            nav.IsWalkable(mRowPoints, mRowWalkable);
            for (int x = 0; x < mW; x++)
            {
                int k = x * 5;
                mWalkable[row * mW + x] = mRowWalkable[k] && mRowWalkable[k + 1] && mRowWalkable[k + 2] && mRowWalkable[k + 3] && mRowWalkable[k + 4];
            }
        }
    }

    private int Nearest(Vector3 at, float within)
    {
        int ac = CellOf(at);
        if (ac < 0) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        int r = (int)MathF.Ceiling(within / CELL) + 1;
        int ax = ac % mW, az = ac / mW;
        for (int z = Math.Max(mZ0, az - r); z <= Math.Min(mZ1, az + r); z++)
        for (int x = Math.Max(mX0, ax - r); x <= Math.Min(mX1, ax + r); x++)
        {
            int c = z * mW + x;
            float d = Vector3.Distance(CenterOf(c), at with { Y = 0 });
            if (mDist[c] >= 0 && d <= within + CELL && d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    private void Search(int start, bool ignoreDanger, bool ignoreAvoid = false)
    {
        for (int z = mZ0; z <= mZ1; z++) Array.Fill(mDist, -1, z * mW + mX0, mX1 - mX0 + 1);
        Flood(start, mDist, mParent, mX0, mZ0, mX1, mZ1, new Passage(Far: false, ignoreDanger, ignoreAvoid, -1, -1));
    }

    /// <summary>
    /// What a search may walk on: in the window, walkable ground clear of danger and avoided cells (either may be
    /// ignored); over the whole map, walkable ground outside the hearts of all but two zones and the window's avoided ground.
    /// </summary>
    private readonly record struct Passage(bool Far, bool IgnoreDanger, bool IgnoreAvoid, int Want, int Label);

    private bool Open(int c, in Passage p)
    {
        if (!mWalkable[c]) return false;
        // Ground the window avoids (a head pickup that would take the gun) bars the whole map's way too, where the
        // window sees it: a way through it left the head at its edge for minutes, the spot beyond never reached.
        if (p.Far) return (mHeartOf[c] < 0 || mHeartOf[c] == p.Want || mHeartOf[c] == p.Label) && !(mAvoid[c] && InWindow(c));
        return (p.IgnoreAvoid || !mAvoid[c]) && (p.IgnoreDanger || !mDanger[c]);
    }

    /// <summary>Steps from <paramref name="start"/> over open cells of a box, breadth first; <paramref name="dist"/> holds -1 for unreached cells.</summary>
    private void Flood(int start, int[] dist, int[] parent, int x0, int z0, int x1, int z1, in Passage p)
    {
        int head = 0, tail = 0;
        dist[start] = 0;
        parent[start] = start;
        mQueue[tail++] = start;
        while (head < tail)
        {
            int c = mQueue[head++];
            int x = c % mW, z = c / mW;
            for (int k = 0; k < 8; k++)
            {
                int dx = k switch { 0 or 4 or 6 => 1, 1 or 5 or 7 => -1, _ => 0 };
                int dz = k switch { 2 or 4 or 5 => 1, 3 or 6 or 7 => -1, _ => 0 };
                int nx = x + dx, nz = z + dz;
                if (nx < x0 || nz < z0 || nx > x1 || nz > z1) continue;
                int n = nz * mW + nx;
                if (dist[n] >= 0 || !Open(n, p)) continue;
                // No corner cutting past blocked cells.
                if (dx != 0 && dz != 0 && (!Open(z * mW + nx, p) || !Open(nz * mW + x, p))) continue;
                dist[n] = dist[c] + 1;
                parent[n] = c;
                mQueue[tail++] = n;
            }
        }
    }

    /// <summary>A cell some way along the planned way, so the head walks straight runs.</summary>
    private Vector3 Waypoint(Vector3 head)
    {
        mWay.Clear();
        int c = mGoal;
        for (int i = 0; i < 4096; i++)
        {
            mWay.Add(c);
            if (mParent[c] == c) break;
            c = mParent[c];
        }
        // mWay runs from the goal back to the start.
        int here = mWay.Count - 1;
        for (int i = mWay.Count - 1; i >= 0; i--)
            if (Vector3.Distance(CenterOf(mWay[i]), head with { Y = 0 }) < CELL) { here = i; break; }
        return CenterOf(mWay[Math.Max(0, here - StepsAhead(head, here))]);
    }

    /// <summary>
    /// How many cells of the planned way the head steers ahead: two for straight runs, but only one where the
    /// straight line to the second cuts over avoided ground. A way round a heart's corner steps past it cell by
    /// cell; steered straight at the cell beyond, the head cuts the corner, stands on avoided ground, flees one
    /// cell back and cuts it again, for as long as the goal lies beyond that corner.
    /// </summary>
    private int StepsAhead(Vector3 head, int here)
    {
        if (here < 2) return 2;
        var to = CenterOf(mWay[here - 2]);
        var from = head with { Y = 0 };
        int own = CellOf(from);
        for (float s = 0.1f; s < 1f; s += 0.1f)
        {
            int c = CellOf(Vector3.Lerp(from, to, s));
            if (c >= 0 && c != own && mAvoid[c]) return 1;
        }
        return 2;
    }

    private void Stamp(bool[] grid, Vector3 at, float radius)
    {
        int r = (int)MathF.Ceiling(radius / CELL) + 1;
        int ax = (int)MathF.Floor((at.X - mMinX) / CELL), az = (int)MathF.Floor((at.Z - mMinZ) / CELL);
        float r2 = radius * radius;
        for (int z = Math.Max(mZ0, az - r); z <= Math.Min(mZ1, az + r); z++)
        for (int x = Math.Max(mX0, ax - r); x <= Math.Min(mX1, ax + r); x++)
        {
            int c = z * mW + x;
            var p = CenterOf(c);
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz <= r2) grid[c] = true;
        }
    }

    /// <summary>A bullet's way: from the muzzle along <paramref name="dir"/>, its reach and a margin.</summary>
    private void StampLine(Vector3 from, Vector3 dir)
    {
        dir = dir with { Y = 0 };
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        for (float s = 0; s <= GUN_LINE_LENGTH; s += CELL / 2) Stamp(mDanger, from + dir * s, GUN_LINE_RADIUS);
    }

    private bool Near(Vector3 p) =>
        p.X >= mMinX + (mX0 - 12) * CELL && p.X <= mMinX + (mX1 + 12) * CELL && p.Z >= mMinZ + (mZ0 - 12) * CELL && p.Z <= mMinZ + (mZ1 + 12) * CELL;

    private void MarkDanger(Map map, CollectibleMgr? pickups, int want, int label, bool keepGun)
    {
        for (int z = mZ0; z <= mZ1; z++)
        {
            Array.Clear(mDanger, z * mW + mX0, mX1 - mX0 + 1);
            Array.Clear(mAvoid, z * mW + mX0, mX1 - mX0 + 1);
        }
        mEnemies.Clear();
        var enemies = map.Enemies;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].ActiveSelf) mEnemies.Add(enemies[i]);
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || e.State is Enemy.STATE.DEAD or Enemy.STATE.HIDE || !Near(e.GetHeadPosition())) continue;
            var head = e.Head;
            var velocity = head.Agent?.Velocity ?? Vector3.Zero;
            if (!head.IsDead())
            {
                var forward = Rotation.Apply(head.GetRotation(), Rotation.Forward);
                if (head.CurrentStyle == HeadStyle.GUN)
                {
                    // Where its line is and where it is about to be: walking on, or turning a little.
                    StampLine(head.Pivot.Position, forward);
                    StampLine(head.Pivot.Position + velocity * 0.4f, forward);
                    StampLine(head.Pivot.Position, Rotation.Apply(Rotation.FromEuler(0, 20, 0), forward));
                    StampLine(head.Pivot.Position, Rotation.Apply(Rotation.FromEuler(0, -20, 0), forward));
                }
                else
                {
                    // Claws walk on: where the head will be in a moment is as bad as where it is.
                    Stamp(mDanger, head.Transform.Position, CLAW_REACH);
                    Stamp(mDanger, head.Transform.Position + velocity * 0.35f, CLAW_REACH);
                }
            }
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (b.Skeleton.ActiveSelf || b.SceneObject.ActiveSelf && !b.Model.ActiveSelf) continue;
                var s = b.GetStyle();
                var at = b.Transform.Position;
                if (s is BodyStyle.SPIKE_01 or BodyStyle.SPIKE_02) Stamp(mDanger, at, CLAW_REACH);
                else if (s == BodyStyle.GUN && SideLinesLive(b))
                {
                    var right = Rotation.Apply(b.GetRotation(), Rotation.Right);
                    StampLine(b.Pivot.Position, right);
                    StampLine(b.Pivot.Position, -right);
                    // The chain walks on: its side lines sweep ahead with it.
                    StampLine(b.Pivot.Position + velocity * 0.4f, right);
                    StampLine(b.Pivot.Position + velocity * 0.4f, -right);
                }
                else Stamp(mDanger, at, 0.5f);
            }
        }
        if (pickups != null && keepGun)
        {
            var lying = pickups.Collectibles;
            for (int i = 0; i < lying.Count; i++)
            {
                var o = lying[i];
                var c = o.GetComponent<Collectible>();
                if (c == null || !Lying(o, c) || c.GetCollectibleType() != CollectibleType.HEAD || c.GetCollectibleStyle() == (int)HeadStyle.GUN) continue;
                Stamp(mAvoid, o.Transform.Position, HEAD_PICKUP_REACH);
            }
        }
        // Other zones' hearts would make them the head's zone: in the endgame that tops them up again.
        for (int z = 0; z < mVolumes.Count; z++)
        {
            if (z == want || z == label) continue;
            var (center, half) = mVolumes[z];
            int x0 = Math.Max(mX0, (int)MathF.Floor((center.X - half.X - HEART_MARGIN - mMinX) / CELL));
            int x1 = Math.Min(mX1, (int)MathF.Floor((center.X + half.X + HEART_MARGIN - mMinX) / CELL));
            int z0 = Math.Max(mZ0, (int)MathF.Floor((center.Z - half.Z - HEART_MARGIN - mMinZ) / CELL));
            int z1 = Math.Min(mZ1, (int)MathF.Floor((center.Z + half.Z + HEART_MARGIN - mMinZ) / CELL));
            for (int zz = z0; zz <= z1; zz++)
            for (int xx = x0; xx <= x1; xx++) mAvoid[zz * mW + xx] = true;
        }
    }
}
