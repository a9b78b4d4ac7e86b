namespace CoilArena.Tests;

/// <summary>
/// Allocations in real play: the bot plays the first match of seed 1 headless, and every frame of a long stretch of
/// it is weighed, the bot's part and the game's part apart. The seed and the fixed frame time make the run exact.
/// </summary>
public sealed class PlayAllocationTests : IDisposable
{
    private readonly string mDir = Directory.CreateTempSubdirectory("coilarena-alloc-").FullName;

    public void Dispose() => Directory.Delete(mDir, recursive: true);

    /// <summary>
    /// The bot plans and steers without allocating at all. The game's pools are built ahead, so snakes appearing and
    /// dying, pickups dropped and segments grown build nothing. What is left is small and rare: costs paid once, when
    /// something first happens (the list of a tag first used, a tuning table made on first use), a revive video (its
    /// popup and the ad) and a quest's end, 3 to 7 frames of the 3000 here, none over 2 KB. A zone filled or one enemy
    /// built in play (6 KB and more) fails the largest-frame bound, an allocation every few frames the count. With head videos the bot gets a gun head and plans on its grid; without,
    /// it plays the claw head by attraction and repulsion.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void A_stretch_of_a_real_match_allocates_nothing_per_frame(int headVideos)
    {
        const int SETTLE = 300, STRETCH = 3000;
        using var host = GameHost.Start(Options.Parse(new[] { "--headless", "--autoplay", "--seed", "1", "--data-dir", mDir }));
        host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
        var bot = new AutoplayBot(host) { HeadVideosPerMatch = headVideos };
        var services = new HeadlessRun.ServiceWait();
        int matchFrames = 0, botFrames = 0, gameFrames = 0, gunFrames = 0;
        long botBytes = 0, gameLargest = 0;
        for (int frame = 0; frame < 40_000 && matchFrames < SETTLE + STRETCH && host.Matches == 0; frame++)
        {
            services.Await(GameScenes.LastMain?.Init);
            bool measured = host.Flow?.CurrentView?.Name == "Ingame" && ++matchFrames > SETTLE;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            bot.Update(HeadlessRun.FRAME);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            host.Step(HeadlessRun.FRAME);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            if (!measured) continue;
            if (host.Match!.Player.Head.CurrentStyle == Defines.HeadStyle.GUN) gunFrames++;
            botBytes += a1 - a0;
            if (a1 > a0) botFrames++;
            if (a2 > a1) gameFrames++;
            gameLargest = Math.Max(gameLargest, a2 - a1);
        }

        Assert.Equal(SETTLE + STRETCH, matchFrames);
        // Each case weighs its brain over hundreds of frames (without videos a gun head is picked up after a while).
        Assert.True((headVideos > 0 ? gunFrames : STRETCH - gunFrames) >= 500, $"a gun head in {gunFrames} of {STRETCH} frames");
        Assert.True(botFrames == 0, $"the bot allocated {botBytes} bytes in {botFrames} of {STRETCH} frames");
        Assert.True(gameFrames <= 10, $"the game allocated in {gameFrames} of {STRETCH} frames");
        Assert.True(gameLargest <= 4096, $"the game allocated {gameLargest} bytes in one frame");
    }
}
