/*
 * Tests the number work behind the renderer: instance matrices and tints, primitive meshes, and
 * frame-time figures. The instance tests build a world matrix, pack it with a colour, then unpack
 * it to compare with a result worked out separately. The mesh tests build a shape and walk its
 * positions three at a time, one triangle per step. The last two classes feed in known frame times
 * and check the summary that comes out.
 */
using System.Numerics;

namespace CoilArena.Tests;

public class InstanceMathTests
{
    /// <summary>
    /// Third row, with the part size used below: (0, 0.5, 0.5) becomes (0, 0.15, 0.1), the offset
    /// makes it (1, 0.15, 0.1), and the scale makes it (2, 0.15, 0.05) before the turn and the
    /// move. The scale acts on the offset too.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> Placements => new()
    {
        // position, yaw (deg), lossy scale, offset, point in the part
        { Vector3.Zero, 0f, Vector3.One, Vector3.Zero, new Vector3(1, 2, 3) },
        { new Vector3(5, 0, -2), 90f, Vector3.One, new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0, 0) },
        { new Vector3(-1, 3, 4), 30f, new Vector3(2, 1, 0.5f), new Vector3(1, 0, 0), new Vector3(0, 0.5f, 0.5f) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void Packed_matrix_places_points_like_the_transform_but_mirrored_in_x(
        Vector3 position, float yaw, Vector3 scale, Vector3 offset, Vector3 point)
    {
        var rot = Rotation.FromEuler(0, yaw, 0);
        var size = new Vector3(0.4f, 0.3f, 0.2f);
        var world = InstanceMath.World(position, rot, scale, offset, Quaternion.Identity, size);

        // Expected: the point scaled by the part size, moved by the offset, then through the object's transform.
        var expected = position + Vector3.Transform((point * size + offset) * scale, rot);
        var packed = InstanceMath.Pack(world, new Color4(0.1f, 0.2f, 0.3f, 0.4f));
        var gl = InstanceMath.ApplyPacked(packed, point);

        // The packed form negates X alone; Y and Z must come back with their signs kept.
        Assert.Equal(-expected.X, gl.X, 4);
        Assert.Equal(expected.Y, gl.Y, 4);
        Assert.Equal(expected.Z, gl.Z, 4);
        Assert.Equal(new Color4(0.1f, 0.2f, 0.3f, 0.4f), InstanceMath.TintOf(packed));
    }

    [Fact]
    public void Local_turn_rotates_the_part_inside_the_object()
    {
        // A part turned 90° about x: its +y (a cone's tip) points along +z.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var world = InstanceMath.World(Vector3.Zero, Quaternion.Identity, Vector3.One, Vector3.Zero, turn, Vector3.One);
        // A quarter turn about x takes (0, 0.5, 0) to (0, 0, 0.5); a turn the other way would give
        // a Z of -0.5.
        var tip = Vector3.Transform(new Vector3(0, 0.5f, 0), world);
        Assert.Equal(0f, tip.Y, 5);
        Assert.Equal(0.5f, tip.Z, 5);
    }

    /// <summary>
    /// The last number is the expected alpha, which in these rows equals the largest emission
    /// channel after clamping. Third row: 0.8 + 0.5 stops at 1, 0.3 + 0.1 gives 0.4, and the glow
    /// is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0.1f, 0f, 0f, 0f, 0.5f, 0.2f, 0.1f, 0f)]   // no emission: base colour, no self-glow
    [InlineData(0.5f, 0.2f, 0.1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f)]         // white flash saturates to white
    [InlineData(0.8f, 0.3f, 0.1f, 0.5f, 0.1f, 0f, 1f, 0.4f, 0.1f, 0.5f)] // added, clamped per channel
    [InlineData(0.2f, 0.2f, 0.2f, -1f, 2f, 0f, 0.2f, 1f, 0.2f, 1f)]    // out-of-range emission is clamped first
    public void Opaque_tint_is_base_plus_emission_saturated(float r, float g, float b, float er, float eg, float eb,
        float xr, float xg, float xb, float glow)
    {
        var t = InstanceMath.OpaqueTint(new Color4(r, g, b), new Color4(er, eg, eb));
        Assert.Equal(xr, t.R, 5);
        Assert.Equal(xg, t.G, 5);
        Assert.Equal(xb, t.B, 5);
        Assert.Equal(glow, t.A, 5);
    }
}

public class MeshBuilderTests
{
    /// <summary>
    /// The winding test needs solids whose average point lies inside them, so the torus and the
    /// flat shapes are tested apart. A new closed shape must be added here by hand, while All takes
    /// it from the enum.
    /// </summary>
    public static TheoryData<PrimitiveMesh> Closed => new()
    {
        PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone,
        PrimitiveMesh.Capsule, PrimitiveMesh.Pyramid, PrimitiveMesh.Wedge,
    };

