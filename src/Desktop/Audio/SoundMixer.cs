using System.Numerics;

namespace CoilArena.Desktop.Audio;

/// <summary>
/// The decisions of playing a sound, apart from the device: the volume (master, mute, distance for arena
/// sounds only, a little variation), the pitch variation, and which voice rings it. A clip has a few voices;
/// when all ring, the oldest is cut, and past <see cref="MAX_VOICES"/> at once the oldest arena sound is (the
/// oldest of all when only screen sounds ring), so the newest sound always plays. Variation comes from the mixer's own random source, never the game's.
/// </summary>
public sealed class SoundMixer
{
    public const int MAX_VOICES = 24;

    /// <summary>Largest change of loudness a play gets, in dB either way.</summary>
    public const float VOLUME_JITTER_DB = 1f;

    private readonly IVoiceBank mBank;
    private readonly Random mCosmetic;
    private readonly List<RingingVoice> mRinging = new();
    private long mStamp;
    private long mFrame;

    private struct RingingVoice
    {
        public string Clip;
        public int Voice;
        public long Stamp;
        public long Frame;
        public SoundSpace Space;
    }

    public SoundMixer(IVoiceBank bank, Random? cosmetic = null)
    {
        mBank = bank;
        mCosmetic = cosmetic ?? new Random();
    }

    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }
    public bool ArenaOpen { get; set; } = true;

    /// <summary>Where the listener is (the camera's focus); arena sounds farther off are quieter.</summary>
    public Func<Vector3>? Listener { get; set; }

    /// <summary>How much each clip's pitch may vary per play (a fraction either way); clips not listed do not vary.</summary>
    public Func<string, float>? PitchJitter { get; set; }

    /// <summary>The volume a sound at <paramref name="distance"/> from the listener plays at.</summary>
    public static float Attenuate(float volume, float distance)
    {
        float fall = 1f - (distance - 8f) / 20f;
        return Math.Clamp(volume, 0f, 1f) * Math.Clamp(fall, 0.3f, 1f);
    }

    /// <summary>Starts <paramref name="clip"/>; false when it does not sound (unknown, muted, or the arena is closed).</summary>
    public bool Play(string clip, Vector3 position, float volume, SoundSpace space)
    {
        int voices = mBank.Voices(clip);
        if (voices <= 0 || Muted || (space == SoundSpace.Arena && !ArenaOpen)) return false;
        float gain = space == SoundSpace.Arena && Listener != null
            ? Attenuate(volume, Vector3.Distance(Listener(), position))
            : Math.Clamp(volume, 0f, 1f);
        float jitterDb = (float)(mCosmetic.NextDouble() * 2 - 1) * VOLUME_JITTER_DB;
        gain *= MathF.Pow(10f, jitterDb / 20f) * Math.Clamp(MasterVolume, 0f, 1f);
        if (gain <= 0f) return false;
        float pitch = 1f + (float)(mCosmetic.NextDouble() * 2 - 1) * (PitchJitter?.Invoke(clip) ?? 0f);

        Forget();
        int voice = FreeVoice(clip, voices);
        if (voice < 0) voice = Cut(OldestOf(clip));
        else if (mRinging.Count >= MAX_VOICES) Cut(OldestToCut());
        mBank.Start(clip, voice, MathF.Min(gain, 1f), pitch);
        mRinging.Add(new RingingVoice { Clip = clip, Voice = voice, Stamp = ++mStamp, Frame = mFrame, Space = space });
        return true;
    }

    /// <summary>Marks the start of a frame; call once a frame.</summary>
    public void NextFrame() => mFrame++;

    /// <summary>
    /// Stops the arena sounds that still ring, but those of this frame: the burst of the part whose loss ends the
    /// match is the news itself.
    /// </summary>
    public void StopArena()
    {
        for (int i = mRinging.Count - 1; i >= 0; i--)
        {
            var r = mRinging[i];
            if (r.Space != SoundSpace.Arena || r.Frame == mFrame) continue;
            mBank.Stop(r.Clip, r.Voice);
            mRinging.RemoveAt(i);
        }
    }

    /// <summary>How many sounds ring now.</summary>
    public int RingingCount
    {
        get
        {
            Forget();
            return mRinging.Count;
        }
    }

    // Drops the voices that have finished on their own.
    private void Forget()
    {
        for (int i = mRinging.Count - 1; i >= 0; i--)
            if (!mBank.IsPlaying(mRinging[i].Clip, mRinging[i].Voice)) mRinging.RemoveAt(i);
    }

    private int FreeVoice(string clip, int voices)
    {
        for (int v = 0; v < voices; v++)
        {
            bool busy = false;
            foreach (var r in mRinging)
                if (r.Voice == v && r.Clip == clip) { busy = true; break; }
            if (!busy) return v;
        }
        return -1;
    }

    private int OldestOf(string? clip)
    {
        int best = -1;
        for (int i = 0; i < mRinging.Count; i++)
        {
            if (clip != null && mRinging[i].Clip != clip) continue;
            if (best < 0 || mRinging[i].Stamp < mRinging[best].Stamp) best = i;
        }
        return best;
    }

    // At the limit the oldest arena sound goes first: a fanfare outlives a barrage of hits.
    private int OldestToCut()
    {
        int best = -1;
        for (int i = 0; i < mRinging.Count; i++)
        {
            if (mRinging[i].Space != SoundSpace.Arena) continue;
            if (best < 0 || mRinging[i].Stamp < mRinging[best].Stamp) best = i;
        }
        return best >= 0 ? best : OldestOf(null);
    }

    // Stops the ringing sound at index i and returns its voice.
    private int Cut(int i)
    {
        var r = mRinging[i];
        mBank.Stop(r.Clip, r.Voice);
        mRinging.RemoveAt(i);
        return r.Voice;
    }
}
