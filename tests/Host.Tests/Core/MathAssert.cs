/*
 * Assertions for vectors, angles and rotations that allow for float rounding and fail with both
 * values in the message.
 */
using System.Numerics;

namespace CoilArena.Tests.Core;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Euler angles compared on the circle, so 359.99 is next to 0.</summary>
    public static void NearAngles(Vector3 expected, Vector3 actual, float toleranceDegrees = 0.01f)
    {
        // The worst axis decides, so a good match on two axes cannot hide a miss on the third.
        float worst = MathF.Max(Gap(expected.X, actual.X), MathF.Max(Gap(expected.Y, actual.Y), Gap(expected.Z, actual.Z)));
        if (worst > toleranceDegrees)
            Assert.Fail($"Expected angles {expected}, got {actual} (tolerance {toleranceDegrees}°).");
    }

    /// <summary>
    /// Compares the turn and not the components, so a quaternion and its negative, which rotate
    /// alike, count as equal.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f)
    {
        float angle = Rotation.Angle(expected, actual);
        if (angle > toleranceDegrees)
            Assert.Fail($"Rotations differ by {angle}° ({Rotation.ToEuler(expected)} vs {Rotation.ToEuler(actual)}).");
    }

    private static float Gap(float a, float b)
    {
        // For 359.99 and 0 the difference is 359.99; being above 180 it becomes 360 - 359.99 =
        // 0.01.
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
