/*
 * Records runs of the game, replays them headless and checks that the replay ends in the same
 * world fingerprint, or says where it departs. RecordingsFixture makes two recordings once, and
 * ReplayTests reads them or derives altered and damaged files from them, partly through
 * RecordingCopy. WindowedReplayTests makes its own recording from a game in a real window. Exit
 * codes carry the verdict: 0 for a match, 4 for a difference, 2 for a recording that is refused.
 */
using System.Diagnostics;
using System.Text.Json;

namespace CoilArena.Tests;

/// <summary>Recordings made by the game itself, shared by the replay tests: a two-match headless run and a short one.</summary>
public sealed class RecordingsFixture : IDisposable
{
    /// <summary>
    /// The GUID gives each fixture its own folder, so test runs side by side do not meet in the
    /// same files.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "coilarena-replay-" + Guid.NewGuid().ToString("N"));
    public string TwoMatches => Path.Combine(Dir, "two-matches.coilrec");
    public string Short => Path.Combine(Dir, "short.coilrec");
    /// <summary>
    /// Kept so that a test can compare the live run's summary with the replay's.
    /// </summary>
    public Run TwoMatchesRun { get; }

    /// <summary>
    /// A failed assertion here throws from the constructor, and xUnit then fails every test that
    /// uses the fixture. Both runs share the "live" data folder, so their order is part of the
    /// setup.
    /// </summary>
    public RecordingsFixture()
    {
        Directory.CreateDirectory(Dir);
        TwoMatchesRun = Run.Of("--headless", "--autoplay", "--matches", "2", "--seed", "4", "--data-dir", Data("live"), "--record", TwoMatches);
        Assert.Equal(0, TwoMatchesRun.Exit);
        Assert.Equal(0, Run.Of("--headless", "--frames", "300", "--seed", "2", "--data-dir", Data("live"), "--record", Short).Exit);
    }

    /// <summary>
    /// Builds the path only; a test that puts files there before a run must create the folder
    /// itself.
    /// </summary>
    public string Data(string name) => Path.Combine(Dir, name);

