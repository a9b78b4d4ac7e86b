using System.Globalization;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Frame timings and counts: shown as an overlay (F3), and summarised for the frame-rate report.
/// The overlay's text is rebuilt a few times a second, not every frame.
/// </summary>
public sealed class FrameStats
{
    private const int WARM_UP_FRAMES = 30;
    private readonly List<float> mFrameSeconds = new(4096);
    private readonly string[] mLines = new string[6];
    private double mSinceText = 1e9;
    private float mSimMsAvg, mDrawMsAvg, mFrameMsAvg;
    private int mFramesSeen;
    private long mAllocStart = -1, mAllocEnd, mAllocBytes;
    private int mTrianglesMax, mInstancesMax;

    public bool Visible { get; set; }

    /// <summary>
    /// Records one frame: whole frame, simulation step and drawing, in seconds. Frames outside
    /// <paramref name="measured"/> stretches still feed the overlay but stay out of the report.
    /// </summary>
    public void Record(float frameSeconds, float simSeconds, float drawSeconds, in RenderCounts counts, bool measured = true)
    {
        if (measured) mFramesSeen++;
        if (measured && mFramesSeen > WARM_UP_FRAMES && mFrameSeconds.Count < 1_000_000)
        {
            mFrameSeconds.Add(frameSeconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (mAllocStart < 0) mAllocStart = allocated;
            else mAllocBytes += allocated - mAllocEnd;
            mAllocEnd = allocated;
            if (counts.Triangles > mTrianglesMax) mTrianglesMax = counts.Triangles;
            if (counts.Instances > mInstancesMax) mInstancesMax = counts.Instances;
        }
        else if (mAllocStart >= 0)
        {
            // A gap in the measured frames: the allocations of what lies between are not theirs.
            mAllocEnd = GC.GetAllocatedBytesForCurrentThread();
        }
        const float K = 0.1f;
        mFrameMsAvg += (frameSeconds * 1000f - mFrameMsAvg) * K;
        mSimMsAvg += (simSeconds * 1000f - mSimMsAvg) * K;
        mDrawMsAvg += (drawSeconds * 1000f - mDrawMsAvg) * K;
        mSinceText += frameSeconds;
    }

    public int RecordedFrames => mFrameSeconds.Count;

    /// <summary>Median frames per second over the recorded frames (warm-up frames left out).</summary>
    public double MedianFps() => Summary.MedianFps(mFrameSeconds);

    public string ReportJson(int width, int height)
    {
        var sorted = mFrameSeconds.ToArray();
        Array.Sort(sorted);
        double median = Summary.Percentile(sorted, 0.5), p95 = Summary.Percentile(sorted, 0.95);
        double mean = 0;
        foreach (var f in sorted) mean += f;
        mean = sorted.Length > 0 ? mean / sorted.Length : 0;
        var c = CultureInfo.InvariantCulture;
        double bytesPerFrame = sorted.Length > 1 ? mAllocBytes / (double)(sorted.Length - 1) : 0;
        return string.Create(c,
            $"{{\"fps_median\":{Fps(median):0.0},\"fps_mean\":{Fps(mean):0.0},\"frame_ms_median\":{median * 1000:0.00},\"frame_ms_p95\":{p95 * 1000:0.00},\"frames\":{sorted.Length},\"width\":{width},\"height\":{height},\"managed_bytes_per_frame\":{bytesPerFrame:0},\"triangles_max\":{mTrianglesMax},\"instances_max\":{mInstancesMax}}}");
    }

    private static double Fps(double seconds) => seconds > 0 ? 1.0 / seconds : 0;

    /// <summary>Draws the overlay in the lower right corner, where neither the HUD nor the joystick sits.</summary>
    public void Draw(Painter2D p, Engine engine, in RenderCounts counts, int screenWidth, int screenHeight)
    {
        if (!Visible) return;
        if (mSinceText > 0.25)
        {
            mSinceText = 0;
            var c = CultureInfo.InvariantCulture;
            mLines[0] = string.Create(c, $"{(mFrameMsAvg > 0 ? 1000f / mFrameMsAvg : 0):0} fps   frame {mFrameMsAvg:0.00} ms");
            mLines[1] = string.Create(c, $"simulation {mSimMsAvg:0.00} ms   draw {mDrawMsAvg:0.00} ms");
            mLines[2] = string.Create(c, $"objects {engine.ObjectCount}   components {engine.ComponentCount}");
            mLines[3] = string.Create(c, $"renderers {counts.Renderers} (culled {counts.Culled})   shadows {counts.Shadows}");
            mLines[4] = string.Create(c, $"particles {counts.Particles}   instances {counts.Instances}   draws {counts.DrawCalls}");
            mLines[5] = string.Create(c, $"triangles {counts.Triangles}");
        }
        // 20 px text at 720 lines, in whole steps of the font's 10 px grid so it stays crisp.
        float k = MathF.Max(1f, MathF.Round(screenHeight / 720f * 2f) / 2f);
        float size = 20f * k, pad = 10f * k, line = 24f * k;
        float w = 460 * k, h = pad * 2 + line * mLines.Length - 4 * k;
        float x = screenWidth - 8 - w, y = screenHeight - 8 - h;
        p.RoundedRect(x, y, w, h, 8 * k, new Color4(0.05f, 0.06f, 0.1f, 0.72f));
        for (int i = 0; i < mLines.Length; i++)
            p.Text(mLines[i] ?? "", x + pad, y + pad + i * line, size, i == 0 ? new Color4(0.6f, 1f, 0.6f) : Color4.White);
    }
}
