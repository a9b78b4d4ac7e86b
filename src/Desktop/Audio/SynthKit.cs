namespace CoilArena.Desktop.Audio;

/// <summary>
/// Oscillators, noise and envelopes the sounds and the music are built from. Every note and noise burst
/// is added with its own rise and fall to silence, so no part of a clip starts or stops on a jump.
/// Oscillators are sums of a few partials kept well under the Nyquist limit: bright without aliasing
/// or steps between samples.
/// </summary>
public sealed class SynthKit
{
    public const int SAMPLE_RATE = 44100;

    /// <summary>Shortest rise and fall of any note or burst, in seconds.</summary>
    public const float MIN_FADE = 0.003f;

    // Partials above this are left out, so even high notes stay smooth from sample to sample.
    private const float PARTIAL_CEILING = 7000f;

    public SynthKit(float seconds) => Samples = new float[Math.Max(1, Count(seconds))];

    /// <summary>A loop: notes that ring past the end continue at its start.</summary>
    public static SynthKit Loop(float seconds) => new(seconds) { Wraps = true };

    public float[] Samples { get; }
    public bool Wraps { get; private init; }

    public static int Count(float seconds) => (int)MathF.Round(seconds * SAMPLE_RATE);

    /// <summary>Partial amplitudes by harmonic number (index 0 is the fundamental).</summary>
    public static readonly float[] Sine = { 1f };
    public static readonly float[] Triangle = { 1f, 0f, -1f / 9f, 0f, 1f / 25f, 0f, -1f / 49f };
    public static readonly float[] Square = { 1f, 0f, 1f / 3f, 0f, 1f / 5f, 0f, 1f / 7f, 0f, 1f / 9f };
    public static readonly float[] Saw = { 1f, 1f / 2f, 1f / 3f, 1f / 4f, 1f / 5f, 1f / 6f, 1f / 7f, 1f / 8f };
    public static readonly float[] Reed = { 1f, 0.6f, 0.45f, 0.3f, 0.2f, 0.12f };

    /// <summary>How a note's level moves: a rise, an exponential decay, a fall to silence at its end.</summary>
    public readonly record struct Envelope(float Attack, float Decay, float Release)
    {
        public static Envelope Pluck(float decay) => new(0.004f, decay, 0.02f);
        public static Envelope Held => new(0.01f, 0f, 0.05f);

        /// <summary>The level <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
        public float At(float t, float length)
        {
            if (t < 0 || t >= length) return 0f;
            float a = MathF.Max(MIN_FADE, Attack), r = MathF.Max(MIN_FADE, MathF.Min(Release, length * 0.5f));
            float rise = t < a ? Smooth(t / a) : 1f;
            float fall = length - t < r ? Smooth((length - t) / r) : 1f;
            float decay = Decay > 0 ? MathF.Exp(-t * Decay) : 1f;
            return rise * fall * decay;
        }

        private static float Smooth(float x) => x * x * (3f - 2f * x);
    }

    /// <summary>Optional movement of a note: pitch glide, vibrato, tremolo.</summary>
    public readonly record struct Motion(float GlideTo = 0f, float GlideRate = 0f, float VibratoHz = 0f, float VibratoDepth = 0f,
        float TremoloHz = 0f, float TremoloDepth = 0f)
    {
        public static Motion None => default;
        public static Motion Slide(float to, float rate) => new(GlideTo: to, GlideRate: rate);
    }

    /// <summary>Adds a note of <paramref name="partials"/> starting at <paramref name="start"/> seconds.</summary>
    public void Tone(float start, float length, float hz, float amp, float[] partials, Envelope env, Motion motion = default)
    {
        int first = Count(start), n = Count(length);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float f = hz;
            if (motion.GlideRate > 0) f = motion.GlideTo + (hz - motion.GlideTo) * MathF.Exp(-t * motion.GlideRate);
            if (motion.VibratoDepth > 0) f *= 1f + motion.VibratoDepth * MathF.Sin(MathF.Tau * motion.VibratoHz * t);
            phase += f / SAMPLE_RATE;
            float v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                if (partials[k] == 0f) continue;
                if ((k + 1) * f > PARTIAL_CEILING) break;
                v += partials[k] * MathF.Sin((float)((phase * (k + 1) % 1.0) * Math.Tau));
            }
            float level = env.At(t, length);
            if (motion.TremoloDepth > 0) level *= 1f - motion.TremoloDepth * (0.5f + 0.5f * MathF.Sin(MathF.Tau * motion.TremoloHz * t));
            Add(first + i, amp * level * v);
        }
    }

    /// <summary>A bell: a sine with inharmonic partials that die faster than the fundamental.</summary>
    public void Bell(float start, float length, float hz, float amp, float decay)
    {
        Tone(start, length, hz, amp, Sine, new Envelope(0.003f, decay, 0.03f));
        Tone(start, length, hz * 2.76f, amp * 0.35f, Sine, new Envelope(0.003f, decay * 2.2f, 0.03f));
        Tone(start, length, hz * 5.4f, amp * 0.12f, Sine, new Envelope(0.003f, decay * 4f, 0.03f));
    }

    /// <summary>
    /// A burst of noise between <paramref name="lowHz"/> and <paramref name="highHz"/> (two-pole filters on each side);
    /// a non-zero <paramref name="highTo"/> sweeps the upper edge there over the burst.
    /// </summary>
    public void Noise(float start, float length, float lowHz, float highHz, float amp, Envelope env, uint seed, float highTo = 0f)
    {
        int first = Count(start), n = Count(length);
        var rng = new NoiseSource(seed);
        float lp1 = 0, lp2 = 0, hp1 = 0, hp2 = 0;
        float aLow = Coefficient(lowHz);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float edge = highTo > 0 ? highHz + (highTo - highHz) * (t / length) : highHz;
            float aHigh = Coefficient(edge);
            float x = rng.Next();
            lp1 += (x - lp1) * aHigh;
            lp2 += (lp1 - lp2) * aHigh;
            // high-pass: what is left after a low-pass at the lower edge, twice
            hp1 += (lp2 - hp1) * aLow;
            float y = lp2 - hp1;
            hp2 += (y - hp2) * aLow;
            Add(first + i, amp * env.At(t, length) * 2.5f * (y - hp2));
        }
    }

    private static float Coefficient(float hz) => 1f - MathF.Exp(-MathF.Tau * hz / SAMPLE_RATE);

    private void Add(int index, float v)
    {
        var s = Samples;
        if (index >= s.Length)
        {
            if (!Wraps) return;
            index %= s.Length;
        }
        s[index] += v;
    }

    /// <summary>Seeded white noise in [-1, 1], so a clip sounds the same every start.</summary>
    private struct NoiseSource(uint seed)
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