    public void Dispose()
    {
        // A file still held open must not turn passed tests into a cleanup failure, so the folder
        // may stay behind.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// xUnit makes a new instance of this class per test but shares one fixture, so tests must leave
/// its recordings untouched and write their variants to other paths.
/// </summary>
public sealed class ReplayTests(RecordingsFixture fx) : IClassFixture<RecordingsFixture>
{
    [Fact]
    public void A_headless_two_match_run_replays_to_the_same_fingerprint()
    {
        var recording = GameHost.ReadRecording(fx.TwoMatches);
        // The replay's data folder holds a profile further on: the replay plays on the recorded one and leaves this as it is.
        var data = fx.Data("replay-with-profile");
        Directory.CreateDirectory(data);
        string stored = JsonUtil.ToJson(new Profiles { Stage = 2, Coin = 500 }, GameJsonContext.Shared);
        // The block closes the store before the replay opens the same database file.
        using (var store = SqliteKeyValueStore.Open(Path.Combine(data, SqliteKeyValueStore.FILE_NAME)))
            store.SetString(ProfileMgr.KEY_PROFILES, stored);

        var replay = Run.Of("--headless", "--replay", fx.TwoMatches, "--data-dir", data);

        Assert.Equal(0, replay.Exit);
        var live = fx.TwoMatchesRun.Summary;
        var s = replay.Summary;
        Assert.Equal("match", s.GetProperty("replay").GetString());
        // The recording carries the final fingerprint of the live run; equality here means the
        // replayed world ended in the same state.
        Assert.Equal(WorldFingerprint.Hex(recording.FinalFingerprint), s.GetProperty("fingerprint").GetString());
        foreach (var key in new[] { "matches", "wins", "losses", "quests_completed", "frames" })
            Assert.Equal(live.GetProperty(key).GetInt64(), s.GetProperty(key).GetInt64());
        Assert.Equal(2, s.GetProperty("matches").GetInt32());
        Assert.False(Directory.Exists(Path.Combine(data, RunRecorder.FOLDER)), "a replay records nothing");
        // Reopened after the run, to compare the stored text character for character: even a
        // rewrite with the same values in another order would fail.
        using (var store = SqliteKeyValueStore.Open(Path.Combine(data, SqliteKeyValueStore.FILE_NAME)))
            Assert.Equal(stored, store.GetString(ProfileMgr.KEY_PROFILES));
    }

    [Fact]
    public void One_altered_input_event_makes_the_replay_differ_from_the_frame_it_shows()
    {
        var recording = GameHost.ReadRecording(fx.TwoMatches);
        // A joystick drag well into the first match, moved sideways: the snake turns elsewhere from there on.
        int altered = -1, alteredFrame = -1;
        for (int f = 3000; f < recording.Frames.Count && altered < 0; f++)
        {
            var frame = recording.Frames[f];
            // Events of all frames lie in one list; a frame owns the slice from InputStart,
            // InputCount long.
            for (int k = frame.InputStart; k < frame.InputStart + frame.InputCount; k++)
                if (recording.Events[k] is { Kind: RecordKind.Pointer, Phase: PointerPhase.Move })
                {
                    altered = k;
                    // The list counts from 0 and the frame numbers in the message from 1, so a
                    // drag found at index 3000 belongs to frame 3001.
                    alteredFrame = f + 1;
                    break;
                }
        }
        Assert.True(altered >= 0, "the recording has no joystick drag after frame 3000");
        var path = Path.Combine(fx.Dir, "altered.coilrec");
        // Only this event moves, by 60 along X. The fingerprints are copied as they were, so the
        // replay's own no longer agree with them.
        RecordingCopy.Write(recording, path, alter: (k, e) => k == altered ? e with { Position = e.Position + new System.Numerics.Vector2(60, 0) } : e);

        var replay = Run.Of("--headless", "--replay", path, "--data-dir", fx.Data("replay"));

        Assert.Equal(4, replay.Exit);
        Assert.Equal("differs", replay.Summary.GetProperty("replay").GetString());
        var message = Assert.Single(replay.Messages);
        var m = System.Text.RegularExpressions.Regex.Match(message, @"differs from its recording at frame (\d+)");
        Assert.True(m.Success, message);
        long first = long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The world is compared only at recorded fingerprints, so the difference may be reported
        // up to FINGERPRINT_EVERY frames after the altered input.
        Assert.InRange(first, alteredFrame, alteredFrame + RunRecorder.FINGERPRINT_EVERY);
    }

    /// <summary>
    /// The first value picks the case in the switch below and names the file; the second must
    /// appear in the error line. A new row needs a case of its own there.
    /// </summary>
    public static TheoryData<string, string> BadRecordings => new()
    {
        { "empty", "is empty" },
        { "garbage", "not a Coil Arena recording" },
        { "truncated", "truncated" },
        { "no end", "truncated after frame" },
        { "other version", "made by version 0.0-elsewhere" },
        { "other map list", "made with another map list (Map003 differs)" },
        { "damaged body", "garbled" },
        { "impossibly long", "garbled: a run of frames out of range" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_bad_recording_gets_one_line_and_exit_2(string kind, string reason)
    {
        var path = Path.Combine(fx.Dir, kind.Replace(' ', '-') + ".coilrec");
        byte[] good = File.ReadAllBytes(fx.Short);
        var recording = GameHost.ReadRecording(fx.Short);
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "garbage": File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes("{\"matches\":1}\nnot a recording at all\n")); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length * 2 / 3)]); break;
            // Holds all frames and events but lacks the closing record.
            case "no end": RecordingCopy.Write(recording, path, end: false); break;
            case "other version": RecordingCopy.Write(recording, path, header: Header(recording.Header, version: "0.0-elsewhere")); break;
            case "other map list":
                var maps = recording.Header.Content.ToList();
                // Flipping the lowest bit is sure to give another hash. Index 2 is the third map,
                // which is why the expected reason names Map003. ToList made a copy, so the header
                // that was read keeps its own list.
                maps[2] = (maps[2].Name, maps[2].Hash ^ 1);
                RecordingCopy.Write(recording, path, header: Header(recording.Header, content: maps));
                break;
            case "damaged body":
                var bytes = (byte[])good.Clone();
                // Changes 32 bytes near the end and leaves the last 8 alone. XOR with a value
                // other than zero alters every byte it touches, whatever was there.
                for (int i = bytes.Length - 40; i < bytes.Length - 8; i++) bytes[i] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
                break;
            case "impossibly long":
                using (var w = new RecordingWriter(File.Create(path), recording.Header))
                {
                    // The <= writes one frame more than MAX_FRAMES, the smallest count that must
                    // be refused.
                    for (int i = 0; i <= Recording.MAX_FRAMES; i++) w.Frame(1 / 60f);
                    w.End(0);
                }
                break;
            case "missing": break;
        }

