/*
 * Exercises AppendFile, and the log and analytics writers, when a file is torn, blocked by a
 * folder or on a full disk. A failed write returns false, loses its line and is reported once, and
 * the file is tried again only after a delay. That delay runs on a fake clock which the tests move
 * by hand. Reports from AppendFile gather in mFaults, and each test works in its own temporary
 * folder.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;

namespace CoilArena.Tests.Core;

public sealed class AppendFileTests : IDisposable
{
    private readonly TempFolder mTemp = new("coilarena-append-");
    /// <summary>
    /// This clock stands still until Advance is called, so no retry can come due by itself.
    /// </summary>
    private readonly FakeTimeProvider mTime = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private readonly List<string> mFaults = new();

    public void Dispose() => mTemp.Dispose();

    private AppendFile Open(string path) => new(path, mFaults.Add, mTime) { RetryAfter = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// The torn text is kept and closed with a line break, so it cannot spoil the next line. A file
    /// that is empty or already ends in a break gets none.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}\n{\"torn\":", "{\"a\":1}\n{\"torn\":\nnext\n")]
    [InlineData("{\"a\":1}\n", "{\"a\":1}\nnext\n")]
    [InlineData("", "next\n")]
    public void A_torn_last_line_gets_a_line_break_before_the_next(string before, string after)
    {
        string path = Path.Combine(mTemp.Path, "f.jsonl");
        File.WriteAllText(path, before);
        using (var f = Open(path)) Assert.True(f.WriteLine("next"));
        Assert.Equal(after, File.ReadAllText(path));
        Assert.Empty(mFaults);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_reported_once_and_the_file_is_written_once_it_can_be()
    {
        string path = Path.Combine(mTemp.Path, "game.log");
        // A folder of the same name makes the file impossible to open.
        Directory.CreateDirectory(path);
        using var f = Open(path);
        for (int i = 0; i < 50; i++) Assert.False(f.WriteLine($"lost {i}"));
        Assert.Single(mFaults);
        Assert.Contains("cannot be written", mFaults[0]);
        Assert.DoesNotContain("\n", mFaults[0]);

        Directory.Delete(path);
        // The way is free now, but the clock has not moved, so no new attempt is made. Advancing
        // 11 seconds passes the delay of 10.
        Assert.False(f.WriteLine("too early: the retry waits"));
        mTime.Advance(TimeSpan.FromSeconds(11));
        Assert.True(f.WriteLine("back"));
        Assert.True(f.WriteLine("again"));
        // Lines refused earlier are gone, not queued: only those written after the recovery
        // appear.
        Assert.Equal("back\nagain\n", File.ReadAllText(path));
        Assert.Equal(2, mFaults.Count);
        Assert.Contains("written again", mFaults[1]);
    }

    [Fact]
    public void A_full_disk_drops_lines_with_one_report_and_nothing_is_left_to_fail_at_the_close()
    {
        if (!File.Exists("/dev/full")) return;   // Linux: every write there fails with "no space left"
        string path = Path.Combine(mTemp.Path, "full.log");
        File.CreateSymbolicLink(path, "/dev/full");
        var f = Open(path);
        // A line this short would fit in a buffer, so false on the very first call means that each
        // line is pushed to the disk at once.
        for (int i = 0; i < 200; i++) Assert.False(f.WriteLine(new string('x', 100)));
        Assert.Single(mFaults);
        // Text left in a buffer would be written here and throw, which would fail the test.
        f.Dispose();
    }

    [Fact]
    public void The_log_and_analytics_survive_a_folder_in_place_of_their_files()
    {
        string logPath = Path.Combine(mTemp.Path, "game.log");
        string eventsPath = Path.Combine(mTemp.Path, "analytics.jsonl");
        Directory.CreateDirectory(logPath);
        Directory.CreateDirectory(eventsPath);
        using var memory = new LogCapture();
        var err = new StringWriter();
        var oldErr = Console.Error;
        // The log file's own fault is expected on the error stream, while the analytics fault goes
        // to the log. The stream is process-wide, so the finally block puts it back.
        Console.SetError(err);
        try
        {
            using (var log = new FileLogSink(logPath, mTime))
            {
                Log.AddSink(log);
                try
                {
                    for (int i = 0; i < 20; i++) Log.Warning($"line {i}");
                }
                finally
                {
                    // The sink is taken out before the using block disposes it, so no message
                    // reaches a closed file.
                    Log.RemoveSink(log);
                }
            }
            using (var events = new JsonlAnalyticsService(eventsPath, mTime))
            {
                for (int i = 0; i < 20; i++) events.LogEvent("level_win");
                Directory.Delete(eventsPath);
                File.WriteAllText(eventsPath, "{\"torn\":");
                // Advancing by exactly the delay is enough to make the next event try again.
                mTime.Advance(AppendFile.DefaultRetryAfter);
                events.LogEvent("after");
            }
        }
        finally
        {
            Console.SetError(oldErr);
        }
        Assert.Single(err.ToString().Split('\n'), l => l.Contains("game.log cannot be written", StringComparison.Ordinal));
        Assert.Single(memory.Lines, l => l.Message.Contains("analytics.jsonl cannot be written", StringComparison.Ordinal));
        var lines = File.ReadAllLines(eventsPath);
        // The 20 earlier events are lost. What remains is the torn text and, on its own line, the
        // event logged after the retry.
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("after", doc.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Every_log_message_is_one_line()
    {
        using var memory = new LogCapture();
        Log.Warning("first\r\nsecond\nthird");
        // Really thrown, not just created, so that it carries a stack trace naming this method.
        try { throw new InvalidOperationException("broken\nin two"); }
        catch (InvalidOperationException e) { Log.Exception(e, "Frame step"); }
        Assert.Contains(memory.Lines, l => l.Message == "first second third");
        var ex = Assert.Single(memory.Lines, l => l.Message.StartsWith("Frame step", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Contains("InvalidOperationException: broken in two", ex.Message);
        Assert.Contains(nameof(Every_log_message_is_one_line), ex.Message);   // where it was thrown
    }
}
