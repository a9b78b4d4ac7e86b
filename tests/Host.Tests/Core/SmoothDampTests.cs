/*
 * Checks Smoothing.SmoothDamp at its limits: no smoothing time, no frame time, overshoot and
 * relative speed. The tests that run over many frames pass the returned position and the ref
 * velocity into the next call, because the motion carries on only through those two values.
 */
using System.Numerics;
using static CoilArena.Tests.Core.MathAssert;

namespace CoilArena.Tests.Core;

public sealed class SmoothDampTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void WithNoSmoothingTimeItLandsOnAMovingTargetEveryFrame(float dt)
    {
        var current = Vector3.Zero;
        var velocity = Vector3.Zero;
        for (int i = 1; i <= 200; i++)
        {
            var target = V(0.3f * i, 0, -0.1f * i);
            current = Smoothing.SmoothDamp(current, target, ref velocity, 0f, float.PositiveInfinity, dt);
            Near(target, current, 1e-3f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void AZeroFrameTimeMovesNothing(float smoothTime)
    {
        // Starts with a nonzero velocity so that a cleared or recomputed one would show; both
        // results are compared exactly, with and without a smoothing time.
        var velocity = V(1, 0, 0);
        var at = Smoothing.SmoothDamp(V(1, 2, 3), V(5, 5, 5), ref velocity, smoothTime, float.PositiveInfinity, 0f);
        Assert.Equal(V(1, 2, 3), at);
        Assert.Equal(V(1, 0, 0), velocity);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.3f, 50f)] // already rushing toward the target
    public void LargerSmoothingTimesApproachWithoutOvershoot(float smoothTime, float startSpeed)
    {
        var current = Vector3.Zero;
        var velocity = V(startSpeed, 0, 0);
        var target = V(10, 0, 0);
        float previous = 0;
        for (int i = 0; i < 900; i++)
        {
            current = Smoothing.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, 1f / 60f);
            // The lower bound is the previous position, so X may neither fall back nor pass 10.
            // The 900 frames make 15 seconds, in which the slowest case must settle.
            Assert.InRange(current.X, previous, 10f);
            previous = current.X;
        }
        Near(target, current, 1e-3f);
    }

    [Fact]
    public void TheSpringIsSlowerForLongerSmoothingTimes()
    {
        // Thirty frames make half a second, short enough for the three springs to be at clearly
        // different distances.
        float After(float smoothTime)
        {
            var v = Vector3.Zero;
            var p = Vector3.Zero;
            for (int i = 0; i < 30; i++) p = Smoothing.SmoothDamp(p, V(10, 0, 0), ref v, smoothTime, float.PositiveInfinity, 1f / 60f);
            return p.X;
        }
        Assert.True(After(0.1f) > After(0.3f));
        Assert.True(After(0.3f) > After(1f));
        Assert.True(After(1f) > 0f);
    }
}
