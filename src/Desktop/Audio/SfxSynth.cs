using static CoilArena.Desktop.Audio.SynthKit;

namespace CoilArena.Desktop.Audio;

/// <summary>
/// The game's sound effects, made from oscillators and noise at start-up (no sound files ship). Each clip is
/// mono float samples that start and end at silence, brought to one loudness so no cue drowns another.
/// </summary>
public static class SfxSynth
{
    public const int SAMPLE_RATE = SynthKit.SAMPLE_RATE;

    /// <summary>Every clip's loudness (dBFS over its loudest 100 ms).</summary>
    public const float TARGET_LOUDNESS_DB = -16f;

    /// <summary>No clip peaks above this (dBFS), so the mix keeps headroom.</summary>
    public const float PEAK_CEILING_DB = -1f;

    public static readonly IReadOnlyList<SfxClip> All = MakeCatalog();

    private static readonly Dictionary<string, SfxClip> ByName = Index();

    public static IEnumerable<string> Clips
    {
        get { foreach (var c in All) yield return c.Name; }
    }

    public static SfxClip? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The samples of <paramref name="clip"/>, or null for a clip the game does not have.</summary>
    public static float[]? Make(string clip) => Find(clip) is { } c ? Level(c.Render()) : null;

    private static Dictionary<string, SfxClip> Index()
    {
        var d = new Dictionary<string, SfxClip>(StringComparer.Ordinal);
        foreach (var c in All) d.Add(c.Name, c);
        return d;
    }

    private static List<SfxClip> MakeCatalog()
    {
        var list = new List<SfxClip>
        {
            new(Sfx.BITE, "an enemy's part bitten or hit", true, 6, 0.08f, Bite),
            new(Sfx.HURT, "your part bitten or hit", true, 4, 0.05f, Hurt),
            new(Sfx.POP, "an enemy's part exploding", true, 6, 0.08f, Pop),
            new(Sfx.PART_LOST, "your segment exploding", true, 3, 0.04f, PartLost),
            new(Sfx.HEAD_LOST, "your head exploding", true, 2, 0.02f, HeadLost),
            new(Sfx.HIT, "a bullet striking", true, 6, 0.1f, Hit),
            new(Sfx.SHOT_PLAYER, "your gun firing", false, 5, 0.06f, ShotPlayer),
            new(Sfx.SHOT_ENEMY, "an enemy gun firing", false, 6, 0.08f, ShotEnemy),
            new(Sfx.PICKUP, "a pickup taken", false, 4, 0.03f, Pickup),
            new(Sfx.CLICK, "a button pressed", false, 3, 0.03f, Click),
            new(Sfx.QUEST_NEW, "a new quest", false, 2, 0f, QuestNew),
            new(Sfx.QUEST_COMPLETED, "a quest completed", false, 2, 0f, QuestCompleted),
            new(Sfx.ZONE_OPEN, "a zone's walls opening", false, 2, 0.02f, ZoneOpen),
            new(Sfx.ZONE_ENTER, "entering a zone", false, 2, 0.02f, ZoneEnter),
            new(Sfx.REVIVE_OFFER, "the revive offer", false, 1, 0f, ReviveOffer),
            new(Sfx.REVIVE, "a revive", false, 1, 0f, Revive),
            new(Sfx.NEW_HEAD, "a new head", false, 2, 0.02f, NewHead),
            new(Sfx.WIN, "the win stinger", false, 1, 0f, Win),
            new(Sfx.LOSE, "the lose stinger", false, 1, 0f, Lose),
        };
        foreach (var kind in Enum.GetValues<EmojiType>())
        {
            var k = kind;
            list.Add(new SfxClip(Sfx.Emoji(k), "emoji " + k.ToString().ToLowerInvariant(), false, 1, 0.04f, () => Emoji(k)));
        }
        return list;
    }

    // ---- the arena ----

