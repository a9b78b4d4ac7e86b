/*
 * Checks the rotation helpers and the transform axes built on them against angles and directions
 * worked out by hand. Angles are in degrees, forward is +Z, positive yaw turns it toward +X and
 * positive pitch lowers it. Results are compared through MathAssert, which accepts small rounding
 * and either sign of a quaternion.
 */
using System.Numerics;
using static CoilArena.Tests.Core.MathAssert;

namespace CoilArena.Tests.Core;

public sealed class RotationTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 90, 0, 0, 90, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 200, -10, 330, 200, 350)]
    [InlineData(89, 10, 20, 89, 10, 20)]
    [InlineData(10, 359.5f, 0, 10, 359.5f, 0)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(90, 30, 0, 90, 30, 0)] // straight down: yaw and roll share an axis, kept as yaw
    [InlineData(-90, 45, 0, 270, 45, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Rotation.ToEuler(Rotation.FromEuler(x, y, z));
        NearAngles(V(ex, ey, ez), back, toleranceDegrees: 0.05f);
        // NearAngles takes 360 and 0 as equal, so the range needs a check of its own: every angle
        // must come back from 0 up to, but not including, 360.
        foreach (float a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
    }

    // Euler | forward | right | up
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)] // yaw turns clockwise seen from above
    [InlineData(0, 45, 0, 0.70710677f, 0, 0.70710677f, 0.70710677f, 0, -0.70710677f, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1, -1, 0, 0, 0, 1, 0)]
    [InlineData(0, 270, 0, -1, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0, 0, 0, 1)] // roll first, then yaw
    public void AxesFollowTheEulerAngles(float x, float y, float z,
        float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var o = new SceneObject(new Engine(), "o");
        // For (0, 90, 90) the roll lifts right from +X to +Y, and the yaw about Y then leaves it
        // there; in the opposite order it would end elsewhere.
        o.Transform.EulerAngles = V(x, y, z);
        Near(V(fx, fy, fz), o.Transform.Forward);
        Near(V(rx, ry, rz), o.Transform.Right);
        Near(V(ux, uy, uz), o.Transform.Up);
    }

    // look direction | expected Euler
    [Theory]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(0, 0, -3, 0, 180, 0)]
    [InlineData(1, 0, 1, 0, 45, 0)]
    [InlineData(0, -1, 1, 45, 0, 0)]
    [InlineData(-2, 2, 0, 315, 270, 0)]
    [InlineData(0, -1, 0, 90, 0, 0)] // straight down and straight up keep the yaw-free basis
    [InlineData(0, 1, 0, 270, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void LookTurnsForwardOntoTheDirection(float dx, float dy, float dz, float ex, float ey, float ez)
    {
        var d = V(dx, dy, dz);
        // The length of the direction does not matter: (0, 0, -3) gives a plain half turn.
        var q = Rotation.Look(d);
        SameRotation(Rotation.FromEuler(ex, ey, ez), q);
        // A zero vector cannot be normalized, so that case is checked only by the line above,
        // which expects no rotation.
        if (d != Vector3.Zero) Near(Vector3.Normalize(d), Rotation.Apply(q, Rotation.Forward));
    }

    [Fact]
    public void LookAtFacesThePoint()
    {
        var o = new SceneObject(new Engine(), "o");
        o.Transform.Position = V(1, 0, 1);
        o.Transform.LookAt(V(4, 0, 5));
        // From (1, 0, 1) to (4, 0, 5) is (3, 0, 4), of length 5, hence (0.6, 0, 0.8).
        Near(V(0.6f, 0, 0.8f), o.Transform.Forward);
    }

    // from yaw | to yaw | max degrees | expected yaw
    [Theory]
    [InlineData(0, 90, 30, 30)]
    [InlineData(0, 90, 120, 90)]
    [InlineData(350, 10, 5, 355)] // the short way round
    [InlineData(0, 90, 0, 0)]
    [InlineData(40, 40, 10, 40)]
    public void RotateTowardTurnsByAtMostTheMaximum(float from, float to, float max, float expected)
    {
        // From 350 to 10 is 20 degrees across zero, so a limit of 5 stops at 355. A limit of 120
        // on a 90 degree turn stops at the target and does not overshoot.
        var q = Rotation.RotateToward(Rotation.FromEuler(0, from, 0), Rotation.FromEuler(0, to, 0), max);
        SameRotation(Rotation.FromEuler(0, expected, 0), q);
    }

    // a Euler | b Euler | angle | dot
    [Theory]
    [InlineData(0, 0, 0, 0, 90, 0, 90, 0.70710677f)]
    [InlineData(0, 0, 0, 0, 270, 0, 90, -0.70710677f)]
    [InlineData(0, 0, 0, 0, 180, 0, 180, 0)]
    [InlineData(0, 0, 0, 45, 0, 0, 45, 0.9238795f)]
    [InlineData(10, 20, 30, 10, 20, 30, 0, 1)]
    [InlineData(0, 0, 0, 0, 360, 0, 0, -1)] // the same turn with the opposite sign
    public void AngleAndDotOfRotations(float ax, float ay, float az, float bx, float by, float bz, float angle, float dot)
    {
        var a = Rotation.FromEuler(ax, ay, az);
        var b = Rotation.FromEuler(bx, by, bz);
        // The angle is that of the shorter turn, so a yaw of 270 counts as 90, and the order of
        // the two rotations makes no difference.
        Assert.Equal(angle, Rotation.Angle(a, b), 0.02f);
        Assert.Equal(angle, Rotation.Angle(b, a), 0.02f);
        // The dot is the cosine of half the turn and keeps its sign: a yaw of 90 gives cos 45 =
        // 0.7071, 270 gives cos 135 = -0.7071.
        Assert.Equal(dot, Rotation.Dot(a, b), 1e-5f);
    }
}