        // Started after the file is written, so that preparing the long recording does not count
        // against the limit.
        var clock = Stopwatch.StartNew();
        var run = Run.Of("--headless", "--replay", path, "--data-dir", fx.Data("bad"));

        Assert.Equal(2, run.Exit);
        var line = Assert.Single(run.Messages);
        Assert.Contains(reason, line);
        Assert.Contains(path, line);
        Assert.Equal("", run.Stdout);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "a bad recording is refused at once");
    }

    [Fact]
    public void Every_run_is_kept_in_the_data_folder_and_only_the_newest_are()
    {
        var data = fx.Data("kept");
        var folder = Path.Combine(data, RunRecorder.FOLDER);
        Directory.CreateDirectory(folder);
        // Makes KEEP + 3 empty files, numbered from 0. The run adds its own, giving KEEP + 4, so
        // the four lowest, 0 to 3, must go and number 4 becomes the oldest left.
        for (int i = 0; i < RunRecorder.KEEP + 3; i++)
            File.WriteAllBytes(Path.Combine(folder, $"20200101-0000{i:00}-000-seed0{RunRecorder.EXTENSION}"), []);

        Assert.Equal(0, Run.Of("--headless", "--frames", "30", "--data-dir", data).Exit);

        // The names begin with date and time, so ordinal order is age order and the run's own
        // recording comes last.
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(RunRecorder.KEEP, files.Length);
        Assert.Equal($"20200101-000004-000-seed0{RunRecorder.EXTENSION}", files[0]);
        var newest = GameHost.ReadRecording(Path.Combine(folder, files[^1]!));
        Assert.Equal(30, newest.Frames.Count);
    }

    /// <summary>
    /// Copies the header with the version or the map list replaced; null keeps the old value. Each
    /// field is copied by name, so a field added to the header must be added here too.
    /// </summary>
    private static RecordingHeader Header(RecordingHeader h, string? version = null, IReadOnlyList<(string, ulong)>? content = null) => new()
    {
        GameVersion = version ?? h.GameVersion, Seed = h.Seed, RandomState = h.RandomState, AdsMode = h.AdsMode,
        AdsAutoClose = h.AdsAutoClose, ScreenSize = h.ScreenSize, Content = content ?? h.Content, Store = h.Store,
    };
}

