using System.Numerics;

namespace CoilArena.Host.Rendering;

/// <summary>Plays named sound effects; the desktop synthesises them, headless runs have none.</summary>
public interface IAudioOutput
{
    void Play(string clip, Vector3 position, float volume, SoundSpace space);
}
