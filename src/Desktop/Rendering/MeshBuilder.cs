/*
 * Generates the game's low-poly shapes in code, each call filling a new MeshData with a plain
 * triangle list. Build picks a shape and its level of detail for a PrimitiveMesh value; GpuMeshes
 * uploads those results and also calls SoftDisc and Torus directly for its extra meshes. Round
 * shapes sweep around the y axis and take points and smooth normals from Unit, Ring and
 * TorusPoint, while flat-faced ones let MeshData derive normals from the corner order. That order
 * is the rule to keep: swapping two corners turns a triangle inside out, so culling hides the
 * wrong side. No state is shared between calls.
 */
using System.Numerics;

namespace CoilArena.Desktop.Rendering;

public static class MeshBuilder
{
    /// <summary>
    /// The capsule uses this count too, so a sphere and a capsule of equal scale have matching
    /// outlines around y.
    /// </summary>
    public const int SPHERE_SLICES = 8;
    public const int SPHERE_STACKS = 6;
    /// <summary>
    /// Shared by cylinder and cone, whose rims come from the same Ring points and so meet exactly
    /// when stacked at equal scale.
    /// </summary>
    public const int ROUND_SIDES = 10;

    /// <summary>
    /// GpuMeshes casts 0, 1, 2 and so on to PrimitiveMesh and builds each at startup, so an enum
    /// member without an arm here throws before anything is drawn.
    /// </summary>
    public static MeshData Build(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(SPHERE_SLICES, SPHERE_STACKS),
        PrimitiveMesh.Cylinder => Cylinder(ROUND_SIDES),
        PrimitiveMesh.Cone => Cone(ROUND_SIDES),
        PrimitiveMesh.Capsule => Capsule(SPHERE_SLICES, 4),
        PrimitiveMesh.Disc => Disc(12, 1f, 1f),
        PrimitiveMesh.Quad => Quad(),
        PrimitiveMesh.Pyramid => Pyramid(),
        PrimitiveMesh.Wedge => Wedge(),
        PrimitiveMesh.Torus => Torus(12, 6, 0.35f, 0.15f),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "no mesh for this primitive"),
    };

    /// <summary>
    /// Six separate quads, 12 triangles in all: corners are repeated per face so that each face
    /// keeps its own normal and the edges stay sharp.
    /// </summary>
    public static MeshData Box()
    {
        var m = new MeshData();
        const float H = 0.5f;
        // Turns corner signs into positions, so P(-1, 1, 1) is (-0.5, 0.5, 0.5).
        Vector3 P(float x, float y, float z) => new(x * H, y * H, z * H);
        m.FlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // +z
        m.FlatQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // -z
        m.FlatQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // +x
        m.FlatQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // -x
        m.FlatQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));     // +y
        m.FlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // -y
        return m;
    }

    /// <summary>A smooth sphere of diameter 1 with triangle fans at the poles.</summary>
    public static MeshData Sphere(int slices, int stacks)
    {
        var m = new MeshData();
        for (int j = 0; j < stacks; j++)
        {
            float t0 = MathF.PI * j / stacks, t1 = MathF.PI * (j + 1) / stacks;
            for (int i = 0; i < slices; i++)
            {
                float p0 = 2 * MathF.PI * i / slices, p1 = 2 * MathF.PI * (i + 1) / slices;
                Vector3 a = Unit(t0, p0), b = Unit(t1, p0), c = Unit(t1, p1), d = Unit(t0, p1);
                // In the first row a and d are both the north pole, so this half of the quad would
                // have no area; the next line skips the other half in the last row, where b and c
                // meet. With 8 slices and 6 stacks that leaves 8 × (2 × 6 - 2) = 80 triangles.
                if (j > 0) m.Tri(a * 0.5f, d * 0.5f, b * 0.5f, a, d, b);
                if (j < stacks - 1) m.Tri(d * 0.5f, c * 0.5f, b * 0.5f, d, c, b);
            }
        }
        return m;
    }

    // theta from +y down, phi around y.
    private static Vector3 Unit(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    public static MeshData Cylinder(int sides)
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        for (int i = 0; i < sides; i++)
        {
            var (a, na) = Ring(i, sides, 0.5f);
            var (b, nb) = Ring(i + 1, sides, 0.5f);
            Vector3 lo = new(0, -0.5f, 0), hi = new(0, 0.5f, 0);
            // Side corners take the radial normals, which shade the wall as round; the caps below
            // repeat the rim positions with straight up or down normals to keep a hard edge.
            m.Tri(a + lo, a + hi, b + hi, na, na, nb);
            m.Tri(a + lo, b + hi, b + lo, na, nb, nb);
            m.Tri(hi, b + hi, a + hi, up, up, up);
            m.Tri(lo, a + lo, b + lo, -up, -up, -up);
        }
        return m;
    }

    /// <summary>Base of diameter 1 at y = -0.5, tip at y = +0.5.</summary>
    public static MeshData Cone(int sides)
    {
        var m = new MeshData();
        var tip = new Vector3(0, 0.5f, 0);
        var lo = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < sides; i++)
        {
            var (a, ra) = Ring(i, sides, 0.5f);
            var (b, rb) = Ring(i + 1, sides, 0.5f);
            // Side normals lean up by the slope (radius 0.5 over height 1).
            Vector3 na = Vector3.Normalize(ra + new Vector3(0, 0.5f, 0)), nb = Vector3.Normalize(rb + new Vector3(0, 0.5f, 0));
            // The tip has no single normal, so each side uses the one halfway between its two
            // edges; one shared normal would point straight up and spoil the shading near the tip.
            var nt = Vector3.Normalize(na + nb);
            m.Tri(a + lo, tip, b + lo, na, nt, nb);
            m.Tri(lo, a + lo, b + lo, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return m;
    }

    /// <summary>Diameter 1, total length 2 along y: a cylinder of length 1 between two half spheres.</summary>
    public static MeshData Capsule(int slices, int capStacks)
    {
        var m = new MeshData();
        int stacks = capStacks * 2;
        for (int j = 0; j < stacks; j++)
        {
            float t0 = MathF.PI * j / stacks, t1 = MathF.PI * (j + 1) / stacks;
            // Upper half shifted up by 0.5, lower half down; the band at the equator becomes the cylinder.
            float y0 = j < capStacks ? 0.5f : -0.5f;
            // The <= gives a row ending on the equator the upper offset. With capStacks 4, row 3
            // lies wholly at +0.5 and row 4 wholly at -0.5, so no row stretches across the gap
            // between the halves.
            float y1 = j + 1 <= capStacks ? 0.5f : -0.5f;
            for (int i = 0; i < slices; i++)
            {
                float p0 = 2 * MathF.PI * i / slices, p1 = 2 * MathF.PI * (i + 1) / slices;
                Vector3 na = Unit(t0, p0), nb = Unit(t1, p0), nc = Unit(t1, p1), nd = Unit(t0, p1);
                Vector3 a = na * 0.5f + new Vector3(0, y0, 0), d = nd * 0.5f + new Vector3(0, y0, 0);
                Vector3 b = nb * 0.5f + new Vector3(0, y1, 0), c = nc * 0.5f + new Vector3(0, y1, 0);
                if (j > 0) m.Tri(a, d, b, na, nd, nb);
                if (j < stacks - 1) m.Tri(d, c, b, nd, nc, nb);
                // Runs once per slice, at the last upper row, whose lower edge b-c is the equator
                // at y = 0.5. The same edge is repeated at y = -0.5 with the same sideways
                // normals, so the wall blends smoothly into both caps.
                if (j == capStacks - 1)
                {
                    // the straight band between the two halves
                    Vector3 bl = nb * 0.5f + new Vector3(0, -0.5f, 0), cl = nc * 0.5f + new Vector3(0, -0.5f, 0);
                    m.Tri(b, c, cl, nb, nc, nc);
                    m.Tri(b, cl, bl, nb, nc, nb);
                }
            }
        }
        return m;
    }

    /// <summary>A flat disc facing +y; the rim's alpha is <paramref name="rimAlpha"/>, which makes soft blob shadows.</summary>
    public static MeshData Disc(int sides, float centreAlpha, float rimAlpha)
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        for (int i = 0; i < sides; i++)
        {
            var (a, _) = Ring(i, sides, 0.5f);
            var (b, _) = Ring(i + 1, sides, 0.5f);
            // Written to the lists directly because Tri gives all three corners one alpha. The
            // three lists must grow together, since the upload reads a normal and an alpha for
            // each position. Going centre, b, a makes the face point to +y.
            m.Positions.Add(Vector3.Zero); m.Positions.Add(b); m.Positions.Add(a);
            m.Normals.Add(up); m.Normals.Add(up); m.Normals.Add(up);
            m.Alphas.Add(centreAlpha); m.Alphas.Add(rimAlpha); m.Alphas.Add(rimAlpha);
        }
        return m;
    }

    /// <summary>
    /// A disc facing +y, solid (alpha 1) out to <paramref name="solid"/> of its radius and fading to 0 at the rim:
    /// a soft blob shadow or glow.
    /// </summary>
    public static MeshData SoftDisc(int sides, float solid)
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        for (int i = 0; i < sides; i++)
        {
            var (a, _) = Ring(i, sides, 0.5f);
            var (b, _) = Ring(i + 1, sides, 0.5f);
            // Inner ring where the fade starts: with solid 0.45 it lies at radius 0.225 of the
            // full 0.5.
            Vector3 ai = a * solid, bi = b * solid;
            m.Tri(Vector3.Zero, bi, ai, up, up, up);
            m.Positions.Add(ai); m.Positions.Add(bi); m.Positions.Add(b);
            m.Positions.Add(ai); m.Positions.Add(b); m.Positions.Add(a);
            for (int k = 0; k < 6; k++) m.Normals.Add(up);
            // Alphas follow the six positions above in order, 1 on the inner ring and 0 on the
            // rim; reordering one list without the other would break the fade.
            m.Alphas.Add(1); m.Alphas.Add(1); m.Alphas.Add(0);
            m.Alphas.Add(1); m.Alphas.Add(0); m.Alphas.Add(0);
        }
        return m;
    }

    public static MeshData Quad()
    {
        var m = new MeshData();
        m.FlatQuad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f));
        return m;
    }

    /// <summary>Square base at y = -0.5, apex at y = +0.5.</summary>
    public static MeshData Pyramid()
    {
        var m = new MeshData();
        var apex = new Vector3(0, 0.5f, 0);
        // Base corners run a, b, c, d around the square, which faces down in that order; each side
        // therefore takes its base edge the opposite way round to face outward.
        Vector3 a = new(-0.5f, -0.5f, -0.5f), b = new(0.5f, -0.5f, -0.5f), c = new(0.5f, -0.5f, 0.5f), d = new(-0.5f, -0.5f, 0.5f);
        m.Flat(d, c, apex);
        m.Flat(c, b, apex);
        m.Flat(b, a, apex);
        m.Flat(a, d, apex);
        m.FlatQuad(a, b, c, d);
        return m;
    }

    /// <summary>A door-stop wedge: full height at the back (-z), thinning to an edge at the front (+z) on the floor.</summary>
    public static MeshData Wedge()
    {
        var m = new MeshData();
        const float H = 0.5f;
        Vector3 bl = new(-H, -H, -H), br = new(H, -H, -H), tl = new(-H, H, -H), tr = new(H, H, -H);
        Vector3 fl = new(-H, -H, H), fr = new(H, -H, H);
        m.FlatQuad(br, bl, tl, tr);   // back
        // Both far corners sit one unit up and one unit back, so the derived normal is about (0,
        // 0.71, 0.71).
        m.FlatQuad(fl, fr, tr, tl);   // slope
        m.FlatQuad(bl, br, fr, fl);   // bottom
        m.Flat(bl, fl, tl);           // left side
        m.Flat(br, tr, fr);           // right side
        return m;
    }

    /// <summary>A ring in the xz plane; outer diameter 2 × (<paramref name="major"/> + <paramref name="minor"/>).</summary>
    public static MeshData Torus(int sides, int tube, float major, float minor)
    {
        var m = new MeshData();
        for (int i = 0; i < sides; i++)
        {
            float u0 = 2 * MathF.PI * i / sides, u1 = 2 * MathF.PI * (i + 1) / sides;
            for (int j = 0; j < tube; j++)
            {
                // v runs around the tube, from the outer edge up over the top. Build's 0.35 and
                // 0.15 give an outer radius of 0.5, a hole of radius 0.2 and a height of about
                // 0.3.
                float v0 = 2 * MathF.PI * j / tube, v1 = 2 * MathF.PI * (j + 1) / tube;
                var (a, na) = TorusPoint(u0, v0, major, minor);
                var (b, nb) = TorusPoint(u1, v0, major, minor);
                var (c, nc) = TorusPoint(u1, v1, major, minor);
                var (d, nd) = TorusPoint(u0, v1, major, minor);
                m.Tri(a, c, b, na, nc, nb);
                m.Tri(a, d, c, na, nd, nc);
            }
        }
        return m;
    }

    /// <summary>
    /// The normal n has length 1 because dir is a horizontal unit vector at right angles to y, so
    /// the point lies exactly minor away from the tube's centre line.
    /// </summary>
    private static (Vector3 P, Vector3 N) TorusPoint(float u, float v, float major, float minor)
    {
        var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
        var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
        return (dir * major + n * minor, n);
    }

    /// <summary>
    /// Point i of a circle in the xz plane with its outward normal; callers add the height.
    /// </summary>
    private static (Vector3 P, Vector3 N) Ring(int i, int sides, float radius)
    {
        // The modulo closes the circle exactly: with 10 sides, point 10 uses angle 0 again instead
        // of a rounded full turn, so no hairline gap opens at the seam.
        float a = 2 * MathF.PI * (i % sides) / sides;
        var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        return (n * radius, n);
    }
}
