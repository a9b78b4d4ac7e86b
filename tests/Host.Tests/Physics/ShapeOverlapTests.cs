/*
 * Pins down the distance at which each pair of shapes starts to touch. Build sets up a named pair
 * with one shape shifted by d, and the theory rows give one distance just inside contact and one
 * just outside it. No physics step runs: Overlaps is called directly, in both directions. The
 * objects are made without naming an engine, so NewEngine has to run before Build.
 */
using System.Numerics;
using static CoilArena.Tests.Physics.PhysicsTestKit;

namespace CoilArena.Tests.Physics;

public sealed class ShapeOverlapTests
{
    /// <summary>
    /// The world position is set after parenting, so the sphere sits at the given point whatever
    /// the parent is, while its radius still takes the parent's scale.
    /// </summary>
    private static Collider Sphere(Vector3 at, float r, Transform? parent = null)
    {
        var o = new SceneObject("S", parent);
        o.Transform.Position = at;
        return o.AddComponent<SphereCollider>(c => c.Radius = r);
    }

    private static Collider Box(Vector3 at, Vector3 euler, Vector3 size, Vector3? scale = null)
    {
        var o = new SceneObject("B");
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        if (scale is { } s) o.Transform.LocalScale = s;
        return o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// Height is the full length including the round caps, and dir picks the long axis: 0 for x, 1
    /// for y, 2 for z.
    /// </summary>
    private static Collider Capsule(Vector3 at, Vector3 euler, float r, float h, int dir)
    {
        var o = new SceneObject("C");
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<CapsuleCollider>(c => { c.Radius = r; c.Height = h; c.Direction = dir; });
    }

    private static (Collider, Collider) Build(string name, float d)
    {
        var zero = Vector3.Zero;
        var unit = Vector3.One;
        switch (name)
        {
            // Contact at 0.3 + 0.2 = 0.5, between the rows 0.49 and 0.51.
            case "sphere-sphere":
                return (Sphere(zero, 0.3f, null), Sphere(new Vector3(d, 0, 0), 0.2f));
            // Contact at 0.707 + 0.1 = 0.807.
            case "sphere-box-corner":   // unit box turned 45° about y: its corner reaches 0.707 along x
                return (Box(zero, new Vector3(0, 45, 0), unit), Sphere(new Vector3(d, 0, 0), 0.1f));
            // The turned corner meets a flat face: 0.707 + 0.5 = 1.207.
            case "box-box-corner":
                return (Box(zero, new Vector3(0, 45, 0), unit), Box(new Vector3(d, 0, 0), zero, unit));
            // Each box points an edge at the other, one along z and one along x, so contact comes
            // at 0.707 + 0.707 = 1.414.
            case "box-box-edges":       // crossing edges: only the edge cross-product axis separates them
                return (Box(zero, new Vector3(0, 0, 45), unit), Box(new Vector3(0, d, 0), new Vector3(45, 0, 0), unit));
            // Half the stretched length plus the radius: 2 + 0.1 = 2.1.
            case "box-scaled":          // size 1 x 1 x 1 stretched 4 times along x
                return (Box(zero, zero, unit, new Vector3(4, 1, 1)), Sphere(new Vector3(d, 0, 0), 0.1f));
            // The parent doubles the radius 0.5 to 1, so contact is at 1 + 0.1 = 1.1. Ignoring the
            // scale would give 0.6 and fail the 1.05 row.
            case "sphere-scaled-parent":
            {
                var p = new SceneObject("P");
                p.Transform.LocalScale = new Vector3(2, 2, 2);
                return (Sphere(zero, 0.5f, p.Transform), Sphere(new Vector3(d, 0, 0), 0.1f));
            }
            // The object stays at the origin and only the collider's centre moves to z = 3, where
            // contact is 0.2 + 0.1 = 0.3 away. Measured from the object's own position, the 0.25
            // row would miss.
            case "sphere-centre-offset":
            {
                var o = new SceneObject("O");
                var c = o.AddComponent<SphereCollider>(s => { s.Radius = 0.2f; s.Center = new Vector3(0, 0, 3); });
                return (c, Sphere(new Vector3(0, 0, 3 + d), 0.1f));
            }
            // Height 0.6 is still beside the straight part, which ends at 1 - 0.25 = 0.75, so
            // contact is at 0.25 + 0.1 = 0.35.
            case "capsule-sphere-side": // upright capsule, radius 0.25, height 2
                return (Capsule(zero, zero, 0.25f, 2f, 1), Sphere(new Vector3(d, 0.6f, 0), 0.1f));
            // The cap's tip is at half the height, 1, so contact is at 1.1.
            case "capsule-sphere-cap":
                return (Capsule(zero, zero, 0.25f, 2f, 1), Sphere(new Vector3(0, d, 0), 0.1f));
            // The centre lines cross when seen from above, away from their ends, so the gap is d
            // itself and contact is at 0.2 + 0.2 = 0.4.
            case "capsule-capsule-cross": // one along x, one along z, stacked in y
                return (Capsule(zero, zero, 0.2f, 3f, 0), Capsule(new Vector3(0.5f, d, 0.5f), zero, 0.2f, 3f, 2));
            // Box top at 0.5 plus radius 0.2 gives contact at 0.7, away from both capsule ends.
            case "capsule-box-over":   // capsule along x passing over a box rotated 45° about y
                return (Capsule(new Vector3(0, d, 0), zero, 0.2f, 4f, 0), Box(zero, new Vector3(0, 45, 0), unit));
            // The centre line follows x + y = d, which lies (d - 1) / 1.414 from the box edge at
            // (0.5, 0.5). That equals the radius 0.1 at d = 1.141.
            case "capsule-box-tilted": // capsule tilted 45° toward the box's top edge
                return (Capsule(new Vector3(d, 0, 0), new Vector3(0, 0, 45), 0.1f, 2f, 1), Box(zero, zero, unit));
            default:
                // A misspelt row name fails here instead of testing the wrong pair.
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("sphere-sphere", 0.49f, true)]
    [InlineData("sphere-sphere", 0.51f, false)]
    [InlineData("sphere-box-corner", 0.78f, true)]
    [InlineData("sphere-box-corner", 0.83f, false)]
    [InlineData("box-box-corner", 1.15f, true)]
    [InlineData("box-box-corner", 1.25f, false)]
    [InlineData("box-box-edges", 1.3f, true)]
    [InlineData("box-box-edges", 1.6f, false)]
    [InlineData("box-scaled", 2.05f, true)]
    [InlineData("box-scaled", 2.15f, false)]
    [InlineData("sphere-scaled-parent", 1.05f, true)]
    [InlineData("sphere-scaled-parent", 1.15f, false)]
    [InlineData("sphere-centre-offset", 0.25f, true)]
    [InlineData("sphere-centre-offset", 0.35f, false)]
    [InlineData("capsule-sphere-side", 0.3f, true)]
    [InlineData("capsule-sphere-side", 0.4f, false)]
    [InlineData("capsule-sphere-cap", 1.05f, true)]
    [InlineData("capsule-sphere-cap", 1.15f, false)]
    [InlineData("capsule-capsule-cross", 0.35f, true)]
    [InlineData("capsule-capsule-cross", 0.45f, false)]
    [InlineData("capsule-box-over", 0.65f, true)]
    [InlineData("capsule-box-over", 0.75f, false)]
    [InlineData("capsule-box-tilted", 1.1f, true)]
    [InlineData("capsule-box-tilted", 1.2f, false)]
    public void Shapes_overlap_exactly_where_they_meet(string shapes, float distance, bool expected)
    {
        NewEngine();
        var (a, b) = Build(shapes, distance);
        // Asked from both sides, since the answer must not depend on which shape does the asking.
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }
}
