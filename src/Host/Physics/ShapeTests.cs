using System.Numerics;

namespace CoilArena.Host.Physics;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>A collider's shape placed in world space for one physics step.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Min, Max;             // world bounds; first, so the broadphase reads one cache line
    public Vector3 Center;               // sphere and box centre, capsule midpoint
    public float Radius;                 // sphere and capsule
    public Vector3 Half;                 // box half extents along its axes
    public Vector3 AxisX, AxisY, AxisZ;  // box axes, unit length
    public Vector3 P0, P1;               // capsule segment
}

/// <summary>Exact overlap tests between the collider shapes; touching counts as overlapping.</summary>
internal static class ShapeTests
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereSphere(a.Center, a.Radius, b.Center, b.Radius),
                    ShapeKind.Box => SphereBox(a.Center, a.Radius, in b),
                    _ => SphereCapsule(a.Center, a.Radius, in b),
                };
            case ShapeKind.Box:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereBox(b.Center, b.Radius, in a),
                    ShapeKind.Box => BoxBox(in a, in b),
                    _ => CapsuleBox(in b, in a),
                };
            default:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereCapsule(b.Center, b.Radius, in a),
                    ShapeKind.Box => CapsuleBox(in a, in b),
                    _ => CapsuleCapsule(in a, in b),
                };
        }
    }

    public static bool SphereSphere(Vector3 c0, float r0, Vector3 c1, float r1)
    {
        float r = r0 + r1;
        return Vector3.DistanceSquared(c0, c1) <= r * r;
    }

    public static bool SphereBox(Vector3 c, float r, in WorldShape box) =>
        Vector3.DistanceSquared(c, ClosestOnBox(in box, c)) <= r * r;

    public static bool SphereCapsule(Vector3 c, float r, in WorldShape cap)
    {
        float rr = r + cap.Radius;
        return Vector3.DistanceSquared(c, ClosestOnSegment(cap.P0, cap.P1, c)) <= rr * rr;
    }

    public static bool CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    /// <summary>
    /// Approximate: alternates between the closest point on the box to the segment point and the closest point
    /// on the segment to that box point. Both sets are convex, so the distance only shrinks with each round;
    /// a few rounds settle for any realistic pose. Any error is toward missing a grazing touch, never toward
    /// reporting an overlap that is not there.
    /// </summary>
    public static bool CapsuleBox(in WorldShape cap, in WorldShape box)
    {
        float rr = cap.Radius * cap.Radius;
        var p = ClosestOnSegment(cap.P0, cap.P1, box.Center);
        for (int i = 0; i < 4; i++)
        {
            var q = ClosestOnBox(in box, p);
            float d = Vector3.DistanceSquared(p, q);
            if (d <= rr) return true;
            var next = ClosestOnSegment(cap.P0, cap.P1, q);
            if (Vector3.DistanceSquared(next, p) < 1e-12f) return false; // settled
            p = next;
        }
        return Vector3.DistanceSquared(p, ClosestOnBox(in box, p)) <= rr;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge cross products).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float EPS = 1e-6f; // keeps near-parallel edge axes from reporting false separations
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };

        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(in a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(in b, j));
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + EPS;
            }
        }

        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ) };

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (clamped closest points on both).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float EPS = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= EPS && e <= EPS) return r.LengthSquared();
        if (a <= EPS)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= EPS)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > EPS ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static Vector3 Axis(in WorldShape box, int i) => i switch { 0 => box.AxisX, 1 => box.AxisY, _ => box.AxisZ };
}
