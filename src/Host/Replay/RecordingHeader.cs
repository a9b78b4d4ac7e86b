using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

/// <summary>What a recording starts from: everything outside the input that changes play.</summary>
public sealed class RecordingHeader
{
    public string GameVersion { get; init; } = "";
    public int Seed { get; init; }
    public (uint, uint, uint, uint) RandomState { get; init; }
    public AdsMode AdsMode { get; init; }
    public bool AdsAutoClose { get; init; }
    public Vector2 ScreenSize { get; init; }

    /// <summary>The content the world is built from (maps by name) with a hash of each.</summary>
    public IReadOnlyList<(string Name, ulong Hash)> Content { get; init; } = [];

    /// <summary>The store's texts at the start (the profile and settings), so a replay starts from the same profile.</summary>
    public IReadOnlyList<(string Key, string Value)> Store { get; init; } = [];
}
