using System.Globalization;

namespace CoilArena.Desktop.Rendering;

/// <summary>Order statistics over frame times.</summary>
public static class Summary
{
    /// <summary>The value at fraction <paramref name="q"/> of an ascending list (nearest rank); 0 when empty.</summary>
    public static double Percentile(IReadOnlyList<float> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public static double MedianFps(IReadOnlyList<float> frameSeconds)
    {
        if (frameSeconds.Count == 0) return 0;
        var sorted = new float[frameSeconds.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = frameSeconds[i];
        Array.Sort(sorted);
        double m = Percentile(sorted, 0.5);
        return m > 0 ? 1.0 / m : 0;
    }
}