    // You bite: two bright crunches, each its own burst.
    private static float[] Bite()
    {
        var k = new SynthKit(0.17f);
        for (int n = 0; n < 2; n++)
        {
            float at = n * 0.075f;
            k.Noise(at, 0.06f, 700f, 3000f, 0.8f, new Envelope(0.002f, 40f, 0.012f), 11u + (uint)n);
            k.Tone(at, 0.07f, 520f - 60f * n, 0.5f, Square, new Envelope(0.003f, 35f, 0.015f), Motion.Slide(220f, 30f));
        }
        return k.Samples;
    }

    // You are bitten: a harsh falling tritone over a crunch, lower than your own bite.
    private static float[] Hurt()
    {
        var k = new SynthKit(0.24f);
        k.Noise(0, 0.05f, 500f, 3500f, 0.9f, new Envelope(0.002f, 30f, 0.015f), 5u);
        var m = new Motion(GlideTo: 330f, GlideRate: 7f, TremoloHz: 38f, TremoloDepth: 0.5f);
        k.Tone(0.005f, 0.22f, 587f, 0.45f, Saw, new Envelope(0.004f, 9f, 0.04f), m);
        k.Tone(0.005f, 0.22f, 831f, 0.3f, Saw, new Envelope(0.004f, 9f, 0.04f), m with { GlideTo = 466f });
        return k.Samples;
    }

    // An enemy part bursts: a bubble popping with a bright spray.
    private static float[] Pop()
    {
        var k = new SynthKit(0.16f);
        k.Tone(0, 0.14f, 1100f, 0.7f, Triangle, new Envelope(0.002f, 22f, 0.03f), Motion.Slide(260f, 32f));
        k.Noise(0, 0.08f, 1200f, 3200f, 0.5f, new Envelope(0.002f, 45f, 0.02f), 3u);
        return k.Samples;
    }

    // Your segment is gone: a crumbling burst and a falling minor third, longer than an enemy's pop.
    private static float[] PartLost()
    {
        var k = new SynthKit(0.42f);
        k.Noise(0, 0.22f, 300f, 2800f, 1f, new Envelope(0.003f, 14f, 0.05f), 21u);
        k.Tone(0.02f, 0.18f, 523f, 0.4f, Reed, new Envelope(0.005f, 6f, 0.04f), Motion.Slide(494f, 10f));
        k.Tone(0.2f, 0.22f, 440f, 0.4f, Reed, new Envelope(0.005f, 6f, 0.06f), Motion.Slide(415f, 10f));
        return k.Samples;
    }

    // Your head is gone: a blast, then a slow sinking wail nothing else in the game makes.
    private static float[] HeadLost()
    {
        var k = new SynthKit(1.0f);
        k.Noise(0, 0.3f, 300f, 4000f, 1f, new Envelope(0.003f, 10f, 0.08f), 31u, highTo: 900f);
        float[] notes = { 392f, 370f, 349f };
        for (int n = 0; n < notes.Length; n++)
        {
            float at = 0.08f + n * 0.2f;
            bool last = n == notes.Length - 1;
            var motion = last ? new Motion(GlideTo: 311f, GlideRate: 2.5f, VibratoHz: 6f, VibratoDepth: 0.03f)
                : new Motion(VibratoHz: 6f, VibratoDepth: 0.012f);
            k.Tone(at, last ? 0.5f : 0.19f, notes[n], 0.5f, Saw, new Envelope(0.01f, last ? 2.5f : 3f, last ? 0.2f : 0.04f), motion);
        }
        return k.Samples;
    }

    // A bullet strikes: a sharp crack over a short knock.
    private static float[] Hit()
    {
        var k = new SynthKit(0.13f);
        k.Noise(0, 0.05f, 1000f, 3200f, 0.7f, new Envelope(0.001f, 60f, 0.015f), 7u);
        k.Tone(0, 0.11f, 520f, 0.6f, Square, new Envelope(0.002f, 26f, 0.03f), Motion.Slide(260f, 25f));
        return k.Samples;
    }

