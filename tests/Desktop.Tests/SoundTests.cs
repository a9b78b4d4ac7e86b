using System.Globalization;
using System.Text;
using CoilArena.Desktop.Audio;
using Xunit.Abstractions;

namespace CoilArena.Tests;

/// <summary>Every sound rendered into samples and measured: level, loudness, smoothness, brightness.</summary>
public class RenderedSoundTests(ITestOutputHelper output)
{
    // At 44.1 kHz a full-scale 2 kHz sine steps 0.28 between samples; a click or a cut note steps far more.
    public const float MaxStep = 0.3f;

    public static TheoryData<string> Clips => new(SfxSynth.Clips);

    [Theory, MemberData(nameof(Clips))]
    public void Every_clip_is_level_matched_unclipped_and_free_of_jumps(string clip)
    {
        var info = SfxSynth.Find(clip)!;
        var s = SfxSynth.Make(clip)!;
        var m = SoundMeasure.Of(s, SfxSynth.SampleRate);
        string at = $"{clip}: {m}";
        Assert.InRange(m.Seconds, 0.04f, 1.7f);
        Assert.True(m.PeakDb <= SfxSynth.PeakCeilingDb + 0.01f, at);
        Assert.True(Math.Abs(m.LoudnessDb - SfxSynth.TargetLoudnessDb) <= 1.5f, at);
        Assert.True(m.MaxJump <= MaxStep, at);
        Assert.True(m.EdgeLevel < 1e-3f, at);
        // impacts must carry on small speakers, which play little under 300 Hz
        if (info.Impact) Assert.True(m.ShareAbove300Hz >= 0.6f, at);
    }

    [Fact]
    public void Table_of_the_sounds()
    {
        var sb = new StringBuilder("| sound | event | duration s | peak dBFS | loudness dBFS | above 300 Hz |\n|---|---|---|---|---|---|\n");
        foreach (var c in SfxSynth.All)
        {
            var m = SoundMeasure.Of(SfxSynth.Make(c.Name)!, SfxSynth.SampleRate);
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {c.Name} | {c.Event} | {m.Seconds:0.00} | {m.PeakDb:0.0} | {m.LoudnessDb:0.0} | {m.ShareAbove300Hz * 100:0}% |\n"));
        }
        output.WriteLine(sb.ToString());
        Assert.Equal(SfxSynth.All.Count, new HashSet<string>(SfxSynth.Clips).Count);
    }

    [Fact]
    public void A_cut_note_and_a_click_are_caught()
    {
        var cut = new float[2000];
        for (int i = 0; i < 1000; i++) cut[i] = 0.6f * MathF.Cos((999 - i) * 0.05f); // stops at its crest
        Assert.True(SoundMeasure.Of(cut, SfxSynth.SampleRate).MaxJump > MaxStep);
        var step = new float[2000];
        for (int i = 800; i < 2000; i++) step[i] = 0.61f * MathF.Exp(-(i - 800) / 300f);
        Assert.True(SoundMeasure.Of(step, SfxSynth.SampleRate).MaxJump > MaxStep);
    }

    [Theory]
    [InlineData(100f, 0f, 0.02f)]
    [InlineData(2000f, 0.98f, 1f)]
    public void Energy_above_300_Hz_is_measured(float hz, float min, float max)
    {
        var s = new float[SfxSynth.SampleRate / 2];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(MathF.Tau * hz * i / SfxSynth.SampleRate);
        Assert.InRange(SoundMeasure.Of(s, SfxSynth.SampleRate).ShareAbove300Hz, min, max);
    }

    [Fact]
    public void Clips_are_the_same_every_start() => Assert.Equal(SfxSynth.Make("bite"), SfxSynth.Make("bite"));

    [Theory]
    [InlineData("")]
    [InlineData("explode")]
    [InlineData("Bite")]
    public void Unknown_clips_have_no_samples(string clip) => Assert.Null(SfxSynth.Make(clip));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2f, 32767)]
    public void Samples_convert_to_16_bit_clamped(float v, short expected) => Assert.Equal(expected, SynthAudio.ToPcm16(v));
}
