/*
 * Measures the synthesised sounds and checks how the mixer shares out its voices. The rendering
 * tests make samples with SfxSynth or MusicSynth and pass them to SoundMeasure, whose figures are
 * held against fixed limits. Synthetic signals with known faults or pitch check the measuring
 * itself. The mixer tests play no audio: a fake bank notes which voices start and stop, and a
 * seeded random source keeps their jitter repeatable.
 */
using System.Globalization;
using System.Text;
using System.Numerics;
using Xunit.Abstractions;

namespace CoilArena.Tests;

/// <summary>Every sound rendered into samples and measured: level, loudness, smoothness, brightness.</summary>
public class RenderedSoundTests(ITestOutputHelper output)
{
    // At 44.1 kHz a full-scale 2 kHz sine steps 0.28 between samples; a click or a cut note steps far more.
    public const float MAX_STEP = 0.3f;

    public static TheoryData<string> Clips => new(SfxSynth.Clips);

    [Theory, MemberData(nameof(Clips))]
    public void Every_clip_is_level_matched_unclipped_and_free_of_jumps(string clip)
    {
        var info = SfxSynth.Find(clip)!;
        var s = SfxSynth.Make(clip)!;
        var m = SoundMeasure.Of(s, SfxSynth.SAMPLE_RATE);
        // Put in the failure message so that a miss shows all the measured figures, not just a
        // false condition.
        string at = $"{clip}: {m}";
        Assert.InRange(m.Seconds, 0.04f, 1.7f);
        Assert.True(m.PeakDb <= SfxSynth.PEAK_CEILING_DB + 0.01f, at);
        // Loudness may miss the target by 1.5 dB either way, which keeps one effect from standing
        // out over another.
        Assert.True(Math.Abs(m.LoudnessDb - SfxSynth.TARGET_LOUDNESS_DB) <= 1.5f, at);
        Assert.True(m.MaxJump <= MAX_STEP, at);
        // A clip has to begin and end near silence, or starting and stopping it would click.
        Assert.True(m.EdgeLevel < 1e-3f, at);
        // impacts must carry on small speakers, which play little under 300 Hz
        if (info.Impact) Assert.True(m.ShareAbove300Hz >= 0.6f, at);
    }

    /// <summary>
    /// Mostly a report for the test log; its one assertion is that no two clips share a name, since
    /// a set drops duplicates.
    /// </summary>
    [Fact]
    public void Table_of_the_sounds()
    {
        var sb = new StringBuilder("| sound | event | duration s | peak dBFS | loudness dBFS | above 300 Hz |\n|---|---|---|---|---|---|\n");
        foreach (var c in SfxSynth.All)
        {
            var m = SoundMeasure.Of(SfxSynth.Make(c.Name)!, SfxSynth.SAMPLE_RATE);
            // The invariant culture keeps the decimal point on every machine.
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {c.Name} | {c.Event} | {m.Seconds:0.00} | {m.PeakDb:0.0} | {m.LoudnessDb:0.0} | {m.ShareAbove300Hz * 100:0}% |\n"));
        }
        foreach (var track in new[] { MusicTrack.Menu, MusicTrack.Play })
        {
            var m = SoundMeasure.Of(MusicSynth.Make(track), SfxSynth.SAMPLE_RATE, loop: true);
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| music {track} | the {track.ToString().ToLowerInvariant()} loop | {m.Seconds:0.00} | {m.PeakDb:0.0} | {m.LoudnessDb:0.0} | {m.ShareAbove300Hz * 100:0}% |\n"));
        }
        output.WriteLine(sb.ToString());
        Assert.Equal(SfxSynth.All.Count, new HashSet<string>(SfxSynth.Clips).Count);
    }

