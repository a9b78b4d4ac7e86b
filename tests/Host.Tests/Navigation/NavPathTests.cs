/*
 * Checks the walkable area and the path queries of NavWorld without any agent. Each test builds a
 * fresh NavArena, changes walls, floors or surfaces, and compares the answers with points worked
 * out from the arena's geometry. Switching an obstacle or surface on or off shows in the next
 * query, while the tests that move an obstacle or edit floors run an update first. A failed path
 * query returns false and leaves an invalid, empty path, so a NavPath can be reused from query to
 * query.
 */
using System.Numerics;
using static CoilArena.Tests.Navigation.NavArena;

namespace CoilArena.Tests.Navigation;

public class NavPathTests
{
    [Theory]
    [InlineData(-8f, -8f, 8f, 8f)]
    [InlineData(-5f, 0f, 5f, 0f)]
    [InlineData(0f, -9f, 0f, 9f)]
    [InlineData(-9f, 1f, 30f, -1f)]   // through the open corridor
    [InlineData(1f, 1f, 1.1f, 1.05f)] // inside one cell
    public void OpenStraightLineGivesTwoCorners(float x0, float z0, float x1, float z1)
    {
        var a = new NavArena(gateClosed: false);
        var path = new NavPath();
        Assert.True(a.Nav.CalculatePath(new Vector3(x0, 0.7f, z0), new Vector3(x1, 0.7f, z1), path));
        Assert.True(path.IsValid);
        // The ends come back exactly as asked, not moved to cell centres, but at height 0 instead
        // of the 0.7 passed in.
        Assert.Equal(new[] { V(x0, z0), V(x1, z1) }, path.Corners);
        Assert.Equal(Vector2.Distance(new(x0, z0), new(x1, z1)), path.Length, 4);
    }

    /// <summary>
    /// Both yaws give the same footprint, because the arena swaps the wall's sides at 90 degrees.
    /// The results must therefore agree, which also tests that the rotation is applied.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void PathGoesAroundAWallWithoutZigZag(float yaw)
    {
        var a = new NavArena(innerWall: true, innerYaw: yaw);
        var path = new NavPath();
        Assert.True(a.Nav.CalculatePath(V(-5, 0), V(5, 0), path));

        Assert.Equal(V(-5, 0), path.Corners[0]);
        Assert.Equal(V(5, 0), path.Corners[^1]);
        // Start, two bends and finish. The exact shortest way is 2·√(4.5² + 6.25²) + 1 ≈ 16.4: two
        // diagonals and the 1-unit width of the blocked band.
        Assert.Equal(4, path.Corners.Count); // one corner at each end of the wall's eroded edge
        a.AssertLegsWalkable(path);
        // Shortest way past the eroded wall end (x∈[-0.5,0.5], |z| ≤ 6.25) is 16.4; corners sit on cell centres.
        Assert.InRange(path.Length, 16.4f, 16.8f);
        // The wall is symmetrical, so the path may pass either end; the absolute value accepts
        // both.
        foreach (var c in path.Corners) Assert.True(MathF.Abs(c.Z) < 7f, $"corner {c} strays from the wall end");
    }

    [Fact]
    public void PathThroughCorridorHugsItsMouths()
    {
        var a = new NavArena(gateClosed: false);
        var path = new NavPath();
        // Both ends lie 8 units to the side of the corridor's axis, so the path has to bend at
        // each mouth.
        Assert.True(a.Nav.CalculatePath(V(0, 8), V(24, 8), path));
        a.AssertLegsWalkable(path);
        Assert.Equal(4, path.Corners.Count); // the two inner corners of the corridor's mouths
        // Two diagonals to the corridor and through it: 2·√(9.5²+6.25²) + 4.5 ≈ 27.2 for the exact area.
        Assert.InRange(path.Length, 27.2f, 28f);
    }

