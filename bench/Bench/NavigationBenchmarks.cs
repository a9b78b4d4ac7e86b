/*
 * Times path queries, a switched wall and a frame of wandering agents on two engines whose maps
 * differ only in whether the last corridor's wall is active. Setup builds both, spreads agents
 * over the open one, checks that only that one can be crossed, and runs the agents in. The
 * benchmarks reuse these worlds, and their path queries share one path object.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace CoilArena.Bench;

/// <summary>
/// A map of 5 zones of 24x24 in a row joined by 4x4 corridors (136 units end to end), three blocks per zone,
/// a wall in every corridor. Queries run on the map with open walls; the unreachable query on a copy whose
/// last wall is closed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBenchmarks
{
    private const float DT = 1f / 60f;
    private Engine mOpen = null!;
    private Engine mClosed = null!;
    private SceneObject mToggled = null!;
    private readonly NavPath mPath = new();
    private readonly List<NavAgent> mAgents = new();
    /// <summary>
    /// Fixed start value, so each new instance draws the same sequence of headings.
    /// </summary>
    private uint mRandom = 12345;

    /// <summary>
    /// Both ends lie 2 units inside opposite corners of the map, which spans x -12 to 124 and z -12
    /// to 12.
    /// </summary>
    private static readonly Vector3 West = new(-10, 0, -10);
    private static readonly Vector3 East = new(122, 0, 10);

    [GlobalSetup]
    public void Setup()
    {
        mClosed = BuildMap(closeLast: true, out _);
        mOpen = BuildMap(closeLast: false, out mToggled);
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject(mOpen, $"Agent{i}", null);
            // Eight agents per zone stand on a diagonal: i = 7 is zone 2, second place, so x = 56
            // - 8 + 2 = 50 and z = -6.
            o.Transform.Position = new Vector3((i % 5) * 28 - 8 + (i / 5) * 2, 0, -8 + (i / 5) * 2);
            mAgents.Add(o.AddComponent<NavAgent>());
        }
        mOpen.Step(DT);
        // A wrongly built map would still yield timings, so both outcomes are checked before
        // anything is measured.
        if (!mOpen.Navigation.CalculatePath(West, East, mPath)) throw new InvalidOperationException("The open map has no way across.");
        if (mClosed.Navigation.CalculatePath(West, East, mPath)) throw new InvalidOperationException("The closed map lets a path through.");
        // Settle into wandering so the measured frames are steady ones.
        for (int i = 0; i < 300; i++) AgentFrame();
    }

    /// <summary>
    /// Here z counts zones along the x axis, their centres 28 apart: 24 of floor plus 4 of
    /// corridor. lastWall ends up as the wall between the last two zones.
    /// </summary>
    private static Engine BuildMap(bool closeLast, out SceneObject lastWall)
    {
        var e = new Engine(1);
        var root = new SceneObject(e, "Map", null);
        root.AddComponent<NavSurface>(n =>
        {
            for (int z = 0; z < 5; z++)
            {
                n.Floors.Add(new NavRect(new Vector2(z * 28, 0), new Vector2(24, 24)));
                if (z < 4) n.Floors.Add(NavRect.FromMinMax(z * 28 + 12, -2, z * 28 + 16, 2));
            }
        });
        lastWall = null!;
        for (int z = 0; z < 5; z++)
        {
            Block(e, root, new Vector3(z * 28 - 5, 0, 4), new Vector3(2, 1, 2));
            Block(e, root, new Vector3(z * 28 + 4, 0, -6), new Vector3(3, 1, 1));
            Block(e, root, new Vector3(z * 28 + 2, 0, 7), new Vector3(1, 1, 4));
            if (z == 4) continue;
            var wall = Block(e, root, new Vector3(z * 28 + 14, 0.5f, 0), new Vector3(0.5f, 1, 4));
            // Walls 0 to 2 stay inactive in both maps. Each wall is as wide as its corridor (4),
            // so an active one leaves no gap.
            wall.SetActive(closeLast && z == 3);
            lastWall = wall;
        }
        e.Step(DT);
        return e;
    }

    private static SceneObject Block(Engine e, SceneObject root, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(e, "Wall", root.Transform);
        o.Transform.Position = at;
        o.AddComponent<NavObstacle>(w => w.Size = size);
        return o;
    }

    [Benchmark(Description = "Path across the map (132 units)")]
    public bool PathAcrossMap() => mOpen.Navigation.CalculatePath(West, East, mPath);

    [Benchmark(Description = "Path of 1 unit")]
    public bool ShortPath() => mOpen.Navigation.CalculatePath(new Vector3(3, 0, 3), new Vector3(3.7f, 0, 3.7f), mPath);

    [Benchmark(Description = "Unreachable path (closed wall)")]
    public bool UnreachablePath() => mClosed.Navigation.CalculatePath(West, East, mPath);

    /// <summary>
    /// Each call flips the wall, so closing and opening alternate and the figure covers both.
    /// </summary>
    [Benchmark(Description = "Wall switched, area recarved")]
    public bool WallToggle()
    {
        mToggled.SetActive(!mToggled.ActiveSelf);
        return mOpen.Navigation.IsWalkable(West);
    }

    [Benchmark(Description = "Frame with 40 wandering agents")]
    public void AgentFrame()
    {
        var nav = mOpen.Navigation;
        for (int i = 0; i < mAgents.Count; i++)
        {
            var a = mAgents[i];
            if (a.PathPending || a.RemainingDistance > 0.5f) continue;
            // Like a wandering enemy: one unit ahead, else a random heading.
            var t = a.Transform;
            var forward = t.Forward;
            // The first try goes straight ahead, the other three take random headings. If all four
            // fail, the agent gets no new destination in this frame.
            for (int tries = 0; tries < 4; tries++)
            {
                var target = t.Position + forward;
                if (nav.CalculatePath(t.Position, target, mPath)) { a.SetDestination(target); break; }
                float yaw = Next() * MathF.Tau;
                forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            }
        }
        mOpen.Step(DT);
    }

    private float Next()
    {
        // The product wraps modulo 2^32. The upper 24 bits over 2^24 give a value from 0 up to,
        // but not including, 1, which a float holds exactly.
        mRandom = mRandom * 1664525u + 1013904223u;
        return (mRandom >> 8) / 16777216f;
    }
}
