/*
 * Plays a named clip at the object's position through the engine's audio output.
 */
using System.Numerics;

namespace CoilArena.Host.Rendering;

public sealed class Sound : Component
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public SoundSpace Space { get; set; } = SoundSpace.Arena;
    public int PlayCount { get; private set; }

    public void Play()
    {
        // Counted before the output is looked up, so plays count even without one.
        PlayCount++;
        SceneObject.Engine.Audio?.Play(Clip, Transform.Position, Volume, Space);
    }
}
