/*
 * Checks how quests are picked, counted, completed, failed and worded. Started builds a match with
 * a scripted random source, records the QuestMgr channels as text lines and begins the quest in a
 * chosen table row. Tests then raise explosions or pickups and compare those lines with the state
 * of h.Quests. Rules that need no match are tested directly through QuestMgr.BuildTable,
 * QuestKinds.Of and QuestInfo.Counts.
 */
namespace CoilArena.Tests.Quests;

public class QuestTests
{
    private static MatchHarness Started(int row, out List<string> events)
    {
        var random = new ScriptedRandom();
        var h = new MatchHarness(random: random);
        // A local is needed because lambdas cannot capture an out parameter; the caller receives
        // this same list, so later events appear in it.
        var log = new List<string>();
        // Subscribed before RandomQuest, so the start of the quest is in the log as well.
        QuestMgr.OnStart.Subscribe((q, z) => log.Add($"start {q.Type} {z}"));
        QuestMgr.OnCheck.Subscribe((q, c) => log.Add($"check {c}"));
        QuestMgr.OnCompleted.Subscribe((q, z) => log.Add($"completed {z}"));
        QuestMgr.OnFailed.Subscribe((q, z) => log.Add($"failed {z}"));
        h.Quests.Reset();
        // Pushed right before RandomQuest, which takes it as its pick, so row is an index into the
        // table for counter 0.
        random.Push(row);
        h.Quests.RandomQuest();
        events = log;
        return h;
    }

