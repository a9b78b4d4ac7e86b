/*
 * Runs the game headless on a temporary data folder and judges it by what it leaves behind:
 * game.log, analytics.jsonl and the summary printed last. Two tests step a GameHost themselves,
 * frame by frame, while the interstitial test goes through HeadlessRun.Run with the console
 * captured. Files are read once the host or run has ended, and ClearDataDir empties the way for
 * the next run as well as cleaning up at the end.
 */
using System.Diagnostics;
using System.Text.Json;

namespace CoilArena.Tests;

/// <summary>The game as the desktop runs it: the data folder's files after a headless boot or a command-line run.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only a unique path; the folder is not created here, which is why ClearDataDir accepts that
    /// it may be missing.
    /// </summary>
    private readonly string mDir = Path.Combine(Path.GetTempPath(), "coilarena-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => ClearDataDir();

    private void ClearDataDir()
    {
        if (!Directory.Exists(mDir)) return;
        try { Directory.Delete(mDir, recursive: true); }
        catch (IOException) { /* a leftover temp folder harms nothing */ }
    }

    /// <summary>
    /// Read afresh from disk at each use, so a test that searches it repeatedly keeps a local copy.
    /// </summary>
    private string GameLog => File.ReadAllText(Path.Combine(mDir, "game.log"));
    private List<AnalyticsLine> Analytics => AnalyticsLine.Read(Path.Combine(mDir, "analytics.jsonl"));

    /// <summary>
    /// The stored stage counts from 0 and the map names from 1: stage 1 loads Map002, and a folder
    /// without a profile starts at Map001.
    /// </summary>
    [Theory]
    [InlineData(null, "Map001")]
    [InlineData(1, "Map002")]
    public void Offline_boot_logs_the_fetch_outcome_and_loads_the_stage_map(int? stage, string map)
    {
        // Has to be on disk before the host starts, since the boot picks its map from it.
        if (stage is int s) StoredProfile.Write(mDir, new Profiles { Stage = s });
        string? loadedMap = null;
        using (var host = GameHost.Start(Options.Parse(new[] { "--headless", "--data-dir", mDir })))
        {
            host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
            var events = new List<string>();
            var wall = Stopwatch.StartNew();
            UiFlow? watched = null;
            var services = new HeadlessRun.ServiceWait();
            // Bounded by real time, not frames. On a timeout the list of events is incomplete and
            // the comparison after the loop fails.
            while (!events.Contains("loading_completed") && wall.Elapsed.TotalSeconds < 20)
            {
                services.Await(GameScenes.LastMain?.Init);
                host.Step(HeadlessRun.FRAME);
                if (host.Flow != null && host.Flow != watched)
                {
                    watched = host.Flow;
                    watched.AddListener(m => events.Add(m.EventName ?? ""));
                }
            }
            // Compares the whole sequence, so a repeated or extra event fails as well as a missing
            // one.
            Assert.Equal(new[] { "init_completed", "loading_completed" }, events);
            // Taken while the host is alive; the assertion comes after it has been disposed.
            loadedMap = GameMgr.Instance.CurrentMap?.SceneObject.Scene.Name;
            host.Quit();
        }
        Assert.Equal(map, loadedMap);
        var log = GameLog;
        int init = log.IndexOf("Received the 'init_completed' game event.", StringComparison.Ordinal);
        int loaded = log.IndexOf("Received the 'loading_completed' game event.", StringComparison.Ordinal);
        // Also covers a missing second line: IndexOf then gives -1, which cannot exceed an init of
        // 0 or more.
        Assert.True(init >= 0 && loaded > init);
        Assert.Contains(" INFO Fetch encountered an error.\n", log);
        Assert.Contains(" INFO Fetch failed for unknown reason\n", log);
    }

    /// <summary>
    /// Runs the command line inside the test process and returns two numbers from its JSON summary,
    /// which must be the last line printed.
    /// </summary>
    private (long Frames, int Matches) RunCommandLine(params string[] args)
    {
        var output = new StringWriter();
        var stdout = Console.Out;
        // Console.Out is shared by the whole process, so the finally puts it back even when the
        // run throws.
        Console.SetOut(output);
        int code;
        try { code = HeadlessRun.Run(Options.Parse(args)); }
        finally { Console.SetOut(stdout); }
        Assert.Equal(0, code);
        var lines = output.ToString().Trim().Split('\n');
        using var summary = JsonDocument.Parse(lines[^1]);
        return (summary.RootElement.GetProperty("frames").GetInt64(), summary.RootElement.GetProperty("matches").GetInt32());
    }

    /// <summary>
    /// Cuts the analytics into matches (each map's first quest starts one) and says, for each load between two
    /// matches, whether the match before it was lost and whether an interstitial was asked for at that load.
    /// </summary>
    private static List<(bool Lost, bool Requested)> Loads(List<AnalyticsLine> lines)
    {
        var loads = new List<(bool, bool)>();
        bool seenMatch = false, lost = false, requested = false;
        foreach (var l in lines)
        {
            // A first quest closes the previous match's entry. For example, quest 1 started,
            // level_failed, FullAds_Show, quest 1 started gives one entry, (true, true). The first
            // match has nothing before it to close.
            if (l.Name == "level_started" && l.Params[0].Value == "1")
            {
                if (seenMatch) loads.Add((lost, requested));
                seenMatch = true;
                lost = requested = false;
            }
            else if (l.Name is "level_failed") lost = true;
            else if (l.Name is "level_started" or "level_win") lost = false;
            else if (l.Name == "FullAds_Show")
            {
                Assert.True(lost, "an interstitial is asked for only after a lost match");
                requested = true;
            }
        }
        // The last match is not in the list, because no load follows it: three matches give two
        // entries.
        return loads;
    }

    /// <summary>
    /// Without fill the pacing timer is never restarted, so with a short delay its one run-out serves the first load
    /// after a lost match, and with a long one nothing is asked for. The delay changes nothing else: the same seed
    /// replays the same matches.
    /// </summary>
    [Fact]
    public void Command_line_runs_ask_for_an_interstitial_after_a_lost_match_only_once_the_delay_ran_out()
    {
        var runs = new List<(long Frames, List<AnalyticsLine> Lines)>();
        foreach (float delay in new[] { 0.5f, 100000f })
        {
            using var server = HttpTestServer.WithDelay(delay);
            // Both runs must start from the same empty folder, or the second would continue from
            // the first one's profile.
            ClearDataDir();
            var (frames, matches) = RunCommandLine("--headless", "--autoplay", "--ads", "none", "--matches", "3", "--seed", "6",
                "--data-dir", mDir, "--remote-config", server.Url(), "--frames", "300000");
            Assert.Equal(3, matches);
            Assert.Contains("Fetch completed successfully!", GameLog);
            // Analytics is read now because the next round deletes the folder.
            runs.Add((frames, Analytics));
        }

        var shortDelay = Loads(runs[0].Lines);
        Assert.Equal(2, shortDelay.Count);   // the run ends with its third match, before another load
        int firstLostLoad = shortDelay.FindIndex(l => l.Lost);
        Assert.True(firstLostLoad >= 0, "the seed loses a match before the last");
        // Only the first load after a loss may ask: if that is load 0, load 1 must show no request
        // even when it too follows a loss.
        for (int i = 0; i < shortDelay.Count; i++) Assert.Equal(i == firstLostLoad, shortDelay[i].Requested);
        // Counts over the raw lines, so it also sees a request after the last load, which Loads
        // leaves out.
        Assert.Single(runs[0].Lines, l => l.Name == "FullAds_Show");
        Assert.DoesNotContain(runs[1].Lines, l => l.Name == "FullAds_Show");

        Assert.Equal(runs[0].Frames, runs[1].Frames);
        // Drops the FullAds_ events, the one permitted difference between the delays; all other
        // lines must match in text and order.
        static List<string> Play(List<AnalyticsLine> lines) =>
            lines.FindAll(l => !l.Name.StartsWith("FullAds_", StringComparison.Ordinal)).ConvertAll(l => l.ToString());
        Assert.Equal(Play(runs[0].Lines), Play(runs[1].Lines));
    }

    [Fact]
    public void Bot_gives_a_match_without_progress_up_from_the_pause_popup()
    {
        using (var host = GameHost.Start(Options.Parse(new[] { "--headless", "--autoplay", "--ads", "none", "--seed", "6", "--data-dir", mDir })))
        {
            host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
            var bot = new CoilArena.Autoplay.AutoplayBot(host) { GiveUpAfter = 1f };
            var services = new HeadlessRun.ServiceWait();
            // If the bot never gives up, the loop ends after 3000 frames with no loss counted and
            // the assertion fails.
            for (int f = 0; f < 3000 && host.Matches == 0; f++)
            {
                services.Await(GameScenes.LastMain?.Init);
                bot.Update(HeadlessRun.FRAME);
                host.Step(HeadlessRun.FRAME);
            }
            Assert.Equal(1, host.Losses);
        }
        // A loss alone could be an ordinary defeat; this line shows that it came from the popup's
        // give-up button.
        Assert.Contains("'give_up' [ButtonPauseGiveUp]", GameLog);
    }
}
