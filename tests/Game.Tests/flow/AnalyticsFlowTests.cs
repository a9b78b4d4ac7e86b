/*
 * Plays whole runs from boot and compares the analytics lines they write with the exact lines
 * expected. A test boots a BootHarness, notes how many lines exist, acts through the game, ads or
 * popups, and compares only what After returns from that mark on. Level builds the expected text
 * of quest lines, and CompleteQuest finishes the running quest by raising the game's own events.
 * Order matters throughout, because the lists are compared element by element.
 */
using System.Globalization;

namespace CoilArena.Tests.Flow;

/// <summary>The analytics.jsonl lines of whole runs: names, parameter names, order and kinds.</summary>
public sealed class AnalyticsFlowTests
{
    /// <summary>
    /// Invariant formatting keeps the expected digits independent of the culture of the machine
    /// that runs the tests.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the map as an argument instead of reading the profile, because giving up changes the
    /// stored stage before the failure line is checked.
    /// </summary>
    private static string Level(string name, int level, int score, int map, int zone, QuestInfo q) =>
        $"{name}(level:text={N(level)},score:text={N(score)},map_id:text={N(map)},zone_id:text={N(zone)}," +
        $"quest_type:text={q.Type.ToString().ToLowerInvariant()})";

    private static List<string> After(List<AnalyticsLine> lines, int from) =>
        lines.GetRange(from, lines.Count - from).ConvertAll(l => l.ToString());

    /// <summary>Counts the running quest to its target through the events the quest manager listens to.</summary>
    private static void CompleteQuest(BootHarness h)
    {
        // Held for the whole loop, so the target count and the wanted part stay those of the quest
        // that was running at the start.
        var q = h.Main.Match.Quests.Quest;
        for (int i = 0; i < q.Count; i++)
        {
            switch (q.Type)
            {
                case QuestType.DESTROY_HEAD: Head.OnExploded.Raise(Tag.ENEMY, q.Head); break;
                case QuestType.DESTROY_BODY: Body.OnExploded.Raise(Tag.ENEMY, q.Body); break;
                default:
                    var pickups = h.Main.Match.Collectibles;
                    // A collect event needs a real pickup as its argument, so one of the wanted
                    // style is added first and then taken from the end of the list.
                    pickups.Add(q.Type == QuestType.COLLECT_HEAD ? CollectibleType.HEAD : CollectibleType.BODY,
                        q.Type == QuestType.COLLECT_HEAD ? (int)q.Head : (int)q.Body, h.Main.Match.Player, 0);
                    Head.OnCollect.Raise(pickups.Collectibles[^1]);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Quest_start_completion_and_failure(int stage)
    {
        using var h = new BootHarness(stage: stage);
        var expected = new List<string>();
        int started = 0;
        // A local function, so the food is read when an event fires and not once at setup.
        int Food() => h.Main.Match.Player.GetFood();
        // Subscribed after the match manager, so these run right after its handlers and see the same state.
        QuestMgr.OnStart.Subscribe((q, z) => expected.Add(Level("level_started", ++started, Food(), stage, z, q)));
        QuestMgr.OnCompleted.Subscribe((q, z) => expected.Add(Level("level_win", started, Food(), stage, z, q)));
        h.BootToMenu();
        // Marks the end of the boot's own lines; the quest lines after it must match exactly.
        int from = h.Analytics().Count;

        h.Game.Play();
        h.Flow.HidePopup("Quest");
        CompleteQuest(h);   // completing starts no quest by itself: the next one waits for the next zone
        h.Main.Match.Quests.RandomQuest();
        var second = h.Main.Match.Quests.Quest;
        // Read before giving up, so the expected score is the one the player had while the match
        // still ran.
        int food = Food();
        h.Game.GiveUp();
        // The failure names the map that was played, though the give-up already moved the stage on.
        expected.Add(Level("level_failed", 2, food, stage, h.Main.Match.Quests.ZoneIndex, second));
        expected.Add($"player_died(level:text=2,score:text={N(food)},map_id:text={N(stage)})");

        Assert.Equal(expected, After(h.Analytics(), from));
        // Stage 3 covers the wrap: (3 + 1) % 4 is 0.
        Assert.Equal((stage + 1) % 4, ProfileMgr.Instance.Stage);
        Assert.All(h.Analytics(), l => Assert.Equal("analytics", l.Kind));
    }

    [Fact]
    public void Third_quest_completed_also_sends_the_milestone_and_its_attribution()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        h.Game.Play();
        h.Flow.HidePopup("Quest");
        for (int i = 0; i < 3; i++)
        {
            // Play has already started the first quest, so only the second and third need starting
            // by hand.
            if (i > 0) h.Main.Match.Quests.RandomQuest();
            CompleteQuest(h);
        }
        var lines = h.Analytics();
        int win3 = lines.FindLastIndex(l => l.Name == "level_win");
        Assert.Equal("text=3", lines[win3].Params[0].Type + "=" + lines[win3].Params[0].Value);
        Assert.Equal("Level_3_Win", lines[win3 + 1].ToString());
        Assert.Equal(("attribution", "Level_3_Win"), (lines[win3 + 2].Kind, lines[win3 + 2].Name));
        // The win, the milestone and its attribution fill indexes win3 to win3 + 2, so this proves
        // that nothing follows them.
        Assert.Equal(win3 + 3, lines.Count);
    }

    [Fact]
    public void Full_interstitial_run()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        int from = h.Analytics().Count;
        AdsMgr.Instance.ShowInterstitial();
        // The first load was logged during the boot, before the mark; the second one follows the
        // close and ends the run.
        h.StepUntil(() => h.AnalyticsNames().FindAll(n => n == "FullAds_Load").Count == 2, "the interstitial's close");
        Assert.Equal(new[] { "FullAds_Show", "FullAds_Show_Ready", "FullAds_Show_Start", "FullAds_Show_Finished", "FullAds_Load" },
            After(h.Analytics(), from));
    }

    [Fact]
    public void Full_rewarded_video_run_for_a_revive()
    {
        using var h = new BootHarness();
        h.PlayToMatch();
        h.Flow.ShowPopup("Revive");
        h.SettlePopups();
        // Taken once the popup has settled, so that only lines caused by the tap are compared.
        int from = h.Analytics().Count;
        HeadStyle? reward = null;
        // Records the head style at the moment of the reward; being null until then, it also tells
        // the wait below when to stop.
        AdsMgr.OnRewardVideoWatched.Subscribe(_ => reward = h.Main.Match.Player.Head.CurrentStyle);

        h.Tap("ButtonReviveWatch");
        Assert.Equal(0f, Time.Scale);   // paused until the video's outcome
        h.StepUntil(() => reward != null, "the reward");
        h.Step();
        Assert.Equal(1f, Time.Scale);

        Assert.Equal(new[]
        {
            "Rewarded_vid_Show(type:text=Revive)",
            "Rewarded_vid_Show_Ready(type:text=Revive)",
            "revive_clicked(type:text=head)",
            "Rewarded_vid_Show_Start(type:text=Revive)",
            "Rewarded_vid_Show_Finished(type:text=Revive)",
            $"player_died(name:text={reward.ToString()!.ToLowerInvariant()})",
        }, After(h.Analytics(), from));
    }
}
