using static CoilArena.Desktop.Audio.SynthKit;

namespace CoilArena.Desktop.Audio;

/// <summary>
/// The two music loops, synthesised: a calm one for the menu and a driving one for play. Notes that ring past
/// the end of a loop go on at its start, so the loop has no seam.
/// </summary>
public static class MusicSynth
{
    /// <summary>Loudness of the music (dBFS over its loudest 100 ms): under the effects, which sit at -16.</summary>
    public const float TARGET_LOUDNESS_DB = -20f;

    public static float[] Make(MusicTrack track) => track switch
    {
        MusicTrack.Menu => SfxSynth.Level(Menu(), TARGET_LOUDNESS_DB),
        MusicTrack.Play => SfxSynth.Level(Play(), TARGET_LOUDNESS_DB),
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "No music for this track."),
    };

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A minor, F, C, G at 96 beats a minute: a soft pad, a plucked arpeggio and a round bass.
    private static float[] Menu()
    {
        const float BEAT = 60f / 96f;
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        var k = Loop(BEAT * 4 * chords.Length);
        int[] arp = { 0, 1, 2, 1, 2, 0, 1, 2 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float t0 = bar * BEAT * 4;
            var c = chords[bar];
            foreach (var n in c)
                k.Tone(t0, BEAT * 4.2f, Hz(n + 12), 0.1f, Triangle, new Envelope(0.4f, 0.3f, 0.6f), new Motion(VibratoHz: 4.5f, VibratoDepth: 0.003f));
            k.Tone(t0, BEAT * 1.9f, Hz(c[0] - 12), 0.18f, Reed, new Envelope(0.02f, 1.2f, 0.2f));
            k.Tone(t0 + BEAT * 2, BEAT * 1.9f, Hz(c[0] - 12), 0.15f, Reed, new Envelope(0.02f, 1.2f, 0.2f));
            for (int i = 0; i < arp.Length; i++)
                k.Bell(t0 + i * BEAT * 0.5f, BEAT * 1.2f, Hz(c[arp[i]] + 12), 0.09f, 3.5f);
        }
        return k.Samples;
    }

    // D minor, B flat, C, A minor at 124 beats a minute: pulsing bass, kick and hats, a sixteenth-note arpeggio.
    private static float[] Play()
    {
        const float BEAT = 60f / 124f;
        int[][] chords = { new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 48, 52, 55 }, new[] { 45, 48, 52 } };
        var k = Loop(BEAT * 4 * chords.Length);
        int[] arp = { 0, 1, 2, 1 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float t0 = bar * BEAT * 4;
            var c = chords[bar];
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * BEAT * 0.5f;
                int note = c[0] - 12 + (e % 4 == 3 ? 12 : 0);
                k.Tone(t, BEAT * 0.45f, Hz(note), 0.15f, Reed, new Envelope(0.006f, 4f, 0.04f));
            }
            for (int b = 0; b < 4; b++)
            {
                float t = t0 + b * BEAT;
                // kick: a falling sine with a short knock on top, heard on small speakers too
                k.Tone(t, 0.22f, 150f, 0.3f, Sine, new Envelope(0.002f, 14f, 0.05f), Motion.Slide(48f, 25f));
                k.Tone(t, 0.03f, 900f, 0.08f, Triangle, new Envelope(0.001f, 80f, 0.01f));
                k.Noise(t + BEAT * 0.5f, 0.05f, 6000f, 12000f, 0.25f, new Envelope(0.001f, 60f, 0.015f), (uint)(bar * 8 + b));
                if (b % 2 == 1) k.Noise(t, 0.14f, 900f, 5000f, 0.35f, new Envelope(0.002f, 22f, 0.04f), (uint)(100 + bar * 4 + b));
            }
            for (int s = 0; s < 16; s++)
                k.Tone(t0 + s * BEAT * 0.25f, BEAT * 0.3f, Hz(c[arp[s % 4]] + 24), 0.1f, Triangle, new Envelope(0.004f, 9f, 0.03f));
            foreach (var n in c)
                k.Tone(t0, BEAT * 4.1f, Hz(n + 12), 0.045f, Saw, new Envelope(0.3f, 0.2f, 0.5f));
        }
        return k.Samples;
    }
}
