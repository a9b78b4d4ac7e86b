using static CoilArena.Desktop.Audio.SynthKit;

namespace CoilArena.Desktop.Audio;

/// <summary>One of the game's sounds: what it answers, how many copies may ring at once, how much each play varies.</summary>
public sealed record SfxClip(string Name, string Event, bool Impact, int Voices, float PitchJitter, Func<float[]> Render);
