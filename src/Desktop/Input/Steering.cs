using System.Numerics;

namespace CoilArena.Desktop.Input;

/// <summary>The steering value from keys and a stick: x right, y forward (up the screen), length at most 1.</summary>
public static class Steering
{
    public const float STICK_DEAD_ZONE = 0.2f;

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
        if (len <= STICK_DEAD_ZONE) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - STICK_DEAD_ZONE) / (1f - STICK_DEAD_ZONE));
        return v / len * scaled;
    }

    /// <summary>Keys win over the stick when any is held.</summary>
    public static Vector2 Combine(Vector2 keys, Vector2 stick) => keys != Vector2.Zero ? keys : stick;
}