    // Your gun: a bright falling zap.
    private static float[] ShotPlayer()
    {
        var k = new SynthKit(0.12f);
        k.Tone(0, 0.11f, 1900f, 0.6f, Square, new Envelope(0.002f, 18f, 0.03f), Motion.Slide(600f, 28f));
        k.Noise(0, 0.03f, 2000f, 6000f, 0.3f, new Envelope(0.001f, 60f, 0.01f), 9u);
        return k.Samples;
    }

    // Their guns: lower and duller, a thump with a short buzz.
    private static float[] ShotEnemy()
    {
        var k = new SynthKit(0.15f);
        k.Tone(0, 0.14f, 760f, 0.6f, Saw, new Envelope(0.002f, 20f, 0.03f), Motion.Slide(190f, 22f));
        k.Noise(0, 0.05f, 400f, 2200f, 0.5f, new Envelope(0.002f, 40f, 0.015f), 13u);
        return k.Samples;
    }

    // Two rising notes, each with its own fade.
    private static float[] Pickup()
    {
        var k = new SynthKit(0.22f);
        k.Tone(0, 0.08f, 880f, 0.5f, Triangle, Envelope.Pluck(14f));
        k.Tone(0.07f, 0.15f, 1320f, 0.5f, Triangle, Envelope.Pluck(14f));
        return k.Samples;
    }

    // ---- events ----

    private static float[] Click()
    {
        var k = new SynthKit(0.06f);
        k.Tone(0, 0.06f, 1500f, 0.6f, Triangle, new Envelope(0.002f, 60f, 0.015f));
        k.Tone(0, 0.03f, 3000f, 0.15f, Sine, new Envelope(0.001f, 90f, 0.01f));
        return k.Samples;
    }

    // Ding-dong, up a fourth.
    private static float[] QuestNew()
    {
        var k = new SynthKit(0.6f);
        k.Bell(0, 0.3f, 784f, 0.5f, 7f);
        k.Bell(0.14f, 0.46f, 1047f, 0.5f, 6f);
        return k.Samples;
    }

    // The fanfare: C E G C, the last one held; every note fades out on its own.
    private static float[] QuestCompleted()
    {
        var k = new SynthKit(0.78f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            k.Tone(n * 0.1f, last ? 0.48f : 0.16f, notes[n], 0.45f, Triangle, new Envelope(0.004f, last ? 4f : 6f, last ? 0.15f : 0.03f));
            k.Tone(n * 0.1f, last ? 0.48f : 0.16f, notes[n], 0.12f, Square, new Envelope(0.004f, last ? 5f : 8f, last ? 0.15f : 0.03f));
        }
        return k.Samples;
    }

    // The walls slide away: an airy rising sweep with a rising tone inside it.
    private static float[] ZoneOpen()
    {
        var k = new SynthKit(0.7f);
        k.Noise(0, 0.7f, 400f, 700f, 1f, new Envelope(0.2f, 1.5f, 0.2f), 17u, highTo: 5000f);
        k.Tone(0.05f, 0.6f, 330f, 0.3f, Reed, new Envelope(0.15f, 1.5f, 0.2f), Motion.Slide(660f, 3f));
        return k.Samples;
    }

    // A new zone: a warm swell under the quest's bell.
    private static float[] ZoneEnter()
    {
        var k = new SynthKit(0.55f);
        k.Tone(0, 0.55f, 220f, 0.45f, Reed, new Envelope(0.08f, 3f, 0.2f), Motion.Slide(330f, 6f));
        k.Tone(0, 0.55f, 330f, 0.3f, Triangle, new Envelope(0.08f, 3f, 0.2f), Motion.Slide(495f, 6f));
        return k.Samples;
    }

    // A question: two notes up, wavering.
    private static float[] ReviveOffer()
    {
        var k = new SynthKit(0.5f);
        var m = new Motion(TremoloHz: 9f, TremoloDepth: 0.35f);
        k.Tone(0, 0.2f, 440f, 0.5f, Triangle, new Envelope(0.01f, 3f, 0.04f), m);
        k.Tone(0.18f, 0.32f, 659f, 0.5f, Triangle, new Envelope(0.01f, 3f, 0.12f), m);
        return k.Samples;
    }