    [Fact]
    public void A_destroy_head_quest_completes_at_exactly_its_count()
    {
        var h = Started(1, out var events); // counter 0, row 1: destroy 5 CLAW01 heads
        Assert.Equal(QuestType.DESTROY_HEAD, h.Quests.Quest.Type);
        for (int i = 0; i < 4; i++) Head.OnExploded.Raise(Tag.ENEMY, HeadStyle.CLAW01);
        // The wrong style leaves the count at four, so the next CLAW01 is the fifth and completes
        // the quest.
        Head.OnExploded.Raise(Tag.ENEMY, HeadStyle.CLAW02);
        Assert.DoesNotContain("completed 0", events);
        Head.OnExploded.Raise(Tag.ENEMY, HeadStyle.CLAW01);
        Assert.Contains("completed 0", events);
        // The completed line carries the zone the quest belonged to, 0, while ZoneIndex has
        // already moved on to 1.
        Assert.Equal(1, h.Quests.ZoneIndex);
        // A sixth head is still counted and checked after completion, but must not complete the
        // quest a second time.
        Head.OnExploded.Raise(Tag.ENEMY, HeadStyle.CLAW01);
        Assert.Equal("check 6", events[^1]);
        Assert.Single(events, e => e.StartsWith("completed", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_counting_event_checks_but_the_players_own_explosions_do_not()
    {
        var h = Started(0, out var events); // collect 15 apples
        int checks() => events.Count(e => e.StartsWith("check", StringComparison.Ordinal));
        Head.OnExploded.Raise(Tag.PLAYER, HeadStyle.CLAW01);
        Body.OnExploded.Raise(Tag.PLAYER, BodyStyle.NORMAL);
        Assert.Equal(0, checks());
        Body.OnExploded.Raise(Tag.ENEMY, BodyStyle.NORMAL);
        GrowthTests.Pick(h, CollectibleType.BODY, (int)BodyStyle.NORMAL);
        GrowthTests.Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        // The enemy explosion and both pickups each cause a check, though only the FOOD pickup
        // matches the quest and raises Count to 1.
        Assert.Equal(3, checks());
        Assert.Equal(1, h.Quests.Count);
        // Only the style number counts: a head pickup of value 4 is an apple too.
        GrowthTests.Pick(h, CollectibleType.HEAD, (int)HeadStyle.GUN);
        Assert.Equal(2, h.Quests.Count);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    [InlineData(7, 6)]
    public void Each_counter_has_its_table_and_later_counters_use_the_last(int counter, int rows)
    {
        var table = QuestMgr.BuildTable(counter);
        Assert.Equal(rows, table.Count);
        // Counter 7 must give the same rows as counter 4. Each call builds its own table, so the
        // rows are compared member by member.
        if (counter >= 4)
            Assert.Equal(QuestMgr.BuildTable(4).Select(q => (q.Type, q.Head, q.Body, q.Count)), table.Select(q => (q.Type, q.Head, q.Body, q.Count)));
    }

    [Fact]
    public void The_first_table_holds_the_three_quests_with_their_texts()
    {
        var t = QuestMgr.BuildTable(0);
        Assert.Equal((QuestType.COLLECT_BODY, BodyStyle.FOOD, 15, "Collect %d apples"), (t[0].Type, t[0].Body, t[0].Count, t[0].Description));
        Assert.Equal((QuestType.DESTROY_HEAD, HeadStyle.CLAW01, 5, "Destroy %d enemy heads"), (t[1].Type, t[1].Head, t[1].Count, t[1].Description));
        Assert.Equal((QuestType.DESTROY_BODY, BodyStyle.NORMAL, 15, "Destroy %d enemy bodies"), (t[2].Type, t[2].Body, t[2].Count, t[2].Description));
    }

    /// <summary>
    /// FOOD is called an apple whether collected or destroyed, while the other styles here are
    /// named by their part. Zero takes the plural.
    /// </summary>
    [Theory]
    [InlineData(QuestType.COLLECT_BODY, (int)BodyStyle.FOOD, 1, "apple")]
    [InlineData(QuestType.COLLECT_BODY, (int)BodyStyle.SPIKE_01, 3, "enemy bodies")]
    [InlineData(QuestType.COLLECT_BODY, (int)BodyStyle.GUN, 1, "enemy body")]
    [InlineData(QuestType.COLLECT_HEAD, (int)HeadStyle.GUN, 2, "enemy heads")]
    [InlineData(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW01, 1, "enemy head")]
    [InlineData(QuestType.DESTROY_BODY, (int)BodyStyle.FOOD, 0, "apples")]
    public void Quest_nouns_are_singular_only_for_a_count_of_one(QuestType type, int style, int count, string noun) =>
        Assert.Equal(noun, QuestKinds.Of(type).Noun(style, count));

    // These names are what the analytics have always carried; a renamed enum value must not change them.
    [Theory]
    [InlineData(QuestType.COLLECT_HEAD, "collect_head")]
    [InlineData(QuestType.COLLECT_BODY, "collect_body")]
    [InlineData(QuestType.DESTROY_HEAD, "destroy_head")]
    [InlineData(QuestType.DESTROY_BODY, "destroy_body")]
    public void Each_kind_carries_its_analytics_name(QuestType type, string name)
    {
        var kind = QuestKinds.Of(type);
        Assert.Equal((type, name), (kind.Type, kind.AnalyticsName));
    }

    /// <summary>
    /// The destroy kinds want the matching part, but COLLECT_BODY also counts a head pickup
    /// carrying the same style number. The event and the style must match in every case.
    /// </summary>
    [Theory]
    [InlineData(QuestType.DESTROY_HEAD, QuestEvent.Destroy, QuestPart.Head, (int)HeadStyle.CLAW02, true)]
    [InlineData(QuestType.DESTROY_HEAD, QuestEvent.Destroy, QuestPart.Body, (int)HeadStyle.CLAW02, false)]
    [InlineData(QuestType.DESTROY_HEAD, QuestEvent.Collect, QuestPart.Head, (int)HeadStyle.CLAW02, false)]
    [InlineData(QuestType.DESTROY_HEAD, QuestEvent.Destroy, QuestPart.Head, (int)HeadStyle.CLAW01, false)]
    [InlineData(QuestType.DESTROY_BODY, QuestEvent.Destroy, QuestPart.Body, (int)BodyStyle.SPIKE_01, true)]
    [InlineData(QuestType.DESTROY_BODY, QuestEvent.Destroy, QuestPart.Head, (int)BodyStyle.SPIKE_01, false)]
    [InlineData(QuestType.COLLECT_BODY, QuestEvent.Collect, QuestPart.Body, (int)BodyStyle.SPIKE_01, true)]
    [InlineData(QuestType.COLLECT_BODY, QuestEvent.Collect, QuestPart.Head, (int)BodyStyle.SPIKE_01, true)]
    [InlineData(QuestType.COLLECT_BODY, QuestEvent.Destroy, QuestPart.Body, (int)BodyStyle.SPIKE_01, false)]
    [InlineData(QuestType.COLLECT_HEAD, QuestEvent.Collect, QuestPart.Head, (int)HeadStyle.CLAW02, true)]
    public void One_rule_decides_what_a_quest_counts(QuestType type, QuestEvent happened, QuestPart part, int style, bool counts)
    {
        // Both styles are set, so the quest type has to choose the one to compare.
        var q = new QuestInfo { Type = type, Head = HeadStyle.CLAW02, Body = BodyStyle.SPIKE_01 };
        Assert.Equal(counts, q.Counts(happened, part, style));
    }

    [Fact]
    public void A_quest_in_progress_is_not_replaced()
    {
        var h = Started(0, out var events);
        var q = h.Quests.Quest;
        // No row is pushed for this call, because a running quest must keep it from picking at
        // all.
        h.Quests.RandomQuest();
        Assert.Same(q, h.Quests.Quest);
        Assert.Single(events, e => e.StartsWith("start", StringComparison.Ordinal));
    }

    [Fact]
    public void Death_fails_the_current_quest_even_after_its_completion()
    {
        var h = Started(1, out var events);
        for (int i = 0; i < 5; i++) Head.OnExploded.Raise(Tag.ENEMY, HeadStyle.CLAW01);
        h.Player.Dead();
        // The fifth head moved the zone on to 1, so the failure is reported for zone 1 and not for
        // the completed quest's zone 0.
        Assert.Equal("failed 1", events[^1]);
    }

    [Fact]
    public void The_hint_display_shows_exactly_the_quest_style()
    {
        var h = Started(1, out _);
        // Row 1 asks for CLAW01 heads, so only the first of the five head models is shown, and no
        // body model.
        Assert.Equal(new[] { true, false, false, false, false }, h.Quests.Heads.Select(m => m.ActiveSelf));
        Assert.All(h.Quests.Bodies, b => Assert.False(b.ActiveSelf));
    }
}
