/*
 * Walks the menu, a match and its popups with queued focus actions, and checks which button holds
 * the focus, which popups are up and how fast the clock runs. Each test builds its own BootHarness
 * and boots to the menu; those that need a match go on through ToMatch. From there Press queues
 * actions and steps one frame, so the checks after it see their effect. The test of the stored
 * settings uses pointer taps instead.
 */
namespace CoilArena.Tests.Flow;

/// <summary>The built user interface of "Main" played by user-interface actions alone, as keys and gamepads send them.</summary>
public sealed class KeyboardFlowTests
{
    private static void Press(BootHarness h, params UiAction[] actions)
    {
        // Everything is queued before the single step, so a call with several actions relies on
        // the focus working through its whole queue in one frame.
        foreach (var a in actions) h.Engine.Ui.Focus.Queue(a);
        h.Step();
    }

    private static string? Focused(BootHarness h) => h.Engine.Ui.Focus.Focused?.Name;

    private static void ToMatch(BootHarness h)
    {
        h.BootToMenu();
        Press(h, UiAction.Select);
        // The quest popup opens with an animation; it has to end before the focus is checked and
        // Select answers the popup.
        h.SettlePopups();
        Assert.Equal("ButtonQuestOk", Focused(h));
        Press(h, UiAction.Select);
        Assert.False(h.Popup("Quest").IsShown);
    }

    [Fact]
    public void The_menu_reads_play_first_and_quit_last()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        // The video button belongs to this list because the harness starts with AdsMode.Ready;
        // without a video the menu hides it.
        Assert.Equal(new[] { "ButtonPlay", "ButtonWatchHead", "ButtonMenuSettings", "ButtonQuit" },
            h.Engine.Ui.Focus.Order.Select(b => b.Name));
        Assert.Equal("ButtonPlay", Focused(h));
    }

    [Fact]
    public void Back_pauses_a_match_and_resumes_it_and_the_game_stands_still_in_between()
    {
        using var h = new BootHarness();
        ToMatch(h);
        Assert.Equal(1f, h.Engine.Clock.Scale);
        Press(h, UiAction.Back);
        Assert.True(h.Popup("Pause").IsShown);
        Assert.Equal(0f, h.Engine.Clock.Scale);
        Assert.Equal("ButtonResume", Focused(h));
        Press(h, UiAction.Back);
        Assert.False(h.Popup("Pause").IsShown);
        Assert.Equal(1f, h.Engine.Clock.Scale);
    }

    /// <summary>
    /// Down and Right both lead to the next button in the focus order, so either one moves from
    /// resume to give up.
    /// </summary>
    [Theory]
    [InlineData(UiAction.Down)]
    [InlineData(UiAction.Right)]
    public void One_step_from_resume_is_give_up_and_select_loses_the_match(UiAction step)
    {
        using var h = new BootHarness();
        ToMatch(h);
        Press(h, UiAction.Back);
        Press(h, step);
        Assert.Equal("ButtonPauseGiveUp", Focused(h));
        Press(h, UiAction.Select);
        Assert.Equal("Lose", h.View);
        Assert.Contains("lose", h.Events);
    }

    [Theory]
    [InlineData("Quest")]
    [InlineData("NoReward")]
    public void Back_closes_the_mission_and_no_video_popups(string popup)
    {
        using var h = new BootHarness();
        h.BootToMenu();
        // Shown without animation, the popup can take Back in the very next frame, with no wait
        // for it to settle.
        h.Flow.ShowPopup(popup, animated: false);
        Press(h, UiAction.Back);
        Assert.False(h.Popup(popup).IsShown);
    }

    [Fact]
    public void Settings_over_the_pause_popup_closes_back_to_it_with_the_game_still_paused()
    {
        using var h = new BootHarness();
        ToMatch(h);
        Press(h, UiAction.Back);
        // The focus starts on ButtonResume: the first Down reaches ButtonPauseGiveUp, the second
        // ButtonPauseSettings.
        Press(h, UiAction.Down, UiAction.Down);
        Assert.Equal("ButtonPauseSettings", Focused(h));
        Press(h, UiAction.Select);
        Assert.True(h.Popup("Settings").IsShown);
        Assert.Equal("ButtonVolumeDown", Focused(h));
        Press(h, UiAction.Back);
        Assert.False(h.Popup("Settings").IsShown);
        Assert.True(h.Popup("Pause").IsShown);
        Assert.Equal(0f, h.Engine.Clock.Scale);
        // The focus returns to the pause popup's first button, not to the settings button that
        // opened the popup above it.
        Assert.Equal("ButtonResume", Focused(h));
    }

    [Fact]
    public void Quit_on_the_menu_asks_the_host_to_end_the_game()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        // ButtonPlay is first in the order, so Up wraps round to the last button, ButtonQuit.
        Press(h, UiAction.Up);
        Assert.Equal("ButtonQuit", Focused(h));
        Assert.False(h.Engine.QuitRequested);
        Press(h, UiAction.Select);
        Assert.True(h.Engine.QuitRequested);
    }

    [Fact]
    public void The_settings_buttons_change_the_stored_desktop_settings()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        h.Tap("ButtonMenuSettings");
        h.Tap("ButtonVolumeDown");
        h.Tap("ButtonVolumeDown");
        h.Tap("ButtonMute");
        h.Tap("ButtonVSync");
        var s = h.Engine.Settings.Current;
        Assert.Equal(0.8f, s.MasterVolume, 3);
        Assert.True(s.Mute);
        Assert.False(s.VSync);
        Assert.Equal("80%", Label(h, "ButtonVolumeValue"));
        Assert.Equal("Muted", h.Button("ButtonMute").GetComponentInChildren<Label>()!.Text);

        // The game has not quit yet, so finding the values here shows that they are written while
        // it runs, not only at its end.
        var stored = JsonUtil.FromJson<DesktopSettings>(h.Store.GetString(DesktopSettings.KEY), DesktopSettingsJson.Shared);
        Assert.Equal(0.8f, stored.MasterVolume, 3);
        Assert.True(stored.Mute);
        Assert.False(stored.VSync);
        Assert.False(h.Store.HasKey(ProfileMgr.KEY_SETTINGS));   // the profile's own settings record is not these
    }

    /// <summary>
    /// Inactive labels are searched too and the first with the name wins; an unknown name ends in a
    /// NullReferenceException.
    /// </summary>
    private static string Label(BootHarness h, string name)
    {
        var labels = new List<Label>();
        h.Flow.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        return labels.Find(l => l.Name == name)!.Text;
    }
}
