using System.Numerics;

namespace CoilArena.Host.Geometry;

/// <summary>
/// Rotation helpers in the game's axes: +y up, +z forward, +x right, angles in degrees.
/// Yaw about +y turns clockwise seen from above (forward swings toward +x).
/// Euler angles compose as roll (z) first, then pitch (x), then yaw (y).
/// </summary>
public static class Rotation
{
    public const float DEG2_RAD = MathF.PI / 180f;
    public const float RAD2_DEG = 180f / MathF.PI;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DEG2_RAD);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DEG2_RAD);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DEG2_RAD);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion FromEuler(Vector3 euler) => FromEuler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float r00 = 1 - 2 * (yy + zz), r02 = 2 * (xz + wy);
        float r10 = 2 * (xy + wz), r11 = 1 - 2 * (xx + zz), r12 = 2 * (yz - wx);
        float r20 = 2 * (xz - wy), r22 = 1 - 2 * (xx + yy);

        float sx = Math.Clamp(-r12, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: yaw and roll share one axis, keep it all in yaw.
            y = MathF.Atan2(-r20, r00);
            z = 0;
        }
        return new Vector3(Wrap360(x * RAD2_DEG), Wrap360(y * RAD2_DEG), Wrap360(z * RAD2_DEG));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        // -0.00001 % 360 + 360 can round to exactly 360.
        return d >= 360f ? 0f : d;
    }

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.
    /// A zero forward gives the identity rotation; a forward parallel to up keeps the yaw-free basis.
    /// </summary>
    public static Quaternion Look(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward along up: keep +x as right (no yaw) unless forward lies along it too.
            r = Vector3.UnitX - f * f.X;
            if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitY, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion Look(Vector3 forward) => Look(forward, Up);

    /// <summary>Angle between two rotations in degrees, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-7f ? 0f : 2f * MathF.Acos(dot) * RAD2_DEG;
    }

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateToward(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        float t = MathF.Min(1f, maxDegrees / angle);
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }

    public static Vector3 Apply(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
