using System.Numerics;
using CoilArena.Host;
using Raylib_cs;
using Sound = Raylib_cs.Sound;

namespace CoilArena.Desktop.Audio;

/// <summary>
/// Plays the synthesised effects through raylib. Each clip has a few voices (aliases sharing its
/// samples) so quick repeats overlap instead of cutting each other off, and no more than
/// <see cref="MaxConcurrent"/> sounds play at once. Without an audio device it stays silent.
/// </summary>
public sealed class SynthAudio : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 3;
    public const int MaxConcurrent = 8;

    private readonly Dictionary<string, Sound[]> mVoices = new(StringComparer.Ordinal);
    private readonly List<Sound> mAll = new();
    private readonly bool mReady;
    private bool mDeviceOwned;

    /// <summary>Where the listener is (the camera's focus); farther sounds are quieter.</summary>
    public Func<Vector3>? Listener { get; set; }

    public bool IsReady => mReady;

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
        // With no sound system at all, asking for a device only fills stderr with the audio library's errors.
        if (!MaySoundSystemExist(Environment.GetEnvironmentVariable, Directory.Exists, File.Exists))
        {
            Log.Warning("Audio: no sound system found (no /dev/snd, PulseAudio or PipeWire); sound effects are off.");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no audio device available; sound effects are off.");
            return;
        }
        mDeviceOwned = true;
        foreach (var clip in SfxSynth.Clips)
        {
            var samples = SfxSynth.Make(clip)!;
            var main = Load(samples);
            var voices = new Sound[VoicesPerClip];
            voices[0] = main;
            for (int i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(main);
            mVoices[clip] = voices;
            foreach (var v in voices) mAll.Add(v);
        }
        mReady = true;
    }

    private static unsafe Sound Load(float[] samples)
    {
        // raylib frees the wave with its own allocator, so the samples go into memory it allocated.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = ToPcm16(samples[i]);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = SfxSynth.SampleRate,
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

    /// <summary>The volume a sound at <paramref name="distance"/> from the listener plays at.</summary>
    public static float Attenuate(float volume, float distance)
    {
        float fall = 1f - (distance - 8f) / 20f;
        return Math.Clamp(volume, 0f, 1f) * Math.Clamp(fall, 0.3f, 1f);
    }

    public void Play(string clip, Vector3 position, float volume)
    {
        if (!mReady || !mVoices.TryGetValue(clip, out var voices)) return;
        int playing = 0;
        for (int i = 0; i < mAll.Count; i++)
            if (Raylib.IsSoundPlaying(mAll[i])) playing++;
        if (playing >= MaxConcurrent) return;
        for (int i = 0; i < voices.Length; i++)
        {
            if (Raylib.IsSoundPlaying(voices[i])) continue;
            float d = Listener != null ? Vector3.Distance(Listener(), position) : 0f;
            Raylib.SetSoundVolume(voices[i], Attenuate(volume, d));
            Raylib.PlaySound(voices[i]);
            return;
        }
        // every voice of this clip is busy: the newest request is dropped rather than cutting one off
    }

    public void Dispose()
    {
        foreach (var voices in mVoices.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        mVoices.Clear();
        mAll.Clear();
        if (mDeviceOwned) Raylib.CloseAudioDevice();
        mDeviceOwned = false;
    }
}
