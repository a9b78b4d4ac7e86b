using System.Numerics;

namespace CoilArena.Desktop.Audio;

/// <summary>The music the game wants now.</summary>
public enum MusicTrack { None = 0, Menu = 1, Play = 2 }
