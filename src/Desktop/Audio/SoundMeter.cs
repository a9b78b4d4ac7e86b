namespace CoilArena.Desktop.Audio;

/// <summary>Measurements of rendered samples: what the sound tests check and the sound table shows.</summary>
public readonly record struct SoundMeasure(float Seconds, float PeakDb, float LoudnessDb, float MaxJump, float ShareAbove300Hz, float EdgeLevel)
{
    /// <summary>The length of the loudness window, in seconds.</summary>
    public const float WINDOW = 0.1f;

    public static float Db(double level) => level > 1e-9 ? (float)(20.0 * Math.Log10(level)) : -180f;

    /// <summary>
    /// Peak and loudness in dBFS (a full-scale sine's loudness is -3 dB), the largest step between neighbouring
    /// samples (a loop counts its wrap from end to start), the share of the energy above 300 Hz and the larger of
    /// the first and last sample's size.
    /// </summary>
    public static SoundMeasure Of(float[] s, int sampleRate, bool loop = false)
    {
        float peak = 0, jump = 0;
        for (int i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (i > 0) jump = MathF.Max(jump, MathF.Abs(s[i] - s[i - 1]));
        }
        if (loop && s.Length > 1) jump = MathF.Max(jump, MathF.Abs(s[0] - s[^1]));
        float edge = s.Length == 0 ? 0 : MathF.Max(MathF.Abs(s[0]), MathF.Abs(s[^1]));
        return new SoundMeasure(s.Length / (float)sampleRate, Db(peak), Db(LoudestWindowRms(s, sampleRate)), jump,
            ShareAbove(s, sampleRate, 300f), edge);
    }

    /// <summary>The RMS of the loudest <see cref="WINDOW"/> of the clip (all of it when shorter).</summary>
    public static double LoudestWindowRms(float[] s, int sampleRate)
    {
        int w = Math.Min(s.Length, (int)(WINDOW * sampleRate));
        if (w == 0) return 0;
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= w) sum -= s[i - w] * (double)s[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(0, best) / w);
    }

    /// <summary>The share of the clip's energy in frequencies above <paramref name="hz"/>, from its spectrum.</summary>
    public static float ShareAbove(float[] s, int sampleRate, float hz)
    {
        int n = 1;
        while (n < s.Length) n <<= 1;
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < s.Length; i++) re[i] = s[i];
        Fft(re, im);
        double total = 0, high = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double e = re[k] * re[k] + im[k] * im[k];
            total += e;
            if (k * (double)sampleRate / n > hz) high += e;
        }
        return total > 0 ? (float)(high / total) : 0f;
    }

    // In-place radix-2 transform; the length is a power of two.
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    double nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }
}
