using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop.Input;

/// <summary>
/// Reads the window's input once per frame: the mouse (GLFW reports touch screens as a mouse) becomes
/// pointer 0's events and, when it moves, a hover; keys and the first gamepad's left stick become <see cref="Steer"/>;
/// the keys and gamepad buttons of <see cref="UiKeys"/> become user-interface actions.
/// </summary>
public sealed class InputRouter
{
    private readonly PointerTracker mMouse = new(0);
    private readonly List<UiAction> mActions = new();
    private Vector2 mLastMouse = new(float.NaN);

    public IPointerSink? PointerSink { get; set; }

    /// <summary>Called for each user-interface action of the frame, in the order of <see cref="UiKeys.Map"/>.</summary>
    public Action<UiAction>? Action { get; set; }

    /// <summary>Called with the mouse position (window pixels) in each frame it moved.</summary>
    public Action<Vector2>? Hover { get; set; }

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

        var mouse = Raylib.GetMousePosition();
        if (mouse != mLastMouse)
        {
            // The first sample only sets where the mouse rests: a still pointer never takes the focus from the keys.
            if (!float.IsNaN(mLastMouse.X)) Hover?.Invoke(mouse);
            mLastMouse = mouse;
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        var presses = new UiPresses(
            Raylib.IsKeyPressed(KeyboardKey.Tab),
            Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Raylib.IsKeyPressed(KeyboardKey.Up), Raylib.IsKeyPressed(KeyboardKey.Down),
            Raylib.IsKeyPressed(KeyboardKey.Left), Raylib.IsKeyPressed(KeyboardKey.Right),
            Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter),
            Raylib.IsKeyPressed(KeyboardKey.Space),
            Raylib.IsKeyPressed(KeyboardKey.Escape),
            pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp),
            pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown),
            pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft),
            pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight),
            pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown),
            pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight),
            pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight));
        mActions.Clear();
        UiKeys.Map(presses, mActions);
        for (int i = 0; i < mActions.Count; i++) Action?.Invoke(mActions[i]);
    }
}
