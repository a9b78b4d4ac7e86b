/*
 * Checks how one frame's key and gamepad presses turn into menu actions. Each row of the table
 * pairs a set of presses with the exact list of actions it must give, and the theory runs once per
 * row, handing the presses to the mapper with an empty list to fill.
 */
namespace CoilArena.Tests;

public sealed class UiKeysTests
{
    /// <summary>
    /// The first nine arguments are positional keyboard flags; a name among them only labels its
    /// slot and must match that position to compile. Gamepad flags are optional and follow by name.
    /// Shift alone expects nothing, but turns Tab's Down into Up.
    /// </summary>
    public static TheoryData<UiPresses, UiAction[]> Presses => new()
    {
        { new UiPresses(Tab: true, false, false, false, false, false, false, false, false), new[] { UiAction.Down } },
        { new UiPresses(Tab: true, Shift: true, false, false, false, false, false, false, false), new[] { UiAction.Up } },
        { new UiPresses(false, false, Up: true, false, false, false, false, false, false), new[] { UiAction.Up } },
        { new UiPresses(false, false, false, false, Left: true, false, false, false, false), new[] { UiAction.Left } },
        { new UiPresses(false, false, false, false, false, false, Enter: true, false, false), new[] { UiAction.Select } },
        { new UiPresses(false, false, false, false, false, false, false, Space: true, false), new[] { UiAction.Select } },
        { new UiPresses(false, false, false, false, false, false, false, false, Escape: true), new[] { UiAction.Back } },
        { new UiPresses(false, false, false, false, false, false, false, false, false, PadDown: true, PadA: true), new[] { UiAction.Down, UiAction.Select } },
        { new UiPresses(false, false, false, false, false, false, false, false, false, PadRight: true), new[] { UiAction.Right } },
        { new UiPresses(false, false, false, false, false, false, false, false, false, PadB: true), new[] { UiAction.Back } },
        { new UiPresses(false, false, false, false, false, false, false, false, false, PadStart: true), new[] { UiAction.Back } },
        // Enter and Space in one frame are one press, not two.
        { new UiPresses(false, false, false, false, false, false, Enter: true, Space: true, false), new[] { UiAction.Select } },
        { new UiPresses(false, Shift: true, false, false, false, false, false, false, false), Array.Empty<UiAction>() },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Keys_and_gamepad_buttons_become_user_interface_actions(UiPresses presses, UiAction[] expected)
    {
        var actions = new List<UiAction>();
        UiKeys.Map(presses, actions);
        // Compares element by element, so order and repeats count: PadDown with PadA must give
        // Down, then Select.
        Assert.Equal(expected, actions);
    }
}