    /// <summary>
    /// Each row opens the gate in one way. With stepBetween false no update runs, so the query
    /// itself has to notice the change.
    /// </summary>
    [Theory]
    [InlineData("SetActive", false)]
    [InlineData("SetActive", true)]
    [InlineData("Enabled", false)]
    [InlineData("Enabled", true)]
    [InlineData("Destroy", true)]
    public void ClosedOffRegionFailsUntilItsWallIsSwitchedOff(string how, bool stepBetween)
    {
        var a = new NavArena(gateClosed: true);
        var path = new NavPath();
        // Both ends are walkable; the query fails because they lie in different regions, one on
        // each side of the gate.
        Assert.False(a.Nav.CalculatePath(V(0, 0), V(24, 0), path));
        Assert.False(path.IsValid);
        Assert.Empty(path.Corners);
        Assert.Equal(2, a.Nav.RegionCount);

        var gate = a.Gate.GetComponent<NavObstacle>()!;
        switch (how)
        {
            case "SetActive": a.Gate.SetActive(false); break;
            case "Enabled": gate.Enabled = false; break;
            case "Destroy": a.E.Destroy(a.Gate); break;
        }
        if (stepBetween) a.E.Step(DT);

        // The path object that just failed is used again, so a successful query has to restore its
        // validity and corners.
        Assert.True(a.Nav.CalculatePath(V(0, 0), V(24, 0), path));
        Assert.Equal(1, a.Nav.RegionCount);
        a.AssertLegsWalkable(path);

        // A destroyed gate cannot be switched on again, so the closing half applies to the other
        // two ways.
        if (how == "Destroy") return;
        // Closing it again cuts the way again.
        if (how == "SetActive") a.Gate.SetActive(true); else gate.Enabled = true;
        if (stepBetween) a.E.Step(DT);
        Assert.False(a.Nav.CalculatePath(V(0, 0), V(24, 0), path));
    }

    [Fact]
    public void MovedObstacleIsCarvedAtItsNewPlaceAfterTheNextUpdate()
    {
        var a = new NavArena(gateClosed: true);
        var path = new NavPath();
        a.Gate.Transform.Position = new Vector3(0, 0.5f, 0);
        a.E.Step(DT);
        // A way into zone B shows that the gate's old place is free again. The start at z = 5 is
        // clear of the moved gate, which blocks up to |z| = 2 + 0.25.
        Assert.True(a.Nav.CalculatePath(V(0, 5), V(24, 0), path));
        Assert.False(a.Nav.IsWalkable(V(0, 0)));
    }

