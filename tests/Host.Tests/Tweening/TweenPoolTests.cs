using System.Runtime.CompilerServices;

namespace CoilArena.Tests.Tweening;

public class TweenPoolTests
{
    /// <summary>A finished tween waits in the pool for reuse; what it drove (and all that hangs on it) must not wait with it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_tween_lets_go_of_its_target(bool killed)
    {
        var engine = new Engine(seed: 1);
        var (material, callback) = Start(engine, killed);
        engine.Run(30);
        Assert.Equal(0, engine.Tweens.ActiveCount);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(material.TryGetTarget(out _));
        Assert.False(callback.TryGetTarget(out _));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<Material>, WeakReference<object>) Start(Engine engine, bool kill)
    {
        var m = new Material(Color4.White);
        var owner = new object();
        var tw = engine.Tweens.ColorTo(m, Material.EMISSION_PROPERTY, Color4.White, 0.1f).OnComplete(() => GC.KeepAlive(owner));
        if (kill) tw.Kill();
        return (new WeakReference<Material>(m), new WeakReference<object>(owner));
    }
}
