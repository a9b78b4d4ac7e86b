/*
 * Checks the HUD and quest popup texts, what the views do when they are activated, the delay of
 * the claim buttons and the menu's video button. Quest progress and a finished map are mostly
 * produced by raising the events of QuestMgr and Map, so no test has to play for them. Delays are
 * counted in the harness's fixed frames of 1/60 s, which makes their limits exact to a frame or
 * two.
 */
namespace CoilArena.Tests.Flow;

/// <summary>The HUD's texts and the views' reactions, in the built user interface of "Main".</summary>
public sealed class ScreenTests
{
    private static Ingame Hud(BootHarness h) => h.Main.Ui.Ingame;
    private static Animator Camera(BootHarness h) => h.Main.Match.Camera.SceneObject.GetComponent<Animator>()!;

    [Fact]
    public void Hud_shows_food_quest_progress_and_the_quest_popup()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        Assert.Equal("0/2", Hud(h).TextFood.Text);

        h.Tap("ButtonPlay");
        var quest = h.Main.Match.Quests.Quest;
        // The expected text is built from the quest the match really drew, so the test does not
        // depend on which one that is.
        string description = quest.Description.Replace("%d", quest.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain("%d", description);
        Assert.Equal(description, Hud(h).TextQuestDescription.Text);
        Assert.Equal("0/" + quest.Count, Hud(h).TextQuestCount.Text);
        var popup = h.Popup("Quest");
        Assert.True(popup.IsShown);
        Assert.Equal(new[] { "MISSION", description }, popup.Labels.ConvertAll(l => l.Text));

        QuestMgr.OnCheck.Raise(quest, 4);
        Assert.Equal("4/" + quest.Count, Hud(h).TextQuestCount.Text);
        // Completion replaces the description only; the count stays at the last value reported, 4,
        // and does not jump to the full number.
        QuestMgr.OnCompleted.Raise(quest, 0);
        Assert.Equal("Mission Completed", Hud(h).TextQuestDescription.Text);
        Assert.Equal("4/" + quest.Count, Hud(h).TextQuestCount.Text);
    }

    /// <summary>
    /// The last case has two placeholders, both filled with the same count, and a number that would
    /// show a thousands separator if digits were grouped.
    /// </summary>
    [Theory]
    [InlineData("Collect %d apples", 15, "Collect 15 apples", "0/15")]
    [InlineData("Destroy %d enemy heads", 5, "Destroy 5 enemy heads", "0/5")]
    [InlineData("%d and %d", 1000, "1000 and 1000", "0/1000")]
    public void Quest_texts_fill_every_count_in_plain_digits(string description, int count, string text, string progress)
    {
        using var h = new BootHarness();
        h.BootToMenu();
        // Raised on the menu without a match started: the HUD and the popup take their texts from
        // the event alone.
        QuestMgr.OnStart.Raise(new QuestInfo { Description = description, Count = count }, 0);
        Assert.Equal(text, Hud(h).TextQuestDescription.Text);
        Assert.Equal(progress, Hud(h).TextQuestCount.Text);
        Assert.Equal(new[] { "MISSION", text }, h.Popup("Quest").Labels.ConvertAll(l => l.Text));
    }

    /// <summary>
    /// The views are built shown, so their first activation is the scene's creation: it must change nothing
    /// (no load, no camera trigger, no button hidden) before the flow shows each of them for real.
    /// </summary>
    [Fact]
    public void First_activation_of_each_view_does_nothing()
    {
        // Without a video a real showing of the menu hides ButtonWatchHead, so the button still
        // being active below proves that the first activation did nothing.
        using var h = new BootHarness(ads: AdsMode.None);
        h.StepUntil(() => h.HasMain, "\"Main\"");
        // One more frame, so that the components of "Main" have had their first one before
        // anything is checked.
        h.Step();
        Assert.Null(h.Engine.FindWithTag("Map"));
        Assert.True(h.Button("ButtonWatchHead").SceneObject.ActiveSelf);
        Assert.True(h.Button("ButtonClaimWin").SceneObject.ActiveSelf);
        Assert.True(h.Button("ButtonClaimLose").SceneObject.ActiveSelf);
        Assert.Equal(0, Camera(h).TriggerCount);

        h.BootToMenu();   // the second activations: loading, menu
        Assert.NotNull(h.Engine.FindWithTag("Map"));
        Assert.False(h.Button("ButtonWatchHead").SceneObject.ActiveSelf);
        Assert.Equal("Menu", Camera(h).State);
        h.Tap("ButtonPlay");
        Assert.Equal("Ingame", Camera(h).State);
        h.SettlePopups();
        h.Tap("ButtonQuestOk");
        h.Game.GiveUp();
        // The claim button was active until now; the real showing hides it for the length of the
        // countdown.
        Assert.False(h.Button("ButtonClaimLose").SceneObject.ActiveSelf);
        Map.OnMapFinish.Raise();
        Assert.False(h.Button("ButtonClaimWin").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Lose")]
    [InlineData("Win")]
    public void Claim_button_shows_three_seconds_after_the_view_and_never_while_paused(string view)
    {
        using var h = new BootHarness();
        h.BootToMenu();
        h.Game.Play();
        h.Flow.HidePopup("Quest");
        if (view == "Lose") h.Game.GiveUp();
        else Map.OnMapFinish.Raise();
        Assert.Equal(view, h.View);
        var claim = h.Button("ButtonClaim" + view).SceneObject;

        // Ten seconds are over three times the delay, so a countdown that ignored the pause would
        // show the button here.
        h.Flow.ShowPopup("Pause");   // time stands still under a popup
        h.Run(10f);
        Assert.False(claim.ActiveSelf);
        h.Flow.HidePopup("Pause");
        // 179 frames are 2.98 s, just short of the three seconds; two more make 181, or 3.02 s.
        // The gap around frame 180 allows for rounding in the summed frame times.
        h.Step(179);
        Assert.False(claim.ActiveSelf);
        h.Step(2);
        Assert.True(claim.ActiveSelf);
    }

    [Fact]
    public void Menu_offers_the_video_only_while_one_is_available()
    {
        using var h = new BootHarness(ads: AdsMode.None);
        h.BootToMenu();
        var watch = h.Button("ButtonWatchHead").SceneObject;
        Assert.False(watch.ActiveSelf);

        h.Ads.Mode = AdsMode.Ready;
        h.Flow.ShowView("Loading");
        // Events still holds the boot's own loading_completed, so waiting for one would end at
        // once; the second belongs to this loading.
        h.StepUntilEvent("loading_completed", 2);
        Assert.Equal("Menu", h.View);
        Assert.True(watch.ActiveInHierarchy);
    }
}