    [Fact]
    public void A_cut_note_and_a_click_are_caught()
    {
        var cut = new float[2000];
        // The angle reaches 0 at i = 999, so the sample there is 0.6 and the next is 0. Elsewhere
        // the wave moves by at most about 0.03 per sample, so only the cut can pass the limit.
        for (int i = 0; i < 1000; i++) cut[i] = 0.6f * MathF.Cos((999 - i) * 0.05f); // stops at its crest
        Assert.True(SoundMeasure.Of(cut, SfxSynth.SAMPLE_RATE).MaxJump > MAX_STEP);
        var step = new float[2000];
        // The opposite fault: silence up to 799, then 0.61 at once, followed by a slow decay.
        for (int i = 800; i < 2000; i++) step[i] = 0.61f * MathF.Exp(-(i - 800) / 300f);
        Assert.True(SoundMeasure.Of(step, SfxSynth.SAMPLE_RATE).MaxJump > MAX_STEP);
    }

    [Theory]
    [InlineData(100f, 0f, 0.02f)]
    [InlineData(2000f, 0.98f, 1f)]
    public void Energy_above_300_Hz_is_measured(float hz, float min, float max)
    {
        // Half a second holds whole cycles of both tones, 50 at 100 Hz and 1000 at 2000 Hz, so no
        // cut end spreads energy to other frequencies.
        var s = new float[SfxSynth.SAMPLE_RATE / 2];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(MathF.Tau * hz * i / SfxSynth.SAMPLE_RATE);
        Assert.InRange(SoundMeasure.Of(s, SfxSynth.SAMPLE_RATE).ShareAbove300Hz, min, max);
    }

    /// <summary>
    /// Compares two renderings sample by sample; noise from an unseeded random source would make
    /// them differ.
    /// </summary>
    [Fact]
    public void Clips_are_the_same_every_start() => Assert.Equal(SfxSynth.Make("bite"), SfxSynth.Make("bite"));

    /// <summary>
    /// Names are matched by case, so "Bite" is not "bite", and an unknown name gives null instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("explode")]
    [InlineData("Bite")]
    public void Unknown_clips_have_no_samples(string clip) => Assert.Null(SfxSynth.Make(clip));

    /// <summary>
    /// The scale is 32767 on both sides, so -1 becomes -32767 and the lowest 16-bit value is not
    /// used.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2f, 32767)]
    public void Samples_convert_to_16_bit_clamped(float v, short expected) => Assert.Equal(expected, SynthAudio.ToPcm16(v));
}

/// <summary>The music loops, rendered: level, smoothness, and no seam where a loop starts over.</summary>
public class MusicLoopTests
{
    [Theory]
    [InlineData(MusicTrack.Menu)]
    [InlineData(MusicTrack.Play)]
    public void Each_loop_is_levelled_under_the_effects_and_seamless(MusicTrack track)
    {
        var s = MusicSynth.Make(track);
        // With loop set, the measurement treats the samples as a repeating loop, so the seam has
        // to pass the limits too.
        var m = SoundMeasure.Of(s, SfxSynth.SAMPLE_RATE, loop: true);
        string at = $"{track}: {m}";
        Assert.InRange(m.Seconds, 6f, 30f);
        Assert.True(m.PeakDb <= SfxSynth.PEAK_CEILING_DB + 0.01f, at);
        Assert.True(Math.Abs(m.LoudnessDb - MusicSynth.TARGET_LOUDNESS_DB) <= 1.5f, at);
        // Music must sit at least 2 dB under the effects' target, so that effects stay audible
        // over it.
        Assert.True(m.LoudnessDb < SfxSynth.TARGET_LOUDNESS_DB - 2f, at);
        Assert.True(m.MaxJump <= RenderedSoundTests.MAX_STEP, at);
    }

    /// <summary>
    /// Different lengths are enough to prove that the two tracks are not the same samples.
    /// </summary>
    [Fact]
    public void The_two_loops_differ() => Assert.NotEqual(MusicSynth.Make(MusicTrack.Menu).Length, MusicSynth.Make(MusicTrack.Play).Length);

