/*
 * Drives the tween system frame by frame through an Engine and checks target values, completion
 * callbacks and the number of active tweens. A test starts a tween from mEngine.Tweens, chains its
 * ease, loops and callback, then advances time with Step or Run, where a frame is 1/60 s. Running
 * out of time or a completing kill puts the exact final value on the target and runs the callback
 * once. A plain kill or a destroyed target ends the tween without the callback. Frame counts come
 * from duration times 60, so several tests look one frame before the end and again at it.
 */
using System.Numerics;

namespace CoilArena.Tests.Tweening;

public class TweenTests
{
    private const float FRAME = 1f / 60f;
    private const string EMISSION = Material.EMISSION_PROPERTY;

    private readonly Engine mEngine = new(seed: 7);

    /// <summary>
    /// Two yoyo loops of 0.1 s go to white and back, 0.2 s or 12 frames in all, with one callback
    /// after both.
    /// </summary>
    private Tween HurtFlash(Material m, Action onComplete) =>
        mEngine.Tweens.ColorTo(m, EMISSION, Color4.White, 0.1f).SetEase(Ease.Flash).SetLoops(2, LoopType.Yoyo).OnComplete(onComplete);

    [Fact]
    public void HurtFlashCompletesOnceAfterTwoLoopsAndEndsOnTheStartColour()
    {
        var m = new Material(Color4.White) { Emission = new Color4(0.2f, 0.1f, 0f, 1f) };
        var start = m.Emission;
        int done = 0;
        HurtFlash(m, () => done++);

        float brightest = 0;
        // Eleven frames are about 0.183 s, one short of the end, so the callback must still be
        // pending.
        for (int f = 1; f <= 11; f++)
        {
            mEngine.Step(FRAME);
            brightest = MathF.Max(brightest, m.Emission.R);
        }
        Assert.Equal(0, done);
        Assert.Equal(1, mEngine.Tweens.ActiveCount);
        Assert.True(brightest > 0.9f, $"the flash never got near white ({brightest})");

        mEngine.Step(FRAME); // 12 × 1/60 s = 0.2 s
        Assert.Equal(1, done);
        Assert.Equal(start, m.Emission);
        Assert.Equal(0, mEngine.Tweens.ActiveCount);

        // Further frames show that a finished tween neither calls back again nor writes to the
        // material.
        mEngine.Run(30);
        Assert.Equal(1, done);
        Assert.Equal(start, m.Emission);
    }

    /// <summary>
    /// The final value depends on how many yoyo legs there are: two go out and back to the start,
    /// three end on the target. Restart begins every loop at the start value, so it ends on the
    /// target whatever the count.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, true)]
    [InlineData(3, LoopType.Yoyo, false)]
    [InlineData(2, LoopType.Restart, false)]
    [InlineData(1, LoopType.Restart, false)]
    public void KillWithCompletionJumpsToTheFinalValueAndRunsTheCallbackNow(int loops, LoopType type, bool endsAtStart)
    {
        var m = new Material(Color4.White) { Emission = Color4.Black };
        int done = 0;
        mEngine.Tweens.ColorTo(m, EMISSION, Color4.White, 0.1f).SetLoops(loops, type).OnComplete(() => done++);
        // Three frames are 0.05 s, halfway through the first loop, so the kill has to work out the
        // end of all loops and not just of the current one.
        mEngine.Run(3);

        // Kill returns how many tweens it stopped on the target.
        Assert.Equal(1, mEngine.Tweens.Kill(m, complete: true));
        Assert.Equal(1, done);
        Assert.Equal(endsAtStart ? Color4.Black : Color4.White, m.Emission);
        Assert.Equal(0, mEngine.Tweens.ActiveCount);

        mEngine.Run(60);
        Assert.Equal(1, done);
    }

