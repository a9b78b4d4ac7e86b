using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sound = Raylib_cs.Sound;

namespace CoilArena.Desktop.Audio;

/// <summary>
/// Plays the synthesised effects and music through raylib. Each clip has a few voices (aliases sharing its
/// samples); <see cref="SoundMixer"/> picks the voice, the volume and the pitch. The music loops are made on a
/// worker thread at start-up and start once ready. Without an audio device it stays silent.
/// </summary>
public sealed class SynthAudio : IGameAudio, IVoiceBank, IDisposable
{
    /// <summary>Music level at full music volume, under the effects.</summary>
    public const float MUSIC_LEVEL = 0.8f;

    /// <summary>The music's share of its level while a popup shows.</summary>
    public const float DUCK_LEVEL = 0.35f;

    private readonly Dictionary<string, Sound[]> mVoices = new(StringComparer.Ordinal);
    private readonly bool mReady;
    private bool mDeviceOwned;
    private readonly Task<(float[] Menu, float[] Play)>? mMusicMaking;
    private readonly Dictionary<MusicTrack, (Music Music, IntPtr Wav)> mMusic = new();
    private MusicTrack mWanted, mPlaying;
    private bool mDucked, mPaused, mStreamPaused;
    private float mMusicGain;

    /// <summary>The device's master volume, 0 to 1: every sound (and music) is scaled by it.</summary>
    public float MasterVolume
    {
        get => mMasterVolume;
        set
        {
            mMasterVolume = Math.Clamp(value, 0f, 1f);
            if (mReady) Raylib.SetMasterVolume(mMasterVolume);
        }
    }

    private float mMasterVolume = 1f;

    public SynthAudio()
    {
        Mixer = new SoundMixer(this) { PitchJitter = static clip => SfxSynth.Find(clip)?.PitchJitter ?? 0f };
        // With no sound system at all, asking for a device only fills stderr with the audio library's errors.
        if (!MaySoundSystemExist(Environment.GetEnvironmentVariable, Directory.Exists, File.Exists))
        {
            Log.Warning("Audio: no sound system found (no /dev/snd, PulseAudio or PipeWire); sound is off.");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no audio device available; sound is off.");
            return;
        }
        mDeviceOwned = true;
        foreach (var clip in SfxSynth.All)
        {
            var main = Load(SfxSynth.Make(clip.Name)!);
            var voices = new Sound[clip.Voices];
            voices[0] = main;
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(main);
            mVoices[clip.Name] = voices;
        }
        mMusicMaking = Task.Run(() => (MusicSynth.Make(MusicTrack.Menu), MusicSynth.Make(MusicTrack.Play)));
        mReady = true;
    }

    public SoundMixer Mixer { get; }

    public bool IsReady => mReady;

    /// <summary>Where the listener is (the camera's focus); farther arena sounds are quieter.</summary>
    public Func<Vector3>? Listener { get => Mixer.Listener; set => Mixer.Listener = value; }

    public float MusicVolume { get; set; } = 1f;
    public bool MusicMuted { get; set; }

    public bool ArenaOpen { get => Mixer.ArenaOpen; set => Mixer.ArenaOpen = value; }

