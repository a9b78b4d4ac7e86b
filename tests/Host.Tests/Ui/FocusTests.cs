/*
 * Checks how queued actions and pointer hover move the focus among the buttons of whichever view
 * or popup owns it. xUnit builds a new instance for each test case, so the constructor gives every
 * case its own engine, scene and empty click list. Queued actions and hovers take effect in the
 * next engine step, whereas showing, hiding and deactivating are asserted with no step in between.
 * Clicks are logged by button name, so tests can compare both who was clicked and in what order.
 */
using static CoilArena.Tests.Ui.UiBuilder;

namespace CoilArena.Tests.Ui;

/// <summary>
/// A menu view with three buttons laid out out of creation order (Play on top, then Watch and Settings side by side,
/// then Quit), an unfocusable corner button as its back button, and a popup with OK and Cancel.
/// </summary>
public class FocusTests
{
    private readonly Engine mEngine = new();
    private readonly List<string> mClicks = new();
    private readonly View mMenu;
    private readonly Popup mPopup;
    /// <summary>
    /// Keyed by object name across both menu and popup, so names must be unique: a second button of
    /// the same name would replace the first here.
    /// </summary>
    private readonly Dictionary<string, Button> mButtons = new();

    public FocusTests()
    {
        var canvas = Canvas(mEngine);
        var menu = Box(mEngine, "Menu", canvas.Transform, 0, 0, 1280, 720);
        mMenu = menu.SceneObject.AddComponent<View>();
        Add("Quit", menu.Transform, 540, 100, 200, 60);
        Add("Settings", menu.Transform, 700, 220, 200, 60);
        Add("Watch", menu.Transform, 380, 230, 200, 60);   // a little higher, still the same row
        Add("Play", menu.Transform, 540, 400, 200, 80);
        Add("Corner", menu.Transform, 1200, 660, 60, 60).Focusable = false;
        mMenu.BackButton = mButtons["Corner"];

        var shade = Box(mEngine, "Popup", canvas.Transform, 0, 0, 1280, 720);
        mPopup = shade.SceneObject.AddComponent<Popup>();
        Add("Cancel", shade.Transform, 700, 300, 200, 60);
        // Created after Cancel but further left (400 against 700), so only reading order makes it
        // the popup's first button.
        Add("Ok", shade.Transform, 400, 300, 200, 60);
        mPopup.BackButton = mButtons["Cancel"];
        // Hidden before the first frame, so each test starts with the menu as owner and Play
        // focused.
        mPopup.Hide();
        Frame();
    }

    private Button Add(string name, Transform parent, float x, float y, float w, float h)
    {
        var b = Box(mEngine, name, parent, x, y, w, h).SceneObject.AddComponent<Button>();
        b.Clicked.Subscribe(() => mClicks.Add(name));
        mButtons[name] = b;
        return b;
    }

    private UiFocus Focus => mEngine.Ui.Focus;
    private string? FocusedName => Focus.Focused?.Name;
    private void Frame() => mEngine.Step(1f / 60f);

    /// <summary>
    /// Queues all the actions before a single step, so they are worked off in order within one
    /// frame: Right, Right goes from Play through Watch to Settings.
    /// </summary>
    private void Press(params UiAction[] actions)
    {
        foreach (var a in actions) Focus.Queue(a);
        Frame();
    }

    [Fact]
    public void ReadingOrderIsRowsTopToBottomThenLeftToRightAndLeavesOutUnfocusableButtons()
    {
        // Creation order was Quit, Settings, Watch, Play. Corner sits highest of all and would
        // lead the list if unfocusable buttons counted.
        Assert.Equal(new[] { "Play", "Watch", "Settings", "Quit" }, Focus.Order.Select(b => b.Name));
        Assert.Equal("Play", FocusedName);
    }

    /// <summary>
    /// Each case starts on Play, the first of four. Down and Right step forward, Up and Left step
    /// back, so Left then Down goes to Quit and returns to Play, and four Downs go full circle.
    /// </summary>
    [Theory]
    [InlineData(new[] { UiAction.Down }, "Watch")]
    [InlineData(new[] { UiAction.Right, UiAction.Right }, "Settings")]
    [InlineData(new[] { UiAction.Up }, "Quit")]                                   // wraps backwards
    [InlineData(new[] { UiAction.Left, UiAction.Down }, "Play")]
    [InlineData(new[] { UiAction.Down, UiAction.Down, UiAction.Down, UiAction.Down }, "Play")] // wraps forwards
    public void DirectionsMoveTheFocusInReadingOrderWrappingAround(UiAction[] actions, string expected)
    {
        Press(actions);
        Assert.Equal(expected, FocusedName);
        Assert.Empty(mClicks);
    }

