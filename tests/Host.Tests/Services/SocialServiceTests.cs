/*
 * Checks that initialising the offline social service twice leaves it initialised and logs its
 * Info line once, as caught by a LogCapture opened beforehand.
 */
namespace CoilArena.Tests.Services;

public class SocialServiceTests
{
    [Fact]
    public void Initialisation_logs_one_line_however_often_it_is_asked()
    {
        using var sink = new LogCapture();
        var social = new OfflineSocialService();
        social.Initialize();
        social.Initialize();
        Assert.True(social.IsInitialized);
        Assert.Single(sink.Lines, l => l.Message == "Social service initialised (offline)." && l.Level == LogLevel.Info);
    }
}
