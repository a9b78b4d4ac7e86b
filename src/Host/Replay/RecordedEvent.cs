using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

/// <summary>One record of a frame. Which fields mean something depends on <see cref="Kind"/>.</summary>
public readonly record struct RecordedEvent(
    RecordKind Kind, PointerPhase Phase, Vector2 Position, int PointerId, int TargetId, string Name, string Text, long Value)
{
    public bool IsInput => Kind is RecordKind.Pointer or RecordKind.Command or RecordKind.Screen;
}
