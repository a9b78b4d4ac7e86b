using System.Numerics;

namespace CoilArena.Desktop.Input;

public enum PointerPhase { Press, Drag, Release }

/// <summary>Receives pointer events in window pixels (origin top left, y down).</summary>
public interface IPointerSink
{
    void OnPointer(PointerPhase phase, float x, float y, int pointerId);
}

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
            sink?.OnPointer(PointerPhase.Press, position.X, position.Y, PointerId);
        }
        if (mDown && position != mLast)
        {
            mLast = position;
            sink?.OnPointer(PointerPhase.Drag, position.X, position.Y, PointerId);
        }
        if (mDown && (released || !held))
        {
            mDown = false;
            sink?.OnPointer(PointerPhase.Release, position.X, position.Y, PointerId);
        }
    }
}

/// <summary>The steering value from keys and a stick: x right, y forward (up the screen), length at most 1.</summary>
public static class Steering
{
    public const float StickDeadZone = 0.2f;

    public static Vector2 FromKeys(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>A stick reading (y down, as gamepads report it) with its dead zone taken out and rescaled.</summary>
    public static Vector2 FromStick(float x, float y)
    {
        var v = new Vector2(x, -y);
        float len = v.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    /// <summary>Keys win over the stick when any is held.</summary>
    public static Vector2 Combine(Vector2 keys, Vector2 stick) => keys != Vector2.Zero ? keys : stick;
}