/// <summary>Writes a recording back out, optionally with another header, an altered event or no end.</summary>
internal static class RecordingCopy
{
    /// <summary>
    /// Keeps the recorded order for each frame: inputs, the frame itself, then outputs. The alter
    /// function gets the event's index in the whole list, not within its frame, and sees outputs as
    /// well as inputs. With end false the file is flushed without its closing record, as the "no
    /// end" case needs.
    /// </summary>
    public static void Write(Recording r, string path, RecordingHeader? header = null, Func<int, RecordedEvent, RecordedEvent>? alter = null, bool end = true)
    {
        using var w = new RecordingWriter(File.Create(path), header ?? r.Header);
        for (int f = 0; f < r.Frames.Count; f++)
        {
            var frame = r.Frames[f];
            for (int k = frame.InputStart; k < frame.InputStart + frame.InputCount; k++) Put(w, alter?.Invoke(k, r.Events[k]) ?? r.Events[k]);
            w.Frame(frame.Dt);
            for (int k = frame.OutputStart; k < frame.OutputStart + frame.OutputCount; k++) Put(w, alter?.Invoke(k, r.Events[k]) ?? r.Events[k]);
        }
        if (end) w.End(r.FinalFingerprint);
        else w.Flush();
    }

    /// <summary>
    /// Maps each kind to the writer call that takes its fields. Some fields serve several kinds:
    /// Position also carries the screen size, and Value holds either an arrival's number or a
    /// fingerprint. A new kind needs a case here to reach the copy.
    /// </summary>
    private static void Put(RecordingWriter w, RecordedEvent e)
    {
        switch (e.Kind)
        {
            case RecordKind.Pointer: w.Pointer(e.Phase, e.Position, e.PointerId, e.TargetId); break;
            case RecordKind.Command: w.Command(e.Name); break;
            case RecordKind.Screen: w.Screen(e.Position); break;
            case RecordKind.Arrival: w.Arrival(e.Name, (int)e.Value); break;
            case RecordKind.Text: w.Text(e.Name, e.Text); break;
            case RecordKind.Fingerprint: w.Fingerprint((ulong)e.Value); break;
            case RecordKind.Mark: w.Mark(e.Name); break;
        }
    }
}

/// <summary>The windowed game under Xvfb, its bot playing at the window's own pace, recorded, then replayed headless.</summary>
public sealed class WindowedReplayTests : IDisposable
{
    private readonly string mDir = Path.Combine(Path.GetTempPath(), "coilarena-wreplay-" + Guid.NewGuid().ToString("N"));
    private XSession? mX;

    [XDisplayFact]
    public void A_windowed_autoplay_recording_replays_headless_to_the_same_fingerprint()
    {
        // Held in a field so that Dispose ends the session even when an assertion fails midway.
        mX = new XSession();
        Directory.CreateDirectory(mDir);
        var path = Path.Combine(mDir, "window.coilrec");
        using var game = mX.StartGame(new[] { "--autoplay", "--frames", "2500", "--seed", "5", "--width", "640", "--height", "360",
            "--data-dir", Path.Combine(mDir, "live"), "--record", path });
        Assert.True(game.WaitForExit(120_000), "the windowed run did not end within two minutes");
        Assert.Equal(0, game.ExitCode);

        var recording = GameHost.ReadRecording(path);
        Assert.Equal(2500, recording.Frames.Count);
        Assert.Contains(recording.Events, e => e is { Kind: RecordKind.Mark, Name: "match" });
        Assert.True(recording.Events.Count(e => e.Kind == RecordKind.Pointer) > 100, "the bot's joystick drags are in the recording");
        // Differing frame times show that the recording stores real pacing, which the headless
        // replay must reproduce from the file.
        Assert.True(recording.Frames.Select(f => f.Dt).Distinct().Count() > 1, "window frames keep their own times");

        var replay = Run.Of("--headless", "--replay", path, "--data-dir", Path.Combine(mDir, "replay"));

        Assert.Equal(0, replay.Exit);
        Assert.Equal("match", replay.Summary.GetProperty("replay").GetString());
        Assert.Equal(WorldFingerprint.Hex(recording.FinalFingerprint), replay.Summary.GetProperty("fingerprint").GetString());
    }

    public void Dispose()
    {
        // The display session ends before its folder is removed; mX is null if the test never got
        // as far as starting it.
        mX?.Dispose();
        try { Directory.Delete(mDir, recursive: true); }
        catch (IOException) { }
    }
}
