using System.Numerics;

namespace CoilArena.Game.Arena;

/// <summary>A wall between zones; the completed quest of its zone removes it.</summary>
public sealed class Wall : Component
{
    public int Zone = -1;

    public int GetZone() => Zone;
}
