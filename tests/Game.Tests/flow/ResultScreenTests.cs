/*
 * Brings matches to the Win and Lose views and reads what they show: the summary, the countdown to
 * the claim button, the coins and the video that doubles them. A match ends here by the pause
 * popup, by Game.GiveUp, by hurting the snake or by raising Map.OnMapFinish. Texts are looked up
 * by view and label name through Label. The last tests turn to the menu's video button and the
 * toast that names a new head.
 */
namespace CoilArena.Tests.Flow;

/// <summary>What the win and lose screens say about the match, their claim countdown and their reward row.</summary>
public sealed class ResultScreenTests
{
    /// <summary>
    /// Hidden labels are included, so that a test can find a row in order to show that it is not on
    /// screen.
    /// </summary>
    private static List<Label> Labels(BootHarness h)
    {
        var labels = new List<Label>();
        h.Flow.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        return labels;
    }

    /// <summary>
    /// The name alone is not enough: Win and Lose both have a SummaryMap and a SummaryEnding, so
    /// the enclosing view decides.
    /// </summary>
    private static Label Label(BootHarness h, string view, string name) =>
        Labels(h).Find(l => l.Name == name && l.SceneObject.GetComponentInParent<View>()?.Name == view)!;

    private static void Play(BootHarness h)
    {
        h.PlayToMatch();
    }

    [Fact]
    public void A_given_up_match_is_summed_up_under_the_title()
    {
        using var h = new BootHarness();
        Play(h);
        // With the few frames of the taps this makes a little over 2.5 s, and the summary reads
        // 0:02: seconds are cut off, not rounded.
        h.Run(2.5f);
        QuestMgr.OnCompleted.Raise(h.Main.Match.Quests.Quest, 0);
        h.Tap("ButtonPause");
        h.SettlePopups();
        h.Tap("ButtonPauseGiveUp");
        Assert.Equal("Lose", h.View);
        Assert.Equal("Straight Run  -  0:02 played", Label(h, "Lose", "SummaryMap").Text);
        Assert.Equal($"Quests 1 of 5     Enemies destroyed 0     Longest snake {h.Main.Match.Player.Bodies.Count} segments",
            Label(h, "Lose", "SummaryFigures").Text);
        Assert.Equal("You gave up", Label(h, "Lose", "SummaryEnding").Text);
    }

    [Fact]
    public void A_snake_lost_without_a_revive_says_so_and_a_win_names_no_ending()
    {
        // With no video to watch, no revive is offered, and the loss leads to the Lose view
        // without a tap.
        using var h = new BootHarness(ads: AdsMode.None);
        Play(h);
        var player = h.Main.Match.Player;
        player.Head.Hurt(99);
        foreach (var b in player.Bodies) b.GetComponent<Body>()!.Hurt(99);
        h.StepUntil(() => h.View == "Lose", "the lost match");
        Assert.Equal("Your snake lost its head and no revive was left", Label(h, "Lose", "SummaryEnding").Text);

        // The claim button appears after three seconds, and Tap fails on a button that is not on
        // screen.
        h.Run(3.1f);
        h.Tap("ButtonClaimLose");
        h.StepUntil(() => h.View == "Menu", "the menu");
        h.Tap("ButtonPlay");
        h.SettlePopups();
        h.Tap("ButtonQuestOk");
        // Raised right after the quest popup is answered, hence 0:00 played. The map is the second
        // one, because the loss before moved the stage on.
        Map.OnMapFinish.Raise();
        Assert.Equal("Win", h.View);
        Assert.StartsWith("Dogleg  -  0:00 played", Label(h, "Win", "SummaryMap").Text);
        Assert.Equal("", Label(h, "Win", "SummaryEnding").Text);
    }