    [Fact]
    public void KillWithoutCompletionStopsWhereItIsAndSkipsTheCallback()
    {
        var m = new Material(Color4.White) { Emission = Color4.Black };
        int done = 0;
        var tw = mEngine.Tweens.ColorTo(m, EMISSION, Color4.White, 0.5f).OnComplete(() => done++);
        mEngine.Run(6);
        var midway = m.Emission;

        tw.Kill();
        mEngine.Run(60);
        Assert.False(tw.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(midway, m.Emission);
        // Six frames are 0.1 s of 0.5 s, so a linear tween stands at 0.2. The range also pins the
        // default ease: a sine-out would already be near 0.31.
        Assert.InRange(midway.R, 0.15f, 0.25f);
    }

    [Fact]
    public void TimeScaleZeroFreezesTweens()
    {
        var m = new Material(Color4.White) { Emission = Color4.Black };
        int done = 0;
        mEngine.Tweens.ColorTo(m, EMISSION, Color4.White, 0.1f).OnComplete(() => done++);
        mEngine.Run(2);
        var before = m.Emission;

        // Tweens follow the scaled clock, so two seconds' worth of frames at scale 0 must not move
        // them.
        mEngine.Clock.Scale = 0;
        mEngine.Run(120);
        Assert.Equal(before, m.Emission);
        Assert.Equal(0, done);

        mEngine.Clock.Scale = 1;
        // Two of the tween's six frames ran before the freeze; ten more are plenty to finish it.
        mEngine.Run(10);
        Assert.Equal(1, done);
        Assert.Equal(Color4.White, m.Emission);
    }

    [Fact]
    public void PunchSwingsAroundTheStartScaleAndReturnsToItExactly()
    {
        var t = new SceneObject("label").Transform;
        var start = new Vector3(2f, 1.5f, 1f);
        t.LocalScale = start;
        int done = 0;
        mEngine.Tweens.PunchScale(t, new Vector3(0.5f), 0.3f, vibrato: 10, elasticity: 0).SetEase(Ease.SineOut)
            .OnComplete(() => done++);

        float largest = 0;
        // The punch lasts 0.3 s or 18 frames, and this loop stops one short of its end.
        for (int f = 0; f < 17; f++)
        {
            mEngine.Step(FRAME);
            var d = t.LocalScale - start;
            largest = MathF.Max(largest, d.X);
            // Elasticity 0: the back swings stop at the start scale.
            Assert.True(d.X >= 0 && d.Y >= 0 && d.Z >= 0, $"went below the start scale: {t.LocalScale}");
        }
        Assert.True(largest > 0.2f, $"hardly punched ({largest})");
        Assert.Equal(0, done);

        mEngine.Step(FRAME);
        Assert.Equal(1, done);
        // Exact equality holds only if the stored start scale is put back; summing offsets could
        // leave a rounding error.
        Assert.Equal(start, t.LocalScale);
    }

    [Fact]
    public void PunchWithElasticitySwingsBackPastTheStart()
    {
        var t = new SceneObject("label").Transform;
        mEngine.Tweens.PunchScale(t, new Vector3(0.5f), 0.3f, vibrato: 10, elasticity: 1);
        float smallest = 1;
        // All 18 frames run here, so the last check sees the finished punch back at scale one.
        for (int f = 0; f < 18; f++)
        {
            mEngine.Step(FRAME);
            smallest = MathF.Min(smallest, t.LocalScale.X);
        }
        Assert.True(smallest < 0.95f, $"never swung back ({smallest})");
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void ScaleYoyoGoesOutAndComesBack()
    {
        var t = new SceneObject("head").Transform;
        int done = 0;
        mEngine.Tweens.ScaleTo(t, new Vector3(1.5f), 0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);

        mEngine.Run(15); // 0.25 s: the far end
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        // Eight of the 15 return frames bring the scale to about 1.5 - 0.5 × 8/15 = 1.23.
        mEngine.Run(8);
        Assert.InRange(t.LocalScale.X, 1.1f, 1.4f);
        Assert.Equal(0, done);

        mEngine.Run(7); // 0.5 s
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndEndsOnTheStartRotation()
    {
        var t = new SceneObject("label").Transform;
        t.LocalRotation = Rotation.FromEuler(new Vector3(10f, 30f, 0f));
        var start = t.LocalRotation;
        mEngine.Tweens.ShakeRotation(t, 1f, strength: 90f, vibrato: 10, randomness: 90f, fadeOut: true);

        float widest = 0;
        // One second is 60 frames; the 60th is stepped on its own below to see the shake end.
        for (int f = 0; f < 59; f++)
        {
            mEngine.Step(FRAME);
            float angle = Rotation.Angle(start, t.LocalRotation);
            // The extra hundredth of a degree allows for rounding when the angle is computed.
            Assert.True(angle <= 90.01f, $"shook {angle} degrees");
            widest = MathF.Max(widest, angle);
        }
        Assert.True(widest > 30f, $"hardly shook ({widest})");

        mEngine.Step(FRAME);
        Assert.Equal(0, mEngine.Tweens.ActiveCount);
        Assert.Equal(start, t.LocalRotation);
    }

    [Fact]
    public void ShakeIsReproducibleWithTheSameSeed()
    {
        // Builds a new engine and transform per call, so runs differ by seed and frame count
        // alone.
        Quaternion RotationAfter(int seed, int frames)
        {
            var e = new Engine(seed);
            var t = new SceneObject("label").Transform;
            e.Tweens.ShakeRotation(t, 1f);
            e.Run(frames);
            return t.LocalRotation;
        }

        Assert.Equal(RotationAfter(3, 20), RotationAfter(3, 20));
        Assert.NotEqual(RotationAfter(3, 20), RotationAfter(4, 20));
    }

    [Fact]
    public void ShakeLeavesTheSimulationsDrawsAlone()
    {
        var e = new Engine(5);
        // A shake must take its random numbers from elsewhere; drawing from this generator would
        // let a visual effect change the sequence the simulation gets.
        var before = ((SeededRandom)e.Random).State;
        e.Tweens.ShakeRotation(new SceneObject("label").Transform, 1f);
        e.Run(20);
        Assert.Equal(before, ((SeededRandom)e.Random).State);
    }

    [Fact]
    public void CompletionMayRestartATweenOnTheSameTargetDuringAKill()
    {
        var m = new Material(Color4.White) { Emission = Color4.Black };
        int first = 0, second = 0;
        // The hurt pattern: a completing kill whose callback leads to a new flash on the same material.
        HurtFlash(m, () =>
        {
            first++;
            // The tween being completed no longer counts as active inside its own callback, so
            // this kill finds nothing. Otherwise it would complete the same tween again and
            // re-enter the callback.
            Assert.Equal(0, mEngine.Tweens.Kill(m, complete: true));
            HurtFlash(m, () => second++);
        });
        mEngine.Run(3);

        // The outer kill counts the old flash alone; the one begun in the callback survives it and
        // is still active afterwards.
        Assert.Equal(1, mEngine.Tweens.Kill(m, complete: true));
        Assert.Equal(1, first);
        Assert.Equal(1, mEngine.Tweens.ActiveCount);

        // Twelve frames are the full 0.2 s of the second flash.
        mEngine.Run(12);
        Assert.Equal(1, second);
        Assert.Equal(0, mEngine.Tweens.ActiveCount);
    }

    [Fact]
    public void CompletionMayKillOtherTweensDuringTheStep()
    {
        var a = new Material(Color4.White) { Emission = Color4.Black };
        var b = new Material(Color4.White) { Emission = Color4.Black };
        int bDone = 0;
        // This fires after three frames, in the middle of a step, and removes two tweens from the
        // set being stepped. Kill without a property stops both the emission and the colour tween
        // on b, and by default does not complete them.
        mEngine.Tweens.ColorTo(a, EMISSION, Color4.White, 0.05f).OnComplete(() => mEngine.Tweens.Kill(b));
        var tb = mEngine.Tweens.ColorTo(b, EMISSION, Color4.White, 1f).OnComplete(() => bDone++);
        var tc = mEngine.Tweens.ColorTo(b, Material.COLOR_PROPERTY, Color4.Black, 1f);

        mEngine.Run(4);
        Assert.False(tb.IsActive);
        Assert.False(tc.IsActive);
        Assert.Equal(0, bDone);
        Assert.Equal(0, mEngine.Tweens.ActiveCount);
    }

    [Fact]
    public void TweensOnADestroyedObjectStopWithoutCompleting()
    {
        var obj = new SceneObject("segment");
        int done = 0;
        mEngine.Tweens.ScaleTo(obj.Transform, new Vector3(2f), 0.5f).OnComplete(() => done++);
        // Two of the tween's 30 frames have run, so it is midway when its target is destroyed.
        mEngine.Run(2);
        mEngine.Destroy(obj);
        mEngine.Run(60);
        Assert.Equal(0, done);
        Assert.Equal(0, mEngine.Tweens.ActiveCount);
    }

    [Fact]
    public void SteadyFlashingAllocatesNothing()
    {
        var m = new Material(Color4.White) { Emission = Color4.Black };
        var t = new SceneObject("x").Transform;
        int done = 0;
        // Created once outside Cycle, because a new delegate per cycle would itself count as an
        // allocation.
        Action onDone = () => done++;
        void Cycle()
        {
            mEngine.Tweens.Kill(m, complete: true);
            HurtFlash(m, onDone);
            mEngine.Tweens.Kill(t, complete: true);
            mEngine.Tweens.PunchScale(t, new Vector3(0.5f), 0.3f, 10, 0).SetEase(Ease.SineOut);
            mEngine.Tweens.ShakeRotation(t, 1f);
            // Steps the tweens directly and not the whole engine, so nothing else is measured.
            // Five frames leave the 12-frame flash unfinished, so the next cycle's completing kill
            // has something to stop.
            for (int f = 0; f < 5; f++) mEngine.Tweens.Step(FRAME);
        }

        // Warm-up cycles let pools and lists grow to their working size before counting starts.
        // The counter is per thread, so tests running in parallel do not disturb it.
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(done > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void BadLoopCountsAreRefused(int loops)
    {
        var m = new Material(Color4.White);
        var tw = mEngine.Tweens.ColorTo(m, EMISSION, Color4.White, 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.SetLoops(loops));
    }

    [Fact]
    public void NegativeDurationIsRefused()
    {
        var m = new Material(Color4.White);
        Assert.Throws<ArgumentOutOfRangeException>(() => mEngine.Tweens.ColorTo(m, EMISSION, Color4.White, -1f));
    }

    [Fact]
    public void StaticFacadeUsesTheCurrentEngine()
    {
        var m = new Material(Color4.White) { Emission = Color4.Black };
        // No engine is passed; the tween turning up in mEngine shows that building the engine was
        // enough to make it the current one.
        CoilArena.Host.Tweening.Tweens.ColorTo(m, EMISSION, Color4.White, 0.1f);
        Assert.Equal(1, mEngine.Tweens.ActiveCount);
        Assert.Equal(1, CoilArena.Host.Tweening.Tweens.Kill(m, complete: true));
        Assert.Equal(Color4.White, m.Emission);
    }
}