    private static unsafe Sound Load(float[] samples)
    {
        // raylib frees the wave with its own allocator, so the samples go into memory it allocated.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = ToPcm16(samples[i]);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = SfxSynth.SAMPLE_RATE,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>False only when there is plainly no way to play sound: no ALSA devices and no sound server socket.</summary>
    public static bool MaySoundSystemExist(Func<string, string?> environment, Func<string, bool> directoryExists, Func<string, bool> fileExists)
    {
        if (directoryExists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"));
    }

    public static short ToPcm16(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);

    public void Play(string clip, Vector3 position, float volume, SoundSpace space)
    {
        if (mReady) Mixer.Play(clip, position, volume, space);
    }

    public void StopArena() => Mixer.StopArena();

    public void SetMusic(MusicTrack track, bool ducked, bool paused)
    {
        mWanted = track;
        mDucked = ducked;
        mPaused = paused;
    }

    /// <summary>The music's level for these settings, before a switch's fade.</summary>
    public static float MusicGain(float master, bool muted, float music, bool musicMuted, bool ducked) =>
        muted || musicMuted ? 0f : Math.Clamp(master, 0f, 1f) * Math.Clamp(music, 0f, 1f) * MUSIC_LEVEL * (ducked ? DUCK_LEVEL : 1f);

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="step"/>.</summary>
    public static float Approach(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    /// <summary>Once a frame: feeds the music stream, fades between tracks and to the ducked level, pauses and resumes.</summary>
    public void Update(float unscaledDt)
    {
        if (!mReady) return;
        Mixer.NextFrame();
        LoadMusicWhenMade();
        float target = MusicGain(Mixer.MasterVolume, Mixer.Muted, MusicVolume, MusicMuted, mDucked);
        if (mWanted != mPlaying) target = 0f; // fade the old track out before the new one starts
        mMusicGain = Approach(mMusicGain, target, unscaledDt * 1.6f);
        if (mWanted != mPlaying && mMusicGain <= 0f)
        {
            if (mMusic.TryGetValue(mPlaying, out var old)) Raylib.StopMusicStream(old.Music);
            mPlaying = MusicTrack.None;
            if (mMusic.TryGetValue(mWanted, out var next))
            {
                Raylib.SetMusicVolume(next.Music, 0f);
                Raylib.PlayMusicStream(next.Music);
                mPlaying = mWanted;
                Log.Info($"Audio: the {mPlaying.ToString().ToLowerInvariant()} music starts.");
                mStreamPaused = false;
            }
        }
        if (!mMusic.TryGetValue(mPlaying, out var m)) return;
        if (mPaused != mStreamPaused)
        {
            if (mPaused) Raylib.PauseMusicStream(m.Music);
            else Raylib.ResumeMusicStream(m.Music);
            Log.Info(mPaused ? "Audio: the music pauses." : "Audio: the music resumes.");
            mStreamPaused = mPaused;
        }
        Raylib.SetMusicVolume(m.Music, mMusicGain);
        Raylib.UpdateMusicStream(m.Music);
    }

    private void LoadMusicWhenMade()
    {
        if (mMusicMaking == null || mMusic.Count > 0 || !mMusicMaking.IsCompleted) return;
        if (!mMusicMaking.IsCompletedSuccessfully)
        {
            Log.Warning($"Audio: the music could not be made ({mMusicMaking.Exception?.GetBaseException().Message}); playing without it.");
            mMusic[MusicTrack.None] = default;
            return;
        }
        var (menu, play) = mMusicMaking.Result;
        mMusic[MusicTrack.Menu] = LoadLoop(menu);
        mMusic[MusicTrack.Play] = LoadLoop(play);
    }

    // The stream reads the WAV while it plays, so its bytes live in unmanaged memory until unloaded.
    private static unsafe (Music, IntPtr) LoadLoop(float[] samples)
    {
        var bytes = Wav.Encode(samples, SfxSynth.SAMPLE_RATE);
        var mem = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, mem, bytes.Length);
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)mem, bytes.Length);
        music.Looping = true;
        return (music, mem);
    }

    // ---- the voices ----

    public int Voices(string clip) => mVoices.TryGetValue(clip, out var v) ? v.Length : 0;

    public bool IsPlaying(string clip, int voice) => Raylib.IsSoundPlaying(mVoices[clip][voice]);

    public void Start(string clip, int voice, float volume, float pitch)
    {
        var s = mVoices[clip][voice];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void Stop(string clip, int voice) => Raylib.StopSound(mVoices[clip][voice]);

    public void Dispose()
    {
        foreach (var voices in mVoices.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        mVoices.Clear();
        foreach (var (track, (music, wav)) in mMusic)
        {
            if (track == MusicTrack.None) continue;
            Raylib.UnloadMusicStream(music);
            Marshal.FreeHGlobal(wav);
        }
        mMusic.Clear();
        if (mDeviceOwned) Raylib.CloseAudioDevice();
        mDeviceOwned = false;
    }
}
