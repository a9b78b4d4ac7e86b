using System.Text.Json.Serialization;

namespace CoilArena.Host.Storage;

/// <summary>
/// The player's desktop settings: sound and music volume (0 to 1) with their mutes, fullscreen, vertical sync and
/// the frame statistics overlay. Kept as compact JSON under <see cref="KEY"/> in the key-value store.
/// </summary>
public sealed class DesktopSettings
{
    public const string KEY = "desktop_settings";

    public float MasterVolume = 1f;
    public bool Mute;
    public float MusicVolume = 0.7f;
    public bool MusicMute;
    public bool Fullscreen;
    public bool VSync = true;
    public bool FrameStats;

    /// <summary>What actually reaches the speakers for sound effects: 0 while muted.</summary>
    public float EffectiveVolume => Mute ? 0f : MasterVolume;

    /// <summary>The music's share of the master volume: 0 while either is muted.</summary>
    public float EffectiveMusicVolume => MusicMute ? 0f : EffectiveVolume * MusicVolume;

    public DesktopSettings Copy() => (DesktopSettings)MemberwiseClone();
}