    public static TheoryData<PrimitiveMesh> All => new(Enum.GetValues<PrimitiveMesh>());

    [Theory, MemberData(nameof(Closed))]
    public void Closed_shapes_wind_outward(PrimitiveMesh mesh)
    {
        // The renderer culls by winding; a triangle wound inward would vanish from outside.
        var m = MeshBuilder.Build(mesh);
        var centre = Vector3.Zero;
        foreach (var p in m.Positions) centre += p;
        centre /= m.Positions.Count;
        for (int i = 0; i < m.Positions.Count; i += 3)
        {
            Vector3 a = m.Positions[i], b = m.Positions[i + 1], c = m.Positions[i + 2];
            // This is the triangle's normal as its winding gives it, and it must lean away from
            // the centre. A triangle without area gives 0 and fails as well.
            var n = Vector3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(n, mid - centre) > 0, $"{mesh}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Torus_winds_away_from_its_tube()
    {
        var m = MeshBuilder.Build(PrimitiveMesh.Torus);
        for (int i = 0; i < m.Positions.Count; i += 3)
        {
            Vector3 a = m.Positions[i], b = m.Positions[i + 1], c = m.Positions[i + 2];
            var mid = (a + b + c) / 3;
            // The middle of a torus is empty, so its centre is no guide. The reference is the
            // nearest point on a ring of radius 0.35 in the XZ plane: a mid near (0.5, 0, 0) is
            // compared with (0.35, 0, 0).
            var tubeCentre = Vector3.Normalize(new Vector3(mid.X, 0, mid.Z)) * 0.35f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mid - tubeCentre) > 0, $"triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Disc)]
    [InlineData(PrimitiveMesh.Quad)]
    public void Flat_shapes_face_up(PrimitiveMesh mesh)
    {
        var m = MeshBuilder.Build(mesh);
        for (int i = 0; i < m.Positions.Count; i += 3)
            Assert.True(Vector3.Cross(m.Positions[i + 1] - m.Positions[i], m.Positions[i + 2] - m.Positions[i]).Y > 0);
    }

    [Theory, MemberData(nameof(All))]
    public void Shapes_fit_their_unit_box_are_low_poly_and_have_unit_normals(PrimitiveMesh mesh)
    {
        var m = MeshBuilder.Build(mesh);
        // Only the capsule may reach from -1 to 1 in y.
        float halfHeight = mesh == PrimitiveMesh.Capsule ? 1f : 0.5f;
        Assert.True(m.TriangleCount is > 0 and <= 160, $"{mesh}: {m.TriangleCount} triangles");
        Assert.Equal(m.Positions.Count, m.Normals.Count);
        // The winding loops read i + 1 and i + 2 unchecked and rely on whole triples.
        Assert.Equal(0, m.Positions.Count % 3);
        foreach (var p in m.Positions)
        {
            Assert.InRange(p.X, -0.5001f, 0.5001f);
            Assert.InRange(p.Z, -0.5001f, 0.5001f);
            Assert.InRange(p.Y, -halfHeight - 1e-4f, halfHeight + 1e-4f);
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Soft_disc_is_solid_inside_and_clear_at_the_rim()
    {
        var m = MeshBuilder.SoftDisc(12, 0.5f);
        for (int i = 0; i < m.Positions.Count; i++)
        {
            float r = new Vector2(m.Positions[i].X, m.Positions[i].Z).Length();
            Assert.Equal(r > 0.49f ? 0f : 1f, m.Alphas[i]);
        }
    }
}

public class SummaryTests
{
    /// <summary>
    /// The rank is q times the count, rounded up and counted from 1: 0.5 of 5 gives 2.5, so the 3rd
    /// value; 0.95 of 5 gives 4.75, so the 5th. The input must already be sorted, and an empty one
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, 0.5, 0.0)]
    [InlineData(new float[] { 0.01f }, 0.5, 0.01)]
    [InlineData(new float[] { 0.01f, 0.02f, 0.03f, 0.04f }, 0.5, 0.02)]
    [InlineData(new float[] { 0.01f, 0.02f, 0.03f, 0.04f, 0.05f }, 0.5, 0.03)]
    [InlineData(new float[] { 0.01f, 0.02f, 0.03f, 0.04f, 0.05f }, 0.95, 0.05)]
    public void Percentile_is_nearest_rank(float[] sorted, double q, double expected) =>
        Assert.Equal(expected, Summary.Percentile(sorted, q), 6);

    [Fact]
    public void Median_fps_ignores_order_and_spikes()
    {
        // Sorted, the middle value is 0.01 s, hence 100 fps. The mean is 0.11 s, about 9 fps,
        // because of the single 0.5 s frame.
        var frames = new[] { 0.5f, 0.01f, 0.01f, 0.02f, 0.01f };
        Assert.Equal(100.0, Summary.MedianFps(frames), 3);
    }
}

public class PhaseStatsTests
{
    /// <summary>
    /// The per-phase report the measuring scripts read: every phase named, even one without frames, and a long
    /// match (past the first buffer) counted whole, its one slow frame as the max and its allocations per frame.
    /// </summary>
    [Fact]
    public void The_report_has_every_phase_with_its_frames_times_and_allocations()
    {
        var stats = new Desktop.Rendering.PhaseStats();
        // Times go in as seconds and are reported in milliseconds. The 4 bytes on even frames
        // average 2 per frame; the 10 bytes on every frame make all 10,000 count as allocating.
        for (int i = 0; i < 10_000; i++) stats.Record(Desktop.Rendering.Phase.Match, i == 7000 ? 0.030f : 0.004f, 10, i % 2 == 0 ? 4 : 0, 0);
        // Boot is recorded after the match yet must come first in the report.
        stats.Record(Desktop.Rendering.Phase.Boot, 0.020f, 1000, 0, 0);
        stats.Record(Desktop.Rendering.Phase.Boot, 0.002f, 0, 0, 0);

        using var doc = System.Text.Json.JsonDocument.Parse(stats.ReportJson());
        var phases = doc.RootElement.GetProperty("phases");
        Assert.Equal(new[] { "boot", "menu", "loading", "match", "result" }, phases.EnumerateObject().Select(p => p.Name));
        var match = phases.GetProperty("match");
        Assert.Equal(10_000, match.GetProperty("frames").GetInt32());
        Assert.Equal(4.0, match.GetProperty("median_ms").GetDouble(), 2);
        // One slow frame in 10,000 lies beyond the 99th percentile, so it shows only in the
        // maximum.
        Assert.Equal(4.0, match.GetProperty("p99_ms").GetDouble(), 2);
        Assert.Equal(30.0, match.GetProperty("max_ms").GetDouble(), 2);
        Assert.Equal(10.0, match.GetProperty("game_bytes_per_frame").GetDouble(), 3);
        Assert.Equal(2.0, match.GetProperty("bot_bytes_per_frame").GetDouble(), 3);
        Assert.Equal(10_000, match.GetProperty("allocating_frames").GetInt32());
        var boot = phases.GetProperty("boot");
        Assert.Equal(2, boot.GetProperty("frames").GetInt32());
        Assert.Equal(20.0, boot.GetProperty("max_ms").GetDouble(), 2);
        Assert.Equal(1, boot.GetProperty("allocating_frames").GetInt32());
        Assert.Equal(0, phases.GetProperty("result").GetProperty("frames").GetInt32());
    }
}
