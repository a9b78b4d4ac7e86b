using System.Numerics;

namespace CoilArena.Desktop.Audio;

/// <summary>What the game's sound listener drives besides single sounds: the arena bus and the music.</summary>
public interface IGameAudio : IAudioOutput
{
    /// <summary>While closed, sounds of the arena are not started; closing does not stop what rings.</summary>
    bool ArenaOpen { get; set; }

    /// <summary>Stops every arena sound that still rings.</summary>
    void StopArena();

    void SetMusic(MusicTrack track, bool ducked, bool paused);
}