    // Back in the game: a quick rising shimmer of bells.
    private static float[] Revive()
    {
        var k = new SynthKit(0.8f);
        float[] notes = { 523f, 659f, 784f, 1047f, 1319f };
        for (int n = 0; n < notes.Length; n++) k.Bell(n * 0.05f, 0.8f - n * 0.05f, notes[n], 0.32f, 5f);
        return k.Samples;
    }

    // A power-up: a rising sweep and a sparkle.
    private static float[] NewHead()
    {
        var k = new SynthKit(0.42f);
        k.Tone(0, 0.28f, 300f, 0.45f, Square, new Envelope(0.01f, 2f, 0.04f), new Motion(GlideTo: 1200f, GlideRate: 9f, VibratoHz: 14f, VibratoDepth: 0.03f));
        k.Bell(0.24f, 0.18f, 1568f, 0.35f, 12f);
        return k.Samples;
    }

    // Victory: a rising triad, then the chord held.
    private static float[] Win()
    {
        var k = new SynthKit(1.4f);
        float[] run = { 523f, 659f, 784f };
        for (int n = 0; n < run.Length; n++) k.Tone(n * 0.12f, 0.14f, run[n], 0.4f, Triangle, new Envelope(0.004f, 5f, 0.03f));
        float[] chord = { 523f, 659f, 784f, 1047f };
        foreach (var f in chord)
        {
            k.Tone(0.36f, 1.0f, f, 0.2f, Triangle, new Envelope(0.01f, 2f, 0.3f), new Motion(VibratoHz: 5f, VibratoDepth: 0.004f));
            k.Tone(0.36f, 1.0f, f, 0.06f, Square, new Envelope(0.01f, 2.5f, 0.3f));
        }
        return k.Samples;
    }