    /// <summary>
    /// Path queries do not move an end to the nearest walkable point. NaN and infinity count as off
    /// the area too and give false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 50f)]          // target beyond every floor
    [InlineData(0f, 0f, 12f, 0f)]          // target inside the closed gate
    [InlineData(0f, 0f, 9.9f, 5f)]         // target within the eroded rim of the floor
    [InlineData(0f, 50f, 0f, 0f)]          // start off the area
    [InlineData(0f, 0f, float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    public void QueryWithAnEndOffTheAreaFails(float x0, float z0, float x1, float z1)
    {
        var a = new NavArena(gateClosed: true);
        var path = new NavPath();
        Assert.False(a.Nav.CalculatePath(V(x0, z0), V(x1, z1), path));
        Assert.False(path.IsValid);
        Assert.Equal(0f, path.Length);
    }

    /// <summary>
    /// The pairs bracket the edges after 0.25 is taken off: 10 - 0.25 = 9.75 lies between 9.7 and
    /// 9.8, 2 - 0.25 = 1.75 between 1.7 and 1.8, and 11.75 - 0.25 = 11.5 between 11.4 and 11.6.
    /// </summary>
    [Theory]
    [InlineData(9.7f, 0f, true)]
    [InlineData(9.8f, 5f, false)]    // within the radius of the floor edge
    [InlineData(10f, 0f, true)]      // where the corridor meets the zone: joined floors are not eroded at the seam
    [InlineData(10.6f, 1.7f, true)]
    [InlineData(10.6f, 1.8f, false)] // corridor side
    [InlineData(-9.7f, -9.7f, true)]
    [InlineData(-9.8f, -9.7f, false)]
    [InlineData(11.4f, 0f, true)]    // in front of the gate
    [InlineData(11.6f, 0f, false)]   // gate (x∈[11.75,12.25]) plus radius
    [InlineData(12.6f, 0f, true)]
    public void WalkableAreaIsTheFloorErodedByTheRadius(float x, float z, bool walkable)
    {
        var a = new NavArena(gateClosed: true);
        Assert.Equal(walkable, a.Nav.IsWalkable(V(x, z)));
    }

    /// <summary>
    /// The slanted yaws of 45 and -30 would expose a footprint turned the wrong way, which 0 and 90
    /// cannot, since a mirrored wall looks the same there.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(45f)]
    [InlineData(-30f)]
    public void ObstacleFootprintFollowsItsYaw(float yaw)
    {
        var a = new NavArena(gateClosed: false);
        // Added after the arena's own update and queried without another one, so a new obstacle
        // must count at once.
        a.Wall("Turned", new Vector3(-3, 0.5f, 0), new Vector3(0.5f, 1, 8), yaw);
        var q = Rotation.FromEuler(0, yaw, 0);
        var along = Vector3.Transform(Vector3.UnitZ, q);
        var across = Vector3.Transform(Vector3.UnitX, q);
        var c = V(-3, 0);
        // Samples along the wall's middle line, within its half length of 4.
        foreach (float t in new[] { -3.5f, -1f, 0f, 2f, 3.5f })
            Assert.False(a.Nav.IsWalkable(c + along * t), $"t = {t}");
        // One unit to either side is clear, since the wall blocks 0.25 + 0.25 = 0.5 from its
        // middle line.
        foreach (float s in new[] { -1f, 1f })
            Assert.True(a.Nav.IsWalkable(c + across * s + along * 2f), $"s = {s}");
        // Just past the end: the blocked part reaches 4 + 0.25 = 4.25 along the wall.
        Assert.True(a.Nav.IsWalkable(c + along * 4.7f));
    }

    [Fact]
    public void ObstacleHonoursItsCenterAndScale()
    {
        var a = new NavArena(gateClosed: false);
        var o = a.Wall("Block", new Vector3(-5, 0, -5), new Vector3(1, 1, 1), 0f);
        // The centre is in local space and is scaled with the object: 1 · 2 moves the footprint 2
        // units from x = -5 to -3.
        o.GetComponent<NavObstacle>()!.Center = new Vector3(1, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 2);
        a.E.Step(DT);
        // Centre (-3, -5), footprint 2x2.
        Assert.False(a.Nav.IsWalkable(V(-3, -5)));
        // Close to the footprint's corner at (-2, -4), so an unscaled block would leave this point
        // free.
        Assert.False(a.Nav.IsWalkable(V(-2.1f, -4.1f)));
        // The object's own position is free, because the blocked area now starts at x = -4 - 0.25.
        Assert.True(a.Nav.IsWalkable(V(-5, -5)));
    }

    [Fact]
    public void ClosestWalkableFindsTheNearestPointWithinReach()
    {
        var a = new NavArena(gateClosed: true);
        // The height of 3 must not count towards the reach of 2; the nearest point is 0.5 away on
        // the floor, at either face of the gate.
        Assert.True(a.Nav.ClosestWalkable(new Vector3(12, 3, 0), 2f, out var r));
        Assert.True(a.Nav.IsWalkable(r));
        Assert.Equal(0f, r.Y);
        Assert.InRange(Vector3.Distance(r, V(12, 0)), 0.49f, 0.51f);

        // With a reach of 0 a walkable point is still found and returned unchanged.
        Assert.True(a.Nav.ClosestWalkable(V(3, 4), 0f, out r));
        Assert.Equal(V(3, 4), r);

        // The floor's usable edge is at z = 9.75, about 40 units away: out of reach for 2, within
        // reach for 100.
        Assert.False(a.Nav.ClosestWalkable(V(0, 50), 2f, out _));
        Assert.True(a.Nav.ClosestWalkable(V(0, 50), 100f, out r));
        Assert.InRange(r.Z, 9.5f, 9.75f);
        Assert.InRange(r.X, -0.01f, 0.01f);

        Assert.Throws<ArgumentOutOfRangeException>(() => a.Nav.ClosestWalkable(V(0, 0), -1f, out _));
        Assert.Throws<ArgumentNullException>(() => a.Nav.CalculatePath(V(0, 0), V(1, 1), null!));
    }

    [Fact]
    public void WithoutAnActiveSurfaceEveryQueryFails()
    {
        var a = new NavArena(gateClosed: false);
        var path = new NavPath();
        a.Root.SetActive(false);
        // Without a surface the queries answer false instead of throwing, so callers need no check
        // beforehand.
        Assert.False(a.Nav.HasWalkableArea);
        Assert.False(a.Nav.CalculatePath(V(0, 0), V(1, 1), path));
        Assert.False(a.Nav.IsWalkable(V(0, 0)));
        Assert.False(a.Nav.ClosestWalkable(V(0, 0), 10f, out _));

        a.Root.SetActive(true);
        // Switching the surface on again is enough; no update is needed before the next query.
        Assert.True(a.Nav.CalculatePath(V(0, 0), V(1, 1), path));
    }

    [Fact]
    public void LastActivatedSurfaceWins()
    {
        var a = new NavArena(gateClosed: false);
        var other = new SceneObject("Other");
        other.AddComponent<NavSurface>(n => n.Floors.Add(new NavRect(new Vector2(100, 0), new Vector2(10, 10))));
        a.E.Step(DT);
        Assert.True(a.Nav.IsWalkable(V(100, 0)));
        // Surfaces are not merged: the newer one replaces the arena's floors completely.
        Assert.False(a.Nav.IsWalkable(V(0, 0)));

        other.SetActive(false);
        // When the newer surface goes inactive, the earlier one that is still active takes over
        // again.
        Assert.True(a.Nav.IsWalkable(V(0, 0)));

        // Reactivates the surfaces in the opposite order, which shows that the latest activation
        // decides and not the latest creation.
        a.Root.SetActive(false);
        other.SetActive(true);
        a.Root.SetActive(true);
        Assert.True(a.Nav.IsWalkable(V(0, 0)));
        Assert.False(a.Nav.IsWalkable(V(100, 0)));
    }

    [Fact]
    public void EditedFloorsAreRebuiltAtTheNextUpdate()
    {
        var a = new NavArena(gateClosed: false);
        Assert.False(a.Nav.IsWalkable(V(0, 15)));
        // The new strip touches zone A at z = 10. Joined floors keep no gap at their seam, so a
        // path can cross it, and z = 19 is short of the strip's far edge at 19.75.
        a.Surface.Floors.Add(NavRect.FromMinMax(-2, 10, 2, 20));
        a.E.Step(DT);
        Assert.True(a.Nav.IsWalkable(V(0, 15)));
        Assert.True(a.Nav.CalculatePath(V(0, 0), V(0, 19), new NavPath()));
    }

    [Fact]
    public void BadSurfaceSettingsAreRefused()
    {
        var a = new NavArena(gateClosed: false);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Surface.CellSize = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Surface.AgentRadius = -1f);
        Assert.Throws<ArgumentNullException>(() => a.Surface.Floors = null!);

        // A floor with a negative size leaves no walkable area (and logs), without stopping the frame.
        a.Surface.Floors.Add(new NavRect(Vector2.Zero, new Vector2(-1, 1)));
        a.E.Step(DT);
        Assert.False(a.Nav.HasWalkableArea);
        // Removes the bad floor just added at the end; the area must recover at the next update,
        // so one failed build has no lasting effect.
        a.Surface.Floors.RemoveAt(a.Surface.Floors.Count - 1);
        a.E.Step(DT);
        Assert.True(a.Nav.HasWalkableArea);
    }

    /// <summary>Asked for a row of points at once, the area answers as it does point by point, also right after a wall goes.</summary>
    [Fact]
    public void A_row_of_points_gets_the_answers_of_one_point_at_a_time()
    {
        var a = new NavArena(gateClosed: true, innerWall: true);
        var points = new Vector3[200];
        // The x values run from -12 to 37.75 and z cycles from -1.5 to 1.5, so the row crosses
        // ground off the floor, both walls, the corridor and zone B.
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(-12 + i * 0.25f, 0, (i % 7) * 0.5f - 1.5f);
        var row = new bool[points.Length];
        // Quarter steps are exact in binary, so comparing with == finds the point: index 96 gives
        // -12 + 24 = 12, with z = 1.
        int gate = Array.FindIndex(points, p => p.X == 12); // in the gate's opening
        foreach (var wall in new[] { a.Inner!, a.Gate })
        {
            // The row is asked before any single point, so it cannot profit from a refresh that a
            // single query made. In the second pass the inner wall has just gone.
            a.Nav.IsWalkable(points, row);
            Assert.False(row[gate]);
            for (int i = 0; i < points.Length; i++) Assert.Equal(a.Nav.IsWalkable(points[i]), row[i]);
            // Both answers must occur, or a row filled with a single value could pass unnoticed.
            Assert.Contains(true, row);
            Assert.Contains(false, row);
            wall.SetActive(!wall.ActiveSelf);
        }
        // The gate just opened and no frame has run: the row brings the area up to date like a single question would.
        a.Nav.IsWalkable(points, row);
        Assert.True(row[gate]);
    }
}
