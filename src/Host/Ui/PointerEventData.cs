using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>One pointer event as a handler sees it. Positions are screen pixels, y-down from the top-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
}
