using System.Numerics;

namespace CoilArena.Desktop.Audio;

/// <summary>What the mixer asks of the device: numbered voices per clip that start, stop and say whether they still ring.</summary>
public interface IVoiceBank
{
    int Voices(string clip);
    bool IsPlaying(string clip, int voice);
    void Start(string clip, int voice, float volume, float pitch);
    void Stop(string clip, int voice);
}
