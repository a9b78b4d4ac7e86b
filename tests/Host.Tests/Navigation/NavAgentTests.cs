/*
 * Checks how a NavAgent walks, stops, slides along walls and reacts to being disabled, moved or
 * warped. Each test builds its own NavArena, whose constructor has already run one update, then
 * drives the engine with Step or Run; at DT, 60 frames are one second. SetDestination files a
 * request that the next update resolves, so tests step once before reading HasPath. Expected
 * positions follow from the arena's geometry with every edge moved by 0.25: the closed gate blocks
 * x from 11.5 to 12.5, and the corridor ends at |z| = 1.75.
 */
using System.Numerics;
using static CoilArena.Tests.Navigation.NavArena;

namespace CoilArena.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Drops the height, so distances are compared on the floor plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(false, -5f, 0f, 5f, 0f)]
    [InlineData(true, -5f, 0f, 5f, 0f)]   // around the inner wall
    [InlineData(false, 0f, 8f, 24f, 8f)]  // through the corridor
    public void AgentWalksToItsDestinationAndStops(bool innerWall, float x0, float z0, float x1, float z1)
    {
        var a = new NavArena(gateClosed: false, innerWall: innerWall);
        var agent = a.Agent(V(x0, z0));
        var target = V(x1, z1);
        Assert.True(agent.SetDestination(target));

        float maxSpeed = 0f;
        int frames = 0;
        // This update turns the request into a path. Without it HasPath would still be false and
        // the loop below would end before its first pass.
        a.E.Step(DT);
        Assert.True(agent.HasPath);
        // The cap of 1800 frames, 30 seconds, turns an agent that never arrives into a failed
        // assertion instead of an endless loop.
        while (agent.HasPath && frames < 60 * 30)
        {
            a.E.Step(DT);
            frames++;
            maxSpeed = MathF.Max(maxSpeed, agent.Velocity.Length());
            Assert.True(a.Nav.IsWalkable(agent.Transform.Position), $"off the area at {agent.Transform.Position}");
        }

        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector2.Distance(Flat(agent.Transform.Position), Flat(target)) < 0.01f);
        // The range checks both ways: the agent reached its full speed at some point and did not
        // exceed it.
        Assert.InRange(maxSpeed, agent.Speed - 0.01f, agent.Speed + 0.01f);
    }

    [Fact]
    public void PathIsPendingForExactlyOneUpdateAndRemainingDistanceHoldsMeanwhile()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(0, 0));
        Assert.False(agent.PathPending);
        Assert.Equal(0f, agent.RemainingDistance);

        Assert.True(agent.SetDestination(V(8, 0)));
        Assert.True(agent.PathPending);
        // While the request is pending the distance keeps its last value, here the 0 of an agent
        // that has not walked yet.
        Assert.Equal(0f, agent.RemainingDistance);
        a.E.Step(DT);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The update that resolves the path also takes the first small step from rest, so slightly
        // less than the full 8 units may remain.
        Assert.InRange(agent.RemainingDistance, 7.9f, 8f);

        a.Run(30);
        float before = agent.RemainingDistance;
        agent.SetDestination(V(-8, 0));
        Assert.True(agent.PathPending);
        // The old walk's distance holds until the new path is resolved, although the new target
        // lies in the other direction.
        Assert.Equal(before, agent.RemainingDistance);
        a.E.Step(DT);
        Assert.False(agent.PathPending);
        // The agent had already moved to positive x, so the way back to x = -8 is longer than 8.
        Assert.True(agent.RemainingDistance > 8f);
    }

    [Fact]
    public void DestinationAtTheAgentResolvesToArrivedAfterOneUpdate()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(3, 3));
        a.E.Step(DT);
        // A target at the agent's own position still goes through the pending state; the next
        // update then clears it without leaving a path to walk.
        agent.SetDestination(agent.Transform.Position);
        Assert.True(agent.PathPending);
        a.E.Step(DT);
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(V(3, 3), agent.Transform.Position);
    }

    /// <summary>
    /// The bounds come from the reachable area's edges. The gate's near face is 12 - 0.25 - 0.25 =
    /// 11.5 and the floor ends at 10 - 0.25 = 9.75; the margin below each limit leaves room for the
    /// spot the search picks. In the first row any z across the corridor is accepted.
    /// </summary>
    [Theory]
    [InlineData(24f, 0f, 11.0f, 11.5f, -1.75f, 1.75f)]  // behind the closed gate: stops in front of it
    [InlineData(0f, 50f, -0.05f, 0.05f, 9.5f, 9.75f)]   // beyond the floor: stops at its edge
    [InlineData(11.9f, 0f, 11.0f, 11.5f, -0.5f, 0.5f)]  // inside the gate
    public void UnreachableDestinationLeadsToTheNearestReachablePoint(float tx, float tz, float xMin, float xMax, float zMin, float zMax)
    {
        var a = new NavArena(gateClosed: true);
        var agent = a.Agent(V(0, 0));
        agent.SetDestination(V(tx, tz));
        a.E.Step(DT);
        // SetDestination does not fail for an unreachable target: the agent gets a path to a
        // substitute point and HasPath is true as usual.
        Assert.True(agent.HasPath);
        a.Run(60 * 10);
        Assert.False(agent.HasPath);
        var p = agent.Transform.Position;
        Assert.InRange(p.X, xMin, xMax);
        Assert.InRange(p.Z, zMin, zMax);
    }

    [Fact]
    public void StoppingDistanceEndsTheWalkShortOfTheTarget()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(-5, 0), n => n.StoppingDistance = 1.5f);
        agent.SetDestination(V(5, 0));
        a.Run(60 * 10);
        Assert.False(agent.HasPath);
        // The target is at x = 5 and the stopping distance 1.5, so the walk ends at 3.5, give or
        // take 0.01.
        Assert.InRange(agent.Transform.Position.X, 3.49f, 3.51f);
    }

    [Fact]
    public void AgentAcceleratesAndTurnsAtItsLimits()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(-8, 0)); // facing +z
        agent.SetDestination(V(8, 0));
        a.E.Step(DT);
        // From rest, one update adds exactly one frame's worth of acceleration, so speed is not
        // reached at once.
        Assert.Equal(agent.Acceleration * DT, agent.Velocity.Length(), 4);
        // The turn limit is 120 degrees per second, which makes 2 degrees in one frame of 1/60 s.
        Assert.Equal(120f * DT, Rotation.Angle(Quaternion.Identity, agent.Transform.Rotation), 2);

        // Turning from +z to +x is 90 degrees and takes 0.75 s, so one more second is enough to
        // finish the turn and settle at full speed.
        a.Run(60);
        var forward = agent.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.999f, $"forward {forward}");
        Assert.Equal(agent.Speed, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheAgent()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(0, 0));
        agent.SetDestination(V(5, 0));
        a.Run(10);
        var p = agent.Transform.Position;
        // Frames still run at scale 0 but cover no time, so the position must stay identical and
        // the path must survive for the walk to resume.
        a.E.Clock.Scale = 0f;
        a.Run(10);
        Assert.Equal(p, agent.Transform.Position);
        Assert.True(agent.HasPath);
        a.E.Clock.Scale = 1f;
        a.Run(10);
        Assert.True(agent.Transform.Position.X > p.X);
    }

    /// <summary>
    /// The agent has no destination here; the Pusher alone moves the object and the agent has to
    /// hold it out of the gate. In the last row each step is 10 · 0.1 = 1 unit, as wide as the
    /// blocked band from 11.5 to 12.5, so checking the end point of a step alone could let the
    /// object through.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f / 60f)]
    [InlineData(5f, 1f / 60f)]
    [InlineData(10f, 1f / 60f)]
    [InlineData(10f, 1f / 10f)]  // a long frame: a whole unit per step
    public void HeadPushedIntoAClosedWallStaysOnItsSide(float speed, float dt)
    {
        var a = new NavArena(gateClosed: true);
        var agent = a.Agent(V(8, 0));
        var push = agent.SceneObject.AddComponent<Pusher>(p => p.Velocity = new Vector3(speed, 0, 0));
        // Four seconds whatever the frame length: about 240 short frames or 40 long ones. The
        // slowest push needs 3.5 / 2 = 1.75 s to reach the gate.
        int frames = (int)(4f / dt);
        a.Run(frames, dt, () => Assert.True(agent.Transform.Position.X < 11.5f, $"into the gate at {agent.Transform.Position}"));
        Assert.True(agent.Transform.Position.X > 11.49f, $"stopped short at {agent.Transform.Position}");

        // Pushed along the gate it slides up to the corridor side.
        push.Velocity = new Vector3(speed, 0, speed);
        a.Run(frames, dt, () => Assert.True(a.Nav.IsWalkable(agent.Transform.Position)));
        var p = agent.Transform.Position;
        Assert.InRange(p.X, 11.49f, 11.5f);
        // The corridor's side is at z = 2, less 0.25, so the slide ends just under 1.75.
        Assert.InRange(p.Z, 1.74f, 1.75f);
    }

    [Fact]
    public void HeadSlidesAlongAWallItIsPushedInto()
    {
        var a = new NavArena(gateClosed: false, innerWall: true);
        var agent = a.Agent(V(-3, -3));
        agent.SceneObject.AddComponent<Pusher>(p => p.Velocity = new Vector3(4, 0, 2));
        a.Run(60, DT, () =>
        {
            var q = agent.Transform.Position;
            // The wall's half sizes, 0.25 and 6, each grown by 0.25. Testing after every frame
            // also catches a brief entry that the end position would hide.
            Assert.False(MathF.Abs(q.X) < 0.5f && MathF.Abs(q.Z) < 6.25f, $"inside the wall at {q}");
        });
        var end = agent.Transform.Position;
        // Without the wall, x would have reached -3 + 4 · 1 s = 1; it is held at the blocked face
        // instead.
        Assert.InRange(end.X, -0.51f, -0.5f);
        Assert.Equal(-1f, end.Z, 2); // the z share of the push was kept: -3 + 2·1 s
    }

    [Fact]
    public void DisabledAgentLetsItsObjectGoAndAReenabledOneBringsItBack()
    {
        var a = new NavArena(gateClosed: true);
        var agent = a.Agent(V(8, 0));
        agent.Enabled = false;
        agent.SceneObject.AddComponent<Pusher>(p => p.Velocity = new Vector3(5, 0, 0));
        a.Run(47); // to x ≈ 11.9, inside the gate
        Assert.False(a.Nav.IsWalkable(agent.Transform.Position));

        // The Pusher is switched off first, so the next update shows the agent's correction alone
        // and no further push.
        agent.SceneObject.GetComponent<Pusher>()!.Enabled = false;
        agent.Enabled = true;
        a.E.Step(DT);
        Assert.True(a.Nav.IsWalkable(agent.Transform.Position));
        // From x ≈ 11.92 the near face at 11.5 is about 0.42 away and the far one at 12.5 about
        // 0.58, so the object comes out on the side it entered from.
        Assert.InRange(agent.Transform.Position.X, 11.4f, 11.5f);
    }

    [Fact]
    public void PlacedFarAwayTheObjectJumpsInsteadOfBeingHeldBack()
    {
        var a = new NavArena(gateClosed: true);
        var agent = a.Agent(V(5, 0));
        // Lets the agent take up its place at x = 5 first, so that the next position is a jump
        // away from it, across the closed gate.
        a.E.Step(DT);
        agent.Transform.Position = new Vector3(24, 0.3f, 3);
        a.E.Step(DT);
        Assert.Equal(new Vector3(24, 0.3f, 3), agent.Transform.Position);

        // Onto a blocked spot: moved to the nearest walkable point, height kept.
        agent.Transform.Position = new Vector3(24, 0.3f, 9.95f);
        a.E.Step(DT);
        Assert.True(a.Nav.IsWalkable(agent.Transform.Position));
        Assert.Equal(0.3f, agent.Transform.Position.Y);
        Assert.InRange(agent.Transform.Position.Z, 9.7f, 9.75f);
    }

    [Fact]
    public void WallClosingOnAnAgentPushesItOut()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(12, 0));
        a.E.Step(DT);
        // The agent stands on the gate's centre line, 0.5 from either face, so the test asks for a
        // walkable position without naming a side.
        a.Gate.SetActive(true);
        a.E.Step(DT);
        Assert.True(a.Nav.IsWalkable(agent.Transform.Position));
    }

    [Fact]
    public void WarpPlacesTheObjectAndDropsThePath()
    {
        var a = new NavArena(gateClosed: true);
        var agent = a.Agent(V(0, 0));
        agent.SetDestination(V(5, 5));
        a.Run(5);
        // Warp acts at once: path and pending request are gone before any update runs. The five
        // frames after it show that no leftover motion carries the object on.
        agent.Warp(new Vector3(20, 0, 3));
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        a.Run(5);
        Assert.Equal(new Vector3(20, 0, 3), agent.Transform.Position);

        agent.Warp(V(12, 0)); // into the gate: nearest walkable point
        Assert.True(a.Nav.IsWalkable(agent.Transform.Position));
        // Assert.Throws wants this exact exception type, so a derived one would fail the test.
        Assert.Throws<ArgumentException>(() => agent.Warp(new Vector3(float.NaN, 0, 0)));
    }

    /// <summary>
    /// Walks one agent through the states in which it must not move: disabled before a request,
    /// disabled in mid-walk, without a surface, and inactive. The stages build on each other, so
    /// their order matters.
    /// </summary>
    [Fact]
    public void InactiveDisabledOrSurfacelessAgentsDoNothing()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(0, 0));
        Assert.Equal(1, a.Nav.AgentCount);

        agent.Enabled = false;
        // A refused request is reported by the return value, not by an exception.
        Assert.False(agent.SetDestination(V(5, 0)));
        Assert.Equal(0, a.Nav.AgentCount);

        agent.Enabled = true;
        agent.SetDestination(V(5, 0));
        a.Run(10);
        agent.Enabled = false;
        // HasPath is read after an update here, while the inactive case further down is checked
        // without one.
        a.E.Step(DT);
        Assert.False(agent.HasPath);
        var p = agent.Transform.Position;
        a.Run(10);
        Assert.Equal(p, agent.Transform.Position);

        agent.Enabled = true;
        a.Root.SetActive(false); // no surface
        Assert.False(agent.SetDestination(V(5, 0)));
        a.Run(10);
        Assert.Equal(p, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // The surface must be back before the next request, or that request would be refused and
        // there would be nothing to forget.
        a.Root.SetActive(true);

        agent.SetDestination(V(5, 0));
        agent.SceneObject.SetActive(false); // forgets the request at once
        Assert.False(agent.PathPending);
        Assert.Equal(0, a.Nav.AgentCount);

        a.E.Destroy(agent.SceneObject);
        a.E.Step(DT);
        // The agent already left the count when its object went inactive; destroying it must not
        // take it off a second time.
        Assert.Equal(0, a.Nav.AgentCount);
    }

    [Fact]
    public void BadAgentSettingsAreRefused()
    {
        var a = new NavArena(gateClosed: false);
        var agent = a.Agent(V(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Acceleration = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.StoppingDistance = float.PositiveInfinity);
        // A NaN height is refused too, although walking takes place on the floor plane.
        Assert.Throws<ArgumentException>(() => agent.SetDestination(new Vector3(0, float.NaN, 0)));
    }

    [Fact]
    public void SteadyNavigationUpdatesAllocateNothing()
    {
        var a = new NavArena(gateClosed: false, innerWall: true);
        var agents = new NavAgent[20];
        // A grid of five columns and four rows, 4 units apart, with x from -8 to 8 and z from -8
        // to 4. Three of the agents start on the inner wall.
        for (int i = 0; i < agents.Length; i++) agents[i] = a.Agent(V(-8 + (i % 5) * 4, -8 + (i / 5) * 4));
        var head = a.Agent(V(8, 0));
        head.SceneObject.AddComponent<Pusher>(p => p.Velocity = new Vector3(3, 0, 0.5f));
        // One path object is reused for all queries, so the test itself adds no allocation to the
        // measured frames.
        var path = new NavPath();

        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // Every third of a second each agent gets a target up to one unit away on each
                // axis. For f = 0 and i = 0 the offset is (-1, 0, -1); the varying offsets keep
                // path searches going throughout.
                if (f % 20 == 0)
                    for (int i = 0; i < agents.Length; i++)
                    {
                        var p = agents[i].Transform.Position;
                        var t = p + new Vector3(((f + i) % 3) - 1, 0, ((f / 20 + i) % 3) - 1);
                        if (a.Nav.CalculatePath(p, t, path)) agents[i].SetDestination(t);
                    }
                a.E.Step(DT);
            }
        }

        // A warm-up that lets one-time allocations, such as growing buffers, happen before the
        // count starts. The measured run repeats the same schedule, since f starts at 0 again.
        Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
