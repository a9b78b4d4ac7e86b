/*
 * Eases a vector toward a target over repeated calls, with the caller keeping the velocity between
 * them.
 */
using System.Numerics;

namespace CoilArena.Host.Geometry;

public static class Smoothing
{
    public const float MIN_SMOOTH_TIME = 0.0001f;

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>; <paramref name="velocity"/> carries the
    /// spring's state between calls. Never overshoots, and stands still when <paramref name="deltaTime"/> is 0.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(MIN_SMOOTH_TIME, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates exp(-x): x = 1 gives 1 / 2.715 = 0.368. At deltaTime 0 it is 1 and temp is
        // zero, so current comes back.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = current - target;
        Vector3 originalTarget = target;
        if (!float.IsPositiveInfinity(maxSpeed))
        {
            // Limits the spring's pull by shortening the offset: maxSpeed 10 with smoothTime 0.5
            // treats a target 20 away as 5 away.
            float maxChange = maxSpeed * smoothTime;
            float len = change.Length();
            if (len > maxChange && len > 0) change *= maxChange / len;
        }
        target = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 output = target + (change + temp) * decay;

        // A positive dot means the result passed the real target, not the shortened one; landing
        // on it leaves velocity zero.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0)
        {
            output = originalTarget;
            velocity = deltaTime > 0 ? (output - originalTarget) / deltaTime : Vector3.Zero;
        }
        return output;
    }
}
