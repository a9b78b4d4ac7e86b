namespace CoilArena.Tests.Perf;

public class FrameAllocationTests
{
    /// <summary>
    /// Steady play allocates nothing per frame: pools are warm, hot paths use no LINQ, closures, boxing or
    /// per-frame lists. What is left are events, not frames: a working list reaching a new high-water mark (the
    /// physics contacts doubling once is 32 KB) and the analytics of a completed quest; the fixed seed makes the
    /// run exact, about 34 KB in these 3000 frames. The bound, 64 KB, is broken by a single allocation of the
    /// smallest object (24 bytes) in every frame (72 KB), let alone one in a loop over the components.
    /// </summary>
    [Fact]
    public void A_full_zone_in_steady_play_allocates_nothing_per_frame()
    {
        var zone = new FullZone();
        zone.Run(1200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        zone.Run(3000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Player.STATE.MOVE, zone.Player.State);
        Assert.Equal(FullZone.PLAYER_SEGMENTS, zone.Player.Bodies.Count);
        Assert.All(zone.Enemies, e => Assert.False(e.IsDead()));
        Assert.True(allocated <= 64 * 1024, $"{allocated} bytes allocated in 3000 steady frames");
    }
}
