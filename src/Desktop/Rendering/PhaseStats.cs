using System.Globalization;
using System.Text;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Every frame's time, sorted by phase, with the managed bytes the game's step, the bot and the drawing
/// allocated in it. Filled only for the frame report; the storage is taken up front so recording allocates nothing.
/// </summary>
public sealed class PhaseStats
{
    public const int PHASE_COUNT = 5;
    private const int CAPACITY = 1 << 20;
    private readonly float[][] mFrames = new float[PHASE_COUNT][];
    private readonly int[] mCounts = new int[PHASE_COUNT];
    private readonly long[] mGameBytes = new long[PHASE_COUNT];
    private readonly long[] mBotBytes = new long[PHASE_COUNT];
    private readonly long[] mDrawBytes = new long[PHASE_COUNT];
    private readonly int[] mAllocatingFrames = new int[PHASE_COUNT];

    public PhaseStats()
    {
        for (int i = 0; i < PHASE_COUNT; i++) mFrames[i] = new float[4096];
    }

    public static string Name(Phase p) => p switch
    {
        Phase.Boot => "boot",
        Phase.Menu => "menu",
        Phase.Loading => "loading",
        Phase.Match => "match",
        _ => "result",
    };

    public int Frames(Phase p) => mCounts[(int)p];

    /// <summary>One frame: its whole time in seconds and what each part of it allocated, in bytes.</summary>
    public void Record(Phase phase, float frameSeconds, long gameBytes, long botBytes, long drawBytes)
    {
        int i = (int)phase;
        ref int n = ref mCounts[i];
        if (n >= CAPACITY) return;
        // Growing doubles the buffer: a few times in a long run, never once the run has settled.
        if (n == mFrames[i].Length) Array.Resize(ref mFrames[i], n * 2);
        mFrames[i][n++] = frameSeconds;
        mGameBytes[i] += gameBytes;
        mBotBytes[i] += botBytes;
        mDrawBytes[i] += drawBytes;
        if (gameBytes + botBytes + drawBytes > 0) mAllocatingFrames[i]++;
    }

    /// <summary>Frames, median, p99 and max frame time per phase, and the bytes allocated per frame, as one JSON line.</summary>
    public string ReportJson()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{\"phases\":{");
        for (int i = 0; i < PHASE_COUNT; i++)
        {
            int n = mCounts[i];
            var sorted = mFrames[i].AsSpan(0, n).ToArray();
            Array.Sort(sorted);
            if (i > 0) sb.Append(',');
            sb.Append(c, $"\"{Name((Phase)i)}\":{{\"frames\":{n},\"median_ms\":{Summary.Percentile(sorted, 0.5) * 1000:0.00},\"p99_ms\":{Summary.Percentile(sorted, 0.99) * 1000:0.00},\"max_ms\":{Summary.Percentile(sorted, 1) * 1000:0.00}");
            sb.Append(c, $",\"game_bytes_per_frame\":{PerFrame(mGameBytes[i], n):0.0},\"bot_bytes_per_frame\":{PerFrame(mBotBytes[i], n):0.0},\"draw_bytes_per_frame\":{PerFrame(mDrawBytes[i], n):0.0},\"allocating_frames\":{mAllocatingFrames[i]}}}");
        }
        return sb.Append("}}").ToString();
    }

    private static double PerFrame(long bytes, int frames) => frames > 0 ? bytes / (double)frames : 0;
}
