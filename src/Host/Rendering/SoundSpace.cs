using System.Numerics;

namespace CoilArena.Host.Rendering;

/// <summary>Where a sound is heard from.</summary>
public enum SoundSpace
{
    /// <summary>A thing in the arena: quieter the farther it is from the listener.</summary>
    Arena = 0,

    /// <summary>An event of the game or its screens (quests, results, buttons): full volume wherever the camera is.</summary>
    Screen = 1,
}
