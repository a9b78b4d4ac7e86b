using System.Numerics;

namespace CoilArena.Host;

public enum PointerPhase { Press = 0, Move = 1, Release = 2 }

/// <summary>One pointer event as a handler sees it. Positions are screen pixels, y-down from the top-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
}

/// <summary>Takes the press of a pointer that lands on this element (or on a child without a handler of its own).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEventData eventData);
}

/// <summary>Gets the moves of a pointer whose press this element took.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventData eventData);
}

/// <summary>Gets the release of a pointer whose press this element took, wherever the release happens.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEventData eventData);
}
