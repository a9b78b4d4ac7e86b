/*
 * Checks that a file sink writes each line with the time of Log.Clock, its level and its message,
 * using a fake clock and putting the shared log state back afterwards.
 */
using Microsoft.Extensions.Time.Testing;

namespace CoilArena.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void Lines_are_stamped_by_the_logs_clock()
    {
        using var folder = new TempFolder("coilarena-log-");
        // This clock moves only through Advance: 61 seconds after 09:10:11.012 is 09:11:12.012.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 7, 8, 9, 10, 11, 12, TimeSpan.Zero));
        var before = Log.Clock;
        var file = new FileLogSink(folder.File("game.log"));
        Log.Clock = clock;
        Log.AddSink(file);
        try
        {
            Log.Warning("stamp probe one");
            clock.Advance(TimeSpan.FromSeconds(61));
            Log.Error("stamp probe two");
        }
        finally
        {
            // Log is static, so sink and clock are restored even when logging throws.
            Log.RemoveSink(file);
            Log.Clock = before;
            file.Dispose();
        }
        // Other tests may log meanwhile; only the probes are ours.
        var lines = Array.FindAll(File.ReadAllLines(folder.File("game.log")), l => l.Contains("stamp probe", StringComparison.Ordinal));
        Assert.Equal(new[] { "2026-07-08T09:10:11.012Z WARN stamp probe one", "2026-07-08T09:11:12.012Z ERROR stamp probe two" }, lines);
    }
}
