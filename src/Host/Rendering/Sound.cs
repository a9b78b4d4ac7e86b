using System.Numerics;

namespace CoilArena.Host;

/// <summary>Where a sound is heard from.</summary>
public enum SoundSpace
{
    /// <summary>A thing in the arena: quieter the farther it is from the listener.</summary>
    Arena = 0,

    /// <summary>An event of the game or its screens (quests, results, buttons): full volume wherever the camera is.</summary>
    Screen = 1,
}

/// <summary>Plays named sound effects; the desktop synthesises them, headless runs have none.</summary>
public interface IAudioOutput
{
    void Play(string clip, Vector3 position, float volume, SoundSpace space);
}

public sealed class Sound : Component
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public SoundSpace Space { get; set; } = SoundSpace.Arena;
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        SceneObject.Engine.Audio?.Play(Clip, Transform.Position, Volume, Space);
    }
}
