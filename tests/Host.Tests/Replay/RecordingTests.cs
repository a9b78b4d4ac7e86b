/*
 * Checks that a run written by RecordingWriter comes back from Recording.Read unchanged, and that
 * a run without an ending is refused. The writer is driven in step order: input calls come before
 * the Frame call they belong to, observations after it. The reader keeps one flat event list, and
 * its frames point into it with start and count pairs. Both tests share the static Header, which
 * is only read.
 */
using System.Numerics;

namespace CoilArena.Tests.Replay;

public sealed class RecordingTests
{
    private static readonly RecordingHeader Header = new()
    {
        GameVersion = "test", Seed = 7, RandomState = new SeededRandom(7).State, AdsMode = AdsMode.Close, AdsAutoClose = true,
        ScreenSize = new Vector2(1280, 720), Content = [("Map001", 11UL), ("Map002", 22UL)], Store = [("profiles", "{\"Stage\":3}")],
    };

    // Frames of equal time collapse into runs; each frame keeps its own input and what its step observed.
    [Fact]
    public void Frames_keep_their_times_input_and_observations_through_runs()
    {
        var stream = new MemoryStream();
        var w = new RecordingWriter(stream, Header);
        w.Frame(1 / 60f);
        w.Arrival("boot", 0);
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
        // The pointer press and the command come before the fourth Frame call, so they must land
        // as input of frame index 3. The text and mark written after that call become the same
        // frame's output.
        w.Pointer(PointerPhase.Press, new Vector2(10.5f, 20.25f), 3, 0);
        w.Command("ad.close");
        w.Frame(1 / 60f);
        w.Text("remote.GameConfig", "{\"x\":1}");
        w.Mark("match");
        w.Screen(new Vector2(800, 600));
        w.Frame(0.02f);
        w.Frame(0.02f);
        w.Fingerprint(0xABCDEF0123456789UL);
        w.End(42UL);

        stream.Position = 0;
        var r = Recording.Read(stream);

        Assert.Equal(new[] { 1 / 60f, 1 / 60f, 1 / 60f, 1 / 60f, 0.02f, 0.02f }, r.Frames.Select(f => f.Dt));
        string Describe(int f)
        {
            // Turns a frame into "input|output" by cutting its two ranges out of the flat list.
            // Frame 3 gives "Pointer,Command|Text,Mark", and a frame with no events gives "|".
            var frame = r.Frames[f];
            var input = r.Events.Skip(frame.InputStart).Take(frame.InputCount).Select(e => e.Kind.ToString());
            var output = r.Events.Skip(frame.OutputStart).Take(frame.OutputCount).Select(e => e.Kind.ToString());
            return string.Join(",", input) + "|" + string.Join(",", output);
        }
        Assert.Equal(new[] { "|Arrival", "|", "|", "Pointer,Command|Text,Mark", "Screen|", "|Fingerprint" }, Enumerable.Range(0, 6).Select(Describe));
        var press = r.Events[r.Frames[3].InputStart];
        Assert.Equal((PointerPhase.Press, new Vector2(10.5f, 20.25f), 3), (press.Phase, press.Position, press.PointerId));
        // The event's Value is cast back to ulong, so a fingerprint with its top bit set must
        // survive storage bit for bit.
        Assert.Equal(0xABCDEF0123456789UL, (ulong)r.Events[r.Frames[5].OutputStart].Value);
        Assert.Equal(42UL, r.FinalFingerprint);
        Assert.Equal(Header.RandomState, r.Header.RandomState);
        Assert.Equal(Header.Content, r.Header.Content);
        Assert.Equal(Header.Store, r.Header.Store);
        Assert.Equal((AdsMode.Close, true), (r.Header.AdsMode, r.Header.AdsAutoClose));
    }

    // What a crashed run leaves: everything up to the last flush is on disk, and it reads as truncated there.
    [Fact]
    public void A_run_that_never_ended_reads_as_truncated_after_its_last_flushed_frame()
    {
        var path = Path.Combine(Path.GetTempPath(), "coilarena-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var w = new RecordingWriter(file, Header);
            for (int i = 0; i < 120; i++) w.Frame(1 / 60f);
            w.Fingerprint(1);
            w.Flush();
            for (int i = 0; i < 30; i++) w.Frame(1 / 60f);   // not flushed: lost with the process

            // The file is read while the writer is still open, so nothing written by End or
            // Dispose can be in the copy. The message must name frame 120, not 150.
            using var copy = new MemoryStream(File.ReadAllBytes(path));
            var e = Assert.Throws<RecordingException>(() => Recording.Read(copy));
            Assert.Equal("truncated after frame 120 (no final fingerprint)", e.Message);
            w.Dispose();
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary recording does not pile up.
            File.Delete(path);
        }
    }
}