    /// <summary>
    /// Third row: 0.5 times 0.5 leaves a quarter of MUSIC_LEVEL. Either mute alone gives 0,
    /// whatever the volumes are.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, false, false, SynthAudio.MUSIC_LEVEL)]
    [InlineData(1f, false, 1f, false, true, SynthAudio.MUSIC_LEVEL * SynthAudio.DUCK_LEVEL)]
    [InlineData(0.5f, false, 0.5f, false, false, SynthAudio.MUSIC_LEVEL * 0.25f)]
    [InlineData(1f, true, 1f, false, false, 0f)]
    [InlineData(1f, false, 1f, true, false, 0f)]
    public void Music_volume_multiplies_master_and_music_and_ducks(float master, bool muted, float music, bool musicMuted, bool ducked, float expected) =>
        Assert.Equal(expected, SynthAudio.MusicGain(master, muted, music, musicMuted, ducked), 4);
}

/// <summary>The mixer's choices, on a bank of fake voices that ring until stopped.</summary>
public class SoundMixerTests
{
    /// <summary>
    /// Two voices per clip, and none for the clip called "none". A voice rings from Start until
    /// Stop, so only the mixer's own decisions free one. Ringing is the present state, Starts the
    /// full history in order.
    /// </summary>
    private sealed class FakeBank : IVoiceBank
    {
        public readonly Dictionary<(string, int), (float Volume, float Pitch)> Ringing = new();
        public readonly List<(string Clip, int Voice)> Starts = new();
        public int Voices(string clip) => clip == "none" ? 0 : 2;
        public bool IsPlaying(string clip, int voice) => Ringing.ContainsKey((clip, voice));
        public void Start(string clip, int voice, float volume, float pitch) { Ringing[(clip, voice)] = (volume, pitch); Starts.Add((clip, voice)); }
        public void Stop(string clip, int voice) => Ringing.Remove((clip, voice));
    }

    private readonly FakeBank mBank = new();
    private readonly SoundMixer mMixer;

    /// <summary>
    /// The listener stays at the origin, so the x passed to Play is the distance.
    /// </summary>
    public SoundMixerTests() => mMixer = new SoundMixer(mBank, new Random(5)) { Listener = () => Vector3.Zero };

    private bool Play(string clip, SoundSpace space = SoundSpace.Arena, float x = 0) => mMixer.Play(clip, new Vector3(x, 0, 0), 1f, space);

