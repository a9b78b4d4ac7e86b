using System.Numerics;

namespace CoilArena.Desktop.Input;

/// <summary>
/// Turns per-frame button and position samples into press, drag and release events for one pointer.
/// A press and a release reported in the same frame both get through, in that order.
/// </summary>
public sealed class PointerTracker
{
    private bool mDown;
    private Vector2 mLast;

    public PointerTracker(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public bool IsDown => mDown;

    public void Sample(bool pressed, bool released, bool held, Vector2 position, IPointerSink? sink)
    {
        if (pressed && !mDown)
        {
            mDown = true;
            mLast = position;
            sink?.OnPointer(DevicePointerPhase.Press, position.X, position.Y, PointerId);
        }
        if (mDown && position != mLast)
        {
            mLast = position;
            sink?.OnPointer(DevicePointerPhase.Drag, position.X, position.Y, PointerId);
        }
        if (mDown && (released || !held))
        {
            mDown = false;
            sink?.OnPointer(DevicePointerPhase.Release, position.X, position.Y, PointerId);
        }
    }
}