    /// <summary>
    /// Down is applied before Select, so the click lands on Watch rather than Play. The second
    /// frame shows that a handled action is not repeated.
    /// </summary>
    [Fact]
    public void SelectClicksTheFocusedButtonOnceAtTheNextFrame()
    {
        Focus.Queue(UiAction.Down);
        Focus.Queue(UiAction.Select);
        Assert.Empty(mClicks);
        Frame();
        Assert.Equal(new[] { "Watch" }, mClicks);
        Frame();
        Assert.Single(mClicks);
    }

    [Fact]
    public void BackClicksTheOwnersBackButtonEvenWhenItTakesNoFocus()
    {
        Press(UiAction.Back);
        Assert.Equal(new[] { "Corner" }, mClicks);
        Assert.Equal("Play", FocusedName);
    }

    [Fact]
    public void TheTopmostPopupOwnsTheActionsAndItsFirstButtonStartsWithTheFocus()
    {
        // Moves the menu's focus off Play first; otherwise the final check could not tell starting
        // over from remembering the old position.
        Press(UiAction.Down);
        mPopup.Show(animated: false);
        Assert.Same(mPopup, Focus.Owner);
        Assert.Equal("Ok", FocusedName);
        // Right goes from Ok to Cancel, Select clicks it, and Back clicks it again as the popup's
        // back button, hence two clicks and none from the menu.
        Press(UiAction.Right, UiAction.Select, UiAction.Back);
        Assert.Equal(new[] { "Cancel", "Cancel" }, mClicks);

        // Back on the menu: the focus starts over on its first button.
        mPopup.Hide();
        Assert.Same(mMenu, Focus.Owner);
        Assert.Equal("Play", FocusedName);
    }

    [Fact]
    public void AFocusedButtonThatGoesAwayHandsTheFocusToTheFirstAndOneThatComesBackIsReachedAgain()
    {
        Press(UiAction.Down, UiAction.Down);
        Assert.Equal("Settings", FocusedName);
        mButtons["Settings"].SceneObject.SetActive(false);
        Assert.Equal("Play", FocusedName);
        // With Watch not interactable and Settings inactive, Down from Play skips both and lands
        // on Quit. Settings then returns without taking the focus, but Up from Quit finds it in
        // its old place.
        mButtons["Watch"].Interactable = false;
        Press(UiAction.Down);
        Assert.Equal("Quit", FocusedName);
        mButtons["Settings"].SceneObject.SetActive(true);
        Press(UiAction.Up);
        Assert.Equal("Settings", FocusedName);
    }

    [Fact]
    public void AnOwnerWithoutButtonsHasNoFocusUntilOneShows()
    {
        // Only Corner stays active, and it takes no focus, so Down and Select have nothing to act
        // on.
        foreach (var name in new[] { "Play", "Watch", "Settings", "Quit" }) mButtons[name].SceneObject.SetActive(false);
        Press(UiAction.Down, UiAction.Select);
        Assert.Null(FocusedName);
        Assert.Empty(mClicks);
        mButtons["Quit"].SceneObject.SetActive(true);   // a claim button showing up late
        Assert.Equal("Quit", FocusedName);
    }

    [Fact]
    public void AViewsFirstFocusStartsWithTheFocusAndTakesItWhenItShowsUpLater()
    {
        // Set while Play already has the focus. Showing and hiding the popup makes the menu owner
        // afresh, and that is when Quit is picked.
        mMenu.FirstFocus = mButtons["Quit"];
        mPopup.Show(animated: false);
        mPopup.Hide();
        Assert.Equal("Quit", FocusedName);
        mButtons["Quit"].SceneObject.SetActive(false);
        // Hiding Quit dropped the focus back to Play, so one Down reaches Watch. Unlike an
        // ordinary button, Quit takes the focus back as soon as it reappears.
        Press(UiAction.Down);
        Assert.Equal("Watch", FocusedName);
        mButtons["Quit"].SceneObject.SetActive(true);   // a claim button at the end of its countdown
        Assert.Equal("Quit", FocusedName);
        Press(UiAction.Up);
        Assert.Equal("Settings", FocusedName);           // and then it lets go
    }

    [Fact]
    public void HoverMovesTheFocusOntoTheButtonOfTheOwnerUnderThePointer()
    {
        Focus.QueueHover(Px(800, 250));   // over Settings
        Frame();
        Assert.Equal("Settings", FocusedName);
        Focus.QueueHover(Px(100, 650));   // empty space keeps the focus
        Frame();
        Assert.Equal("Settings", FocusedName);

        mPopup.Show(animated: false);
        // The point lies inside Quit (540 to 740 across, 100 to 160 up), yet the popup keeps its
        // focus on Ok.
        Focus.QueueHover(Px(560, 130));   // a menu button under the popup's shade is not the owner's
        Frame();
        Assert.Equal("Ok", FocusedName);
        Focus.QueueHover(Px(750, 320));
        Frame();
        Assert.Equal("Cancel", FocusedName);
    }
}
