using System.Numerics;

namespace CoilArena.Host;

/// <summary>Plays named sound effects; the desktop synthesises them, headless runs have none.</summary>
public interface IAudioOutput
{
    void Play(string clip, Vector3 position, float volume);
}

public sealed class Sound : Component
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        SceneObject.Engine.Audio?.Play(Clip, Transform.Position, Volume);
    }
}
