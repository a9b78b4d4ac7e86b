using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop.Input;

/// <summary>
/// Reads the window's input once per frame: the mouse (GLFW reports touch screens as a mouse) becomes
/// pointer 0's events, keys and the first gamepad's left stick become <see cref="Steer"/>, Escape calls
/// <see cref="Escape"/>.
/// </summary>
public sealed class InputRouter
{
    private readonly PointerTracker mMouse = new(0);

    public IPointerSink? PointerSink { get; set; }

    /// <summary>Called once per press of Escape.</summary>
    public Action? Escape { get; set; }

    /// <summary>x right, y forward; length at most 1.</summary>
    public Vector2 Steer { get; private set; }

    public void Poll()
    {
        mMouse.Sample(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.GetMousePosition(),
            PointerSink);

        var keys = Steering.FromKeys(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down));
        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
            stick = Steering.FromStick(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        Steer = Steering.Combine(keys, stick);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) Escape?.Invoke();
    }
}
