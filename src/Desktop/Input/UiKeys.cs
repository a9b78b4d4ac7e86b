namespace CoilArena.Desktop.Input;

/// <summary>The keys and gamepad buttons pressed this frame that drive the user interface.</summary>
public readonly record struct UiPresses(
    bool Tab, bool Shift, bool Up, bool Down, bool Left, bool Right, bool Enter, bool Space, bool Escape,
    bool PadUp = false, bool PadDown = false, bool PadLeft = false, bool PadRight = false,
    bool PadA = false, bool PadB = false, bool PadStart = false);

/// <summary>
/// Keys and gamepad buttons as user-interface actions: Tab and Shift+Tab step forward and back, the arrow keys and the
/// d-pad move, Enter, Space and the gamepad's A press, Escape, the gamepad's B and Start go back.
/// </summary>
public static class UiKeys
{
    public static void Map(in UiPresses p, List<UiAction> into)
    {
        if (p.Tab) into.Add(p.Shift ? UiAction.Up : UiAction.Down);
        if (p.Up || p.PadUp) into.Add(UiAction.Up);
        if (p.Down || p.PadDown) into.Add(UiAction.Down);
        if (p.Left || p.PadLeft) into.Add(UiAction.Left);
        if (p.Right || p.PadRight) into.Add(UiAction.Right);
        if (p.Enter || p.Space || p.PadA) into.Add(UiAction.Select);
        if (p.Escape || p.PadB || p.PadStart) into.Add(UiAction.Back);
    }
}