    [Fact]
    public void The_countdown_names_the_seconds_left_until_claim_shows()
    {
        using var h = new BootHarness();
        Play(h);
        h.Game.GiveUp();
        var countdown = Label(h, "Lose", "Countdown");
        var claim = h.Button("ButtonClaimLose").SceneObject;
        // The remaining time is rounded up: one frame leaves about 2.98 s and reads 3, 1.5 s more
        // leave 1.48 and read 2, another second leaves 0.48 and reads 1. The last 0.6 s pass the
        // end, which empties the text and shows the button.
        h.Step();
        Assert.Equal("Claim in 3", countdown.Text);
        h.Run(1.5f);
        Assert.Equal("Claim in 2", countdown.Text);
        h.Run(1f);
        Assert.Equal("Claim in 1", countdown.Text);
        h.Run(0.6f);
        Assert.True(claim.ActiveSelf);
        Assert.Equal("", countdown.Text);
        Assert.Equal("ButtonClaimLose", h.Engine.Ui.Focus.Focused?.Name);
    }

    [Fact]
    public void Without_coins_the_reward_row_and_its_video_stay_hidden()
    {
        using var h = new BootHarness();
        Play(h);
        h.Game.GiveUp();
        // The label is checked through its parents because the row around it may be what is
        // hidden; the button is checked by its own flag.
        Assert.False(Label(h, "Lose", "Coin").SceneObject.ActiveInHierarchy);
        Assert.False(h.Button("ButtonWatchLose").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Watch_x2_plays_a_rewarded_video_and_claim_then_adds_twice_the_amount()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        var lose = h.Main.Ui.Flow.FindView("Lose")!.GetComponent<Lose>()!;
        // Set before the match is lost, so the view already has its amount when it is shown: 25 to
        // claim, 50 with the video.
        lose.Amount = 25;
        h.Tap("ButtonPlay");
        h.SettlePopups();
        h.Tap("ButtonQuestOk");
        h.Game.GiveUp();
        h.Step();
        Assert.Equal("+25", Label(h, "Lose", "Coin").Text);
        Assert.Equal("+50", Label(h, "Lose", "CoinWatch").Text);
        Assert.True(Label(h, "Lose", "Coin").SceneObject.ActiveInHierarchy);

        h.Tap("ButtonWatchLose");
        h.StepUntil(() => lose.IsDoubled, "the doubled reward");
        Assert.Equal("+50", Label(h, "Lose", "Coin").Text);
        Assert.False(h.Button("ButtonWatchLose").SceneObject.ActiveSelf);
        Assert.Contains("Rewarded_vid_Show_Finished", h.AnalyticsNames());
        // The menu's video gives a new head; this one must leave the head as it was.
        Assert.Equal(HeadStyle.CLAW01, h.Main.Match.Player.Head.CurrentStyle);   // coins, not a head

        h.StepUntil(() => h.Button("ButtonClaimLose").SceneObject.ActiveSelf, "the claim button");
        int before = ProfileMgr.Instance.Coin;
        h.Tap("ButtonClaimLose");
        // The doubled amount replaces the single one: 50 are added, not 25 and not 75.
        Assert.Equal(before + 50, ProfileMgr.Instance.Coin);
    }

    [Fact]
    public void The_menus_video_button_comes_back_with_the_next_video_and_the_new_head_is_named()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        var watch = h.Button("ButtonWatchHead").SceneObject;
        Assert.True(watch.ActiveSelf);
        h.Tap("ButtonWatchHead");
        // The button is visible at first, so its disappearance has to be awaited; otherwise the
        // next wait would be over at once, before the video had played.
        h.StepUntil(() => !watch.ActiveSelf, "the button to go while the video plays");
        h.StepUntil(() => watch.ActiveSelf, "the button to come back");
        var style = h.Main.Match.Player.Head.CurrentStyle;
        // The label is recognised by its parent object's name.
        var toast = Labels(h).Find(l => l.SceneObject.Transform.Parent?.SceneObject.Name == "Toast")!;
        Assert.Equal("New head: " + Toast.HeadName(style), toast.Text);
        h.Run(3f);
        Assert.Equal("", toast.Text);
    }

    /// <summary>
    /// The number loses its leading zero: CLAW02 reads "claw 2".
    /// </summary>
    [Theory]
    [InlineData(HeadStyle.GUN, "gun")]
    [InlineData(HeadStyle.CLAW02, "claw 2")]
    [InlineData(HeadStyle.CLAW04, "claw 4")]
    public void Heads_are_named_as_a_player_reads_them(HeadStyle style, string name) => Assert.Equal(name, Toast.HeadName(style));
}
