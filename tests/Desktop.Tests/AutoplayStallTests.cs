/*
 * Runs a seeded headless match with a bot whose GiveUpAfter is set to 1, and checks that the host
 * counts exactly one loss and that the log shows the give-up going through its game event.
 */
namespace CoilArena.Tests;

public sealed class AutoplayStallTests : IDisposable
{
    private readonly TempFolder mTemp = new("coilarena-stall-");

    public void Dispose() => mTemp.Dispose();

    /// <summary>A match that makes no progress is given up through the pause popup, so a headless run always ends.</summary>
    [Fact]
    public void A_match_without_a_kill_for_the_stall_limit_is_given_up()
    {
        using var log = new LogCapture();
        using var host = GameHost.Start(Options.Parse(new[] { "--headless", "--autoplay", "--seed", "3", "--data-dir", mTemp.Path }));
        host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
        var bot = new AutoplayBot(host) { GiveUpAfter = 1f };
        // The cap of 20,000 frames turns a bot that never gives up into a failed assert below
        // instead of an endless loop.
        for (int frame = 0; frame < 20_000 && host.Matches == 0; frame++)
        {
            bot.Update(HeadlessRun.FRAME);
            host.Step(HeadlessRun.FRAME);
        }
        Assert.Equal(1, host.Losses);
        Assert.True(log.Contains("giving the match up"));
        Assert.True(log.Contains("Received the 'give_up' game event."));
    }
}