    [Fact]
    public void A_clip_with_all_voices_ringing_cuts_its_oldest()
    {
        Play("bite");
        Play("bite");
        Play("bite");
        // The third play takes voice 0, the older one. That makes voice 1 the oldest, so the
        // fourth play takes it.
        Assert.Equal(new[] { ("bite", 0), ("bite", 1), ("bite", 0) }, mBank.Starts);
        Assert.Equal(2, mMixer.RingingCount);
        Play("bite");
        Assert.Equal(("bite", 1), mBank.Starts[^1]);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_arena_sound_is_cut_and_the_newest_plays()
    {
        // Two plays of each clip fill both of its voices, so MAX_VOICES / 2 clips reach the limit
        // exactly.
        for (int i = 0; i < SoundMixer.MAX_VOICES / 2; i++)
        {
            Play("a" + i);
            Play("a" + i);
        }
        Assert.Equal(SoundMixer.MAX_VOICES, mMixer.RingingCount);
        Assert.True(Play("newest", SoundSpace.Screen));
        Assert.True(mBank.IsPlaying("newest", 0));
        Assert.False(mBank.IsPlaying("a0", 0));
        // The second voice of the same clip still rings: one voice is cut for one new sound, not
        // the whole clip.
        Assert.True(mBank.IsPlaying("a0", 1));
        Assert.Equal(SoundMixer.MAX_VOICES, mMixer.RingingCount);
    }

    [Fact]
    public void At_the_limit_an_arena_sound_goes_before_an_older_screen_sound()
    {
        Play("fanfare", SoundSpace.Screen);
        // With the fanfare this fills the limit. The fanfare is the oldest, yet hit0 has to give
        // way, because arena sounds are cut before screen sounds.
        for (int i = 0; i < SoundMixer.MAX_VOICES - 1; i++) Play("hit" + i);
        Play("newest");
        Assert.True(mBank.IsPlaying("fanfare", 0));
        Assert.False(mBank.IsPlaying("hit0", 0));
        Assert.True(mBank.IsPlaying("newest", 0));
    }

    [Fact]
    public void A_closed_arena_refuses_arena_sounds_and_stopping_it_leaves_screen_sounds()
    {
        Play("bite");
        Play("win", SoundSpace.Screen);
        // The frame boundary is what separates the two arena sounds: StopArena ends "bite" from
        // the earlier frame but spares "head_lost", started in the current one.
        mMixer.NextFrame();
        Play("head_lost"); // the loss that ends the match, in the frame that ends it
        mMixer.StopArena();
        mMixer.ArenaOpen = false;
        Assert.False(Play("pop"));
        Assert.True(Play("lose", SoundSpace.Screen));
        Assert.False(mBank.IsPlaying("bite", 0));
        Assert.True(mBank.IsPlaying("head_lost", 0));
        Assert.True(mBank.IsPlaying("win", 0));
    }

    [Theory]
    [InlineData(SoundSpace.Arena, 100f, 0.3f)]
    [InlineData(SoundSpace.Screen, 100f, 1f)]
    [InlineData(SoundSpace.Arena, 0f, 1f)]
    public void Only_arena_sounds_fall_off_with_distance(SoundSpace space, float distance, float level)
    {
        Play("x", space, distance);
        // Turns the jitter from decibels into a factor. The volume may lie between level / jitter
        // and level * jitter, capped at 1, with a small margin for rounding.
        float jitter = MathF.Pow(10f, SoundMixer.VOLUME_JITTER_DB / 20f);
        Assert.InRange(mBank.Ringing[("x", 0)].Volume, level / jitter - 1e-4f, MathF.Min(1f, level * jitter) + 1e-4f);
    }

    [Fact]
    public void Each_play_varies_a_little_in_pitch_and_volume()
    {
        // Allows 0.05 either way for every clip, which gives the pitch range of 0.95 to 1.05
        // checked below.
        mMixer.PitchJitter = _ => 0.05f;
        var seen = new HashSet<(float, float)>();
        for (int i = 0; i < 20; i++)
        {
            // A new clip name each time gives each play its own entry, read at once, before a
            // later play could cut it.
            Play("x" + i, SoundSpace.Screen);
            var (volume, pitch) = mBank.Ringing[("x" + i, 0)];
            Assert.InRange(pitch, 0.95f, 1.05f);
            Assert.InRange(volume, 0.89f, 1f);
            seen.Add((volume, pitch));
        }
        // Asks for more than 15 different pairs out of 20, so a few repeats are tolerated but a
        // fixed pitch and volume are not.
        Assert.True(seen.Count > 15);
    }

    [Fact]
    public void Muted_or_unknown_clips_do_not_start()
    {
        Assert.False(Play("none"));
        mMixer.Muted = true;
        Assert.False(Play("bite"));
        // Play returning false is not enough; the bank must not have been asked to start anything.
        Assert.Empty(mBank.Starts);
    }

    /// <summary>
    /// The level falls to half at distance 18 and no lower than 0.3 at 100. A volume outside 0 to 1
    /// is clamped, so 2 gives 1 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 18f, 0.5f)]
    [InlineData(1f, 100f, 0.3f)]
    [InlineData(2f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    public void Distance_lowers_the_volume_to_a_floor(float volume, float distance, float expected) =>
        Assert.Equal(expected, SoundMixer.Attenuate(volume, distance), 4);
}
