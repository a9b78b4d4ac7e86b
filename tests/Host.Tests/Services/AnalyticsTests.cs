/*
 * Checks the JSON-lines event file: its exact line format, its clock, its behaviour under parallel
 * writers and its appending to an existing file. Events go in either through HostServices, which
 * routes analytics and attribution to one file, or straight into JsonlAnalyticsService. Each test
 * closes the writer by leaving its using block before it reads the lines back. The files live in a
 * temporary folder that is removed when the test class is disposed.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;

namespace CoilArena.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder mTemp = new("coilarena-analytics-");

    public void Dispose() => mTemp.Dispose();

    private string[] Lines(string path) => File.ReadAllLines(path);

    [Fact]
    public void Events_and_attribution_are_appended_as_one_json_object_per_line_with_parameters_in_order()
    {
        // The "sub" folder is not created here, so the service has to make it before it can write.
        var path = Path.Combine(mTemp.Path, "sub", "analytics.jsonl");
        using (var services = new HostServices())
        {
            services.UseEventFile(path);
            services.Analytics.LogEvent("FullAds_Load");
            services.Analytics.LogEvent("level_win", new[]
            {
                AnalyticsParameter.FromText("level", "7"),
                AnalyticsParameter.FromInt("score", 7),
                AnalyticsParameter.FromDouble("ratio", 0.5f),
                AnalyticsParameter.FromText("quest_type", "say \"hi\" <ok>"),
            });
            services.Attribution.TrackEvent("Level_3_Win");
            // Five events are sent but four lines are expected: the one logged while collection is
            // off is discarded, not held back until collection is on again.
            services.Analytics.SetCollectionEnabled(false);
            services.Analytics.LogEvent("dropped");
            services.Analytics.SetCollectionEnabled(true);
            services.Analytics.LogEvent("nan", new[] { AnalyticsParameter.FromDouble("x", double.NaN) });
        }

        var lines = Lines(path);
        Assert.Equal(4, lines.Length);
        Assert.Matches(new Regex("^\\{\"time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\",\"kind\":\"analytics\",\"name\":\"FullAds_Load\",\"params\":\\[\\]\\}$"), lines[0]);
        // Only the end of the line is compared, because the time at its start is the real one.
        // 0.5f widens to exactly 0.5, quotes are escaped, and the angle brackets stay as they are.
        Assert.EndsWith(
            "\"kind\":\"analytics\",\"name\":\"level_win\",\"params\":[" +
            "{\"name\":\"level\",\"type\":\"text\",\"value\":\"7\"}," +
            "{\"name\":\"score\",\"type\":\"int\",\"value\":7}," +
            "{\"name\":\"ratio\",\"type\":\"double\",\"value\":0.5}," +
            "{\"name\":\"quest_type\",\"type\":\"text\",\"value\":\"say \\\"hi\\\" <ok>\"}]}",
            lines[1]);
        Assert.EndsWith("\"kind\":\"attribution\",\"name\":\"Level_3_Win\",\"params\":[]}", lines[2]);
        // JSON has no number for NaN, so the value is expected as the text "NaN" and the line must
        // still parse.
        using var nan = JsonDocument.Parse(lines[3]);
        Assert.Equal("NaN", nan.RootElement.GetProperty("params")[0].GetProperty("value").GetString());
    }

    [Fact]
    public void Each_line_carries_the_time_of_its_clock_in_milliseconds()
    {
        var path = Path.Combine(mTemp.Path, "timed.jsonl");
        // The clock is two hours ahead of UTC, so 05:06:07.891 must be written as 03:06:07.891Z.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 891, TimeSpan.FromHours(2)));
        using (var file = new JsonlAnalyticsService(path, clock))
        {
            file.LogEvent("first");
            // 7.891 s plus 1.5004 s is 9.3914 s, which is written with three decimals as 09.391.
            clock.Advance(TimeSpan.FromMilliseconds(1500.4));
            file.TrackEvent("second");
        }
        var lines = Lines(path);
        Assert.StartsWith("{\"time\":\"2026-03-04T03:06:07.891Z\",", lines[0]);
        Assert.StartsWith("{\"time\":\"2026-03-04T03:06:09.391Z\",", lines[1]);
    }

    [Fact]
    public void Lines_from_many_threads_never_interleave()
    {
        var path = Path.Combine(mTemp.Path, "analytics.jsonl");
        using (var file = new JsonlAnalyticsService(path))
        {
            var p = new[] { AnalyticsParameter.FromText("text", new string('x', 300)) };
            Parallel.For(0, 8, t =>
            {
                // Eight workers share one service and write 100 lines each, which gives the 800
                // expected below. The 300-character text makes the lines long, so a torn write is
                // more likely to show.
                for (int i = 0; i < 100; i++) file.LogEvent($"e{t}", p);
            });
        }
        var lines = Lines(path);
        Assert.Equal(800, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            // Two mixed lines would break the parse or change the text's length, even if the line
            // count came out right.
            Assert.Equal(300, doc.RootElement.GetProperty("params")[0].GetProperty("value").GetString()!.Length);
        }
    }

    [Fact]
    public void An_existing_file_is_appended_to()
    {
        var path = Path.Combine(mTemp.Path, "analytics.jsonl");
        // The first service is disposed before the second opens the same path, so a second line
        // proves that opening does not empty the file.
        using (var a = new JsonlAnalyticsService(path)) a.LogEvent("first");
        using (var b = new JsonlAnalyticsService(path)) b.TrackEvent("second");
        Assert.Equal(2, Lines(path).Length);
    }
}