    // Defeat: four notes sinking by semitones, the last one drooping.
    private static float[] Lose()
    {
        var k = new SynthKit(1.6f);
        float[] notes = { 392f, 370f, 349f, 330f };
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            var m = last ? new Motion(GlideTo: 294f, GlideRate: 1.5f, VibratoHz: 5f, VibratoDepth: 0.025f) : Motion.None;
            k.Tone(n * 0.26f, last ? 0.8f : 0.24f, notes[n], 0.45f, Reed, new Envelope(0.012f, last ? 1.5f : 2.5f, last ? 0.3f : 0.05f), m);
        }
        return k.Samples;
    }

    // ---- emoji: little voices, one per face ----

    private static float[] Emoji(EmojiType kind)
    {
        SynthKit k;
        switch (kind)
        {
            case EmojiType.ANGRY: // a growl
                k = new SynthKit(0.32f);
                k.Tone(0, 0.32f, 240f, 0.6f, Reed, new Envelope(0.01f, 2f, 0.06f), new Motion(GlideTo: 200f, GlideRate: 4f, TremoloHz: 28f, TremoloDepth: 0.6f));
                break;
            case EmojiType.TEETH: // a quick grinning "hee"
                k = new SynthKit(0.2f);
                k.Tone(0, 0.2f, 700f, 0.5f, Reed, new Envelope(0.008f, 4f, 0.05f), Motion.Slide(1050f, 14f));
                break;
            case EmojiType.COOL: // a smooth slide up and back
                k = new SynthKit(0.4f);
                k.Tone(0, 0.2f, 500f, 0.5f, Triangle, new Envelope(0.01f, 1f, 0.04f), Motion.Slide(800f, 12f));
                k.Tone(0.18f, 0.22f, 800f, 0.5f, Triangle, new Envelope(0.01f, 2f, 0.08f), Motion.Slide(620f, 10f));
                break;
            case EmojiType.CRY: // a wavering fall
                k = new SynthKit(0.55f);
                k.Tone(0, 0.55f, 900f, 0.5f, Triangle, new Envelope(0.02f, 1.5f, 0.12f), new Motion(GlideTo: 480f, GlideRate: 3f, VibratoHz: 7f, VibratoDepth: 0.05f));
                break;
            case EmojiType.DISAPPOINTED: // "aww": two falling notes
                k = new SynthKit(0.5f);
                k.Tone(0, 0.2f, 520f, 0.5f, Reed, new Envelope(0.01f, 2f, 0.04f));
                k.Tone(0.2f, 0.3f, 390f, 0.5f, Reed, new Envelope(0.01f, 2f, 0.12f), Motion.Slide(350f, 4f));
                break;
            case EmojiType.DROOL: // a slow wobble
                k = new SynthKit(0.5f);
                k.Tone(0, 0.5f, 420f, 0.5f, Triangle, new Envelope(0.02f, 1.5f, 0.12f), new Motion(VibratoHz: 4f, VibratoDepth: 0.08f));
                break;
            case EmojiType.KISS: // a smack, then "mwah"
                k = new SynthKit(0.3f);
                k.Noise(0, 0.025f, 1500f, 3200f, 0.8f, new Envelope(0.001f, 80f, 0.01f), 41u);
                k.Tone(0.04f, 0.26f, 1100f, 0.45f, Sine, new Envelope(0.01f, 4f, 0.08f), new Motion(GlideTo: 1400f, GlideRate: 8f, VibratoHz: 9f, VibratoDepth: 0.02f));
                break;
            case EmojiType.LAUNCH_CRY: // laughing till it hurts: "ha-ha-ha" sinking
                k = new SynthKit(0.56f);
                for (int n = 0; n < 3; n++)
                    k.Tone(n * 0.17f, 0.13f, 720f - 45f * n, 0.5f, Reed, new Envelope(0.006f, 6f, 0.03f), new Motion(VibratoHz: 11f, VibratoDepth: 0.03f));
                break;
            case EmojiType.POOP: // a plop and a blurt
                k = new SynthKit(0.36f);
                k.Tone(0, 0.12f, 700f, 0.45f, Triangle, new Envelope(0.002f, 18f, 0.03f), Motion.Slide(200f, 30f));
                k.Tone(0.1f, 0.26f, 240f, 0.5f, Reed, new Envelope(0.01f, 5f, 0.06f), new Motion(TremoloHz: 22f, TremoloDepth: 0.5f));
                break;
            case EmojiType.PUKE: // a gurgling "bleh"
                k = new SynthKit(0.42f);
                k.Tone(0, 0.42f, 340f, 0.5f, Reed, new Envelope(0.01f, 3f, 0.08f), new Motion(GlideTo: 280f, GlideRate: 3f, VibratoHz: 13f, VibratoDepth: 0.09f));
                k.Noise(0, 0.3f, 300f, 1500f, 0.35f, new Envelope(0.02f, 5f, 0.06f), 43u);
                break;
            case EmojiType.EVIL_LAUNCH: // "heh-heh-heh", low and sly
                k = new SynthKit(0.6f);
                for (int n = 0; n < 3; n++)
                    k.Tone(n * 0.18f, 0.14f, 330f - 12f * n, 0.55f, Reed, new Envelope(0.006f, 7f, 0.03f), Motion.Slide(290f - 12f * n, 8f));
                break;
            case EmojiType.SCARE: // a rising shriek
                k = new SynthKit(0.36f);
                k.Tone(0, 0.36f, 600f, 0.5f, Reed, new Envelope(0.01f, 2f, 0.08f), new Motion(GlideTo: 1600f, GlideRate: 9f, TremoloHz: 16f, TremoloDepth: 0.4f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No sound for this emoji.");
        }
        return k.Samples;
    }

    /// <summary>Brings a clip to <see cref="TARGET_LOUDNESS_DB"/>, held under <see cref="PEAK_CEILING_DB"/>.</summary>
    public static float[] Level(float[] s, float targetDb = TARGET_LOUDNESS_DB)
    {
        double rms = SoundMeasure.LoudestWindowRms(s, SAMPLE_RATE);
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (rms <= 0 || peak <= 0) return s;
        float gain = (float)(Math.Pow(10, targetDb / 20.0) / rms);
        float ceiling = MathF.Pow(10f, PEAK_CEILING_DB / 20f);
        gain = MathF.Min(gain, ceiling / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }
}
