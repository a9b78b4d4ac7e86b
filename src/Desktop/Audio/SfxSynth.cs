namespace CoilArena.Desktop.Audio;

/// <summary>
/// The game's sound effects, made from oscillators and noise at start-up (no sound files ship).
/// Each clip is mono float samples in [-1, 1] that start and end at silence, so nothing clicks.
/// </summary>
public static class SfxSynth
{
    public const int SampleRate = 22050;

    public static readonly string[] Clips = { "bite", "pop", "pickup", "quest", "shot", "hit" };

    /// <summary>The samples of <paramref name="clip"/>, or null for a clip the game does not have.</summary>
    public static float[]? Make(string clip) => clip switch
    {
        "bite" => Bite(),
        "pop" => Pop(),
        "pickup" => Pickup(),
        "quest" => Quest(),
        "shot" => Shot(),
        "hit" => Hit(),
        _ => null,
    };

    // Two quick crunches: noise through a falling square.
    private static float[] Bite()
    {
        var s = new float[Samples(0.16f)];
        var noise = new Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float local = t < 0.07f ? t : t - 0.08f;
            if (local < 0) continue;
            float env = MathF.Exp(-local * 45f);
            float f = 320f - 1800f * local;
            phase += MathF.Max(80f, f) / SampleRate;
            float square = (phase % 1.0) < 0.5 ? 1f : -1f;
            s[i] = env * (0.45f * square + 0.55f * noise.Next());
        }
        return Finish(s, 0.7f);
    }

    // A bubble: a sine whose pitch falls fast.
    private static float[] Pop()
    {
        var s = new float[Samples(0.12f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 250f + 650f * MathF.Exp(-t * 35f);
            phase += f / SampleRate;
            s[i] = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 28f);
        }
        return Finish(s, 0.8f);
    }

    // Two rising notes, bright triangle.
    private static float[] Pickup()
    {
        var s = new float[Samples(0.2f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.07f ? 880f : 1320f;
            float local = t < 0.07f ? t : t - 0.07f;
            phase += f / SampleRate;
            s[i] = Triangle(phase) * MathF.Exp(-local * 14f);
        }
        return Finish(s, 0.6f);
    }

    // A small fanfare: C E G C, the last one held.
    private static float[] Quest()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.1f;
        var s = new float[Samples(step * 3 + 0.4f)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Samples(step * n);
            float length = n == notes.Length - 1 ? 0.4f : step * 1.6f;
            int count = Math.Min(Samples(length), s.Length - start);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SampleRate;
                phase += notes[n] / SampleRate;
                float sq = (phase % 1.0) < 0.5 ? 1f : -1f;
                float tone = 0.6f * Triangle(phase) + 0.25f * sq;
                s[start + i] += tone * MathF.Exp(-t * 6f) * MathF.Min(1f, t * 200f);
            }
        }
        return Finish(s, 0.55f);
    }

    // A laser-ish zap: a square sweeping down with a little noise.
    private static float[] Shot()
    {
        var s = new float[Samples(0.14f)];
        var noise = new Noise(7);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 1400f * MathF.Exp(-t * 18f) + 180f;
            phase += f / SampleRate;
            float sq = (phase % 1.0) < 0.35 ? 1f : -1f;
            s[i] = (0.75f * sq + 0.25f * noise.Next()) * MathF.Exp(-t * 22f);
        }
        return Finish(s, 0.45f);
    }

    // A dull thump: low sine and a burst of noise.
    private static float[] Hit()
    {
        var s = new float[Samples(0.15f)];
        var noise = new Noise(3);
        double phase = 0;
        float lowpass = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (90f + 120f * MathF.Exp(-t * 30f)) / SampleRate;
            lowpass += (noise.Next() - lowpass) * 0.25f;
            s[i] = (0.8f * MathF.Sin((float)(phase * Math.Tau)) + 0.9f * lowpass) * MathF.Exp(-t * 25f);
        }
        return Finish(s, 0.85f);
    }

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    private static float Triangle(double phase)
    {
        float p = (float)(phase % 1.0);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Scales to <paramref name="peak"/> and fades the first and last few milliseconds.</summary>
    private static float[] Finish(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float gain = max > 0 ? peak / max : 0;
        int fadeIn = Math.Min(s.Length / 2, SampleRate / 1000 * 2);
        int fadeOut = Math.Min(s.Length / 2, SampleRate / 1000 * 12);
        for (int i = 0; i < s.Length; i++)
        {
            float g = gain;
            if (i < fadeIn) g *= i / (float)fadeIn;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fadeOut) g *= fromEnd / (float)fadeOut;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>Seeded white noise, so a clip sounds the same every start.</summary>
    private struct Noise(uint seed)
    {
        private uint mState = seed * 2654435761u + 1;

        public float Next()
        {
            mState ^= mState << 13;
            mState ^= mState >> 17;
            mState ^= mState << 5;
            return (mState & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
