/*
 * Follows a match through quests, zone entry, rewards, failure and the revive offer, checking game
 * state and the events reported. The tests drive MatchHarness either by stepping it or by raising
 * the game's static events directly. Where a random draw decides the outcome, a ScriptedRandom is
 * given its value just before the call that uses it. Where reports matter, Record swaps in a
 * RecordingAnalytics, and this has to happen before the action under test.
 */
using System.Numerics;

namespace CoilArena.Tests.Arena;

/// <summary>Records analytics and attribution events in memory.</summary>
public sealed class RecordingAnalytics : IAnalyticsService, IAttributionService
{
    public List<(string Name, AnalyticsParameter[] Params)> Events { get; } = new();
    public List<string> Attribution { get; } = new();
    public void SetCollectionEnabled(bool enabled) { }
    public void LogEvent(string name) => Events.Add((name, Array.Empty<AnalyticsParameter>()));
    /// <summary>
    /// Copied to an array, so a caller that reuses its list cannot change an event already
    /// recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));
    public void TrackEvent(string eventToken) => Attribution.Add(eventToken);
}

public class MatchFlowTests
{
    /// <summary>
    /// One recorder takes both roles but keeps separate lists, so analytics names and attribution
    /// tokens can be compared independently. Events raised before this call are not captured.
    /// </summary>
    private static RecordingAnalytics Record(MatchHarness h)
    {
        var r = new RecordingAnalytics();
        h.Engine.Services.Analytics = r;
        h.Engine.Services.Attribution = r;
        return r;
    }

    [Fact]
    public void Entering_the_opened_zone_spawns_hides_the_arrow_and_starts_the_next_quest_once()
    {
        var random = new ScriptedRandom();
        var h = new MatchHarness(random: random);
        random.Push(1); // the first quest: destroy 5 CLAW01 heads
        h.Play();
        foreach (var e in h.Enemies) e.Init(); // out of the way: this is about the walk
        h.Step();
        // Subscribed after Play, so the list holds only starts raised from here on, not the first
        // quest's.
        var starts = new List<int>();
        QuestMgr.OnStart.Subscribe((_, z) => starts.Add(z));
        for (int i = 0; i < 5; i++) Head.OnExploded.Raise(Tag.ENEMY, HeadStyle.CLAW01);
        Assert.Equal(1, h.Quests.ZoneIndex);
        Assert.True(h.Player.ArrowHint.ActiveSelf);
        // Taken after the quest is done but before the walk, so the 10 extra enemies counted below
        // come from entering the zone.
        int before = h.Map.Enemies.Count;

        // Walk north through the opened wall into zone 1's heart.
        h.Steer(0, 1);
        // The limit of 1200 steps turns a blocked path into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 60 * 20 && h.Player.GetZone() != 1; i++) h.Step();
        Assert.Equal(1, h.Player.GetZone());
        // The loop ends as soon as the player reports zone 1; one more step runs before the map's
        // own state is checked.
        h.Step();
        Assert.Equal(1, h.Map.CurrentZone);
        Assert.False(h.Player.ArrowHint.ActiveSelf);
        Assert.Equal(new[] { 1 }, starts);
        Assert.Equal(before + 10, h.Map.Enemies.Count);
        // Staying in the zone for longer must not raise the start again.
        h.Run(2f);
        Assert.Equal(new[] { 1 }, starts);
    }

    [Fact]
    public void The_third_and_tenth_completed_quests_report_their_milestones()
    {
        var h = new MatchHarness();
        var r = Record(h);
        h.Play();
        for (int i = 1; i <= 10; i++)
        {
            // Play has already started quest 1, so only later quests need a start raised. Quest
            // number i uses zone index i - 1: the third quest completes with index 2.
            if (i > 1) QuestMgr.OnStart.Raise(h.Quests.Quest, i - 1);
            QuestMgr.OnCompleted.Raise(h.Quests.Quest, i - 1);
        }
        var names = r.Events.Select(e => e.Name).Where(n => n.StartsWith("level", StringComparison.OrdinalIgnoreCase)).ToList();
        int third = names.IndexOf("Level_3_Win");
        // The ordinary win must come directly before the milestone among the level events. The
        // filter ignores case because the names mix "level_win" and "Level_3_Win".
        Assert.Equal("level_win", names[third - 1]);
        Assert.Single(names, n => n == "Level_3_Win");
        Assert.Single(names, n => n == "Level_10_Win");
        Assert.Equal(new[] { "Level_3_Win", "Level_10_Win" }, r.Attribution);
        var started = r.Events.First(e => e.Name == "level_started");
        Assert.Equal(new[] { "level", "score", "map_id", "zone_id", "quest_type" }, started.Params.Select(p => p.Name));
        Assert.All(started.Params, p => Assert.Equal(AnalyticsParameterKind.Text, p.Kind));
        Assert.Equal("1", started.Params[0].TextValue);
    }

    [Fact]
    public void A_failed_quest_reports_the_failure_then_the_death()
    {
        var h = new MatchHarness();
        var r = Record(h);
        h.Play();
        h.Game.GiveUp();
        var names = r.Events.Select(e => e.Name).ToList();
        // The index is taken in the unfiltered list, so no event of any kind may come between the
        // failure and the death.
        int failed = names.IndexOf("level_failed");
        Assert.True(failed >= 0);
        Assert.Equal("player_died", names[failed + 1]);
        Assert.Equal(3, r.Events[failed + 1].Params.Length);
    }

    /// <summary>
    /// The cases hold both ends of each band: 0-50, 51-90, 91-95 and 96-99. Over draws 0 to 99 that
    /// makes 51, 40, 5 and 4 chances in 100.
    /// </summary>
    [Theory]
    [InlineData(0, HeadStyle.GUN)]
    [InlineData(50, HeadStyle.GUN)]
    [InlineData(51, HeadStyle.CLAW02)]
    [InlineData(90, HeadStyle.CLAW02)]
    [InlineData(91, HeadStyle.CLAW03)]
    [InlineData(95, HeadStyle.CLAW03)]
    [InlineData(96, HeadStyle.CLAW04)]
    [InlineData(99, HeadStyle.CLAW04)]
    public void The_reward_head_follows_its_table(int draw, HeadStyle expected)
    {
        var random = new ScriptedRandom();
        var h = new MatchHarness(random: random);
        var r = Record(h);
        random.Push(draw);
        h.Game.RewardHead();
        Assert.Equal(expected, h.Player.Head.CurrentStyle);
        // Single also proves the reward is reported just once. A draw of 51 gives CLAW02, sent as
        // "claw02".
        var powerUp = r.Events.Single(e => e.Name == "player_died");
        Assert.Equal(("name", expected.ToString().ToLowerInvariant()), (powerUp.Params[0].Name, powerUp.Params[0].TextValue));
    }

    [Fact]
    public void The_revive_offer_waits_five_seconds_between_offers()
    {
        var h = new MatchHarness();
        h.Play();
        foreach (var e in h.Enemies) e.Init(); // nobody bites: this is about the offers
        var timer = h.Game.PlayerHurtTimer;
        // A snake that cannot attack: dead head, plain segments, no weapon lying around.
        PlayerTests.Kill(h.Player.Head);
        Player.OnHurt.Raise(); // within the manager's first 5 s: nothing
        Assert.False(timer.IsDone());
        Assert.True(timer.GetTime() < 5f);
        h.Run(5.1f);
        Assert.True(timer.IsDone());
        Player.OnHurt.Raise();
        // Exact equality holds because no step runs between the event and this read.
        Assert.Equal(5f, timer.GetTime()); // offered: the cool-down restarted
        h.Run(2f);
        // About 3 seconds remain here; a second offer would put the timer back to 5, so an
        // unchanged value shows that the event was ignored.
        float left = timer.GetTime();
        Player.OnHurt.Raise();
        Assert.Equal(left, timer.GetTime()); // no second offer within 5 s
        Assert.NotEqual(Player.STATE.DEAD, h.Player.State); // no give-up while a video is available
    }

    [Fact]
    public void A_hurt_player_that_can_still_attack_gets_no_hint()
    {
        var h = new MatchHarness();
        h.Play();
        h.Collectibles.Add(CollectibleType.HEAD, (int)HeadStyle.GUN, h.Player, 0);
        // A collectible is already on the map, so it is the living head alone that keeps the arrow
        // hidden; the same event shows it once the head is dead.
        Player.OnHurt.Raise();
        Assert.False(h.Player.ArrowHint.ActiveSelf);
        PlayerTests.Kill(h.Player.Head);
        Player.OnHurt.Raise();
        Assert.True(h.Player.ArrowHint.ActiveSelf);
        Assert.Same(h.Collectibles.Collectibles[^1].Transform, h.Player.HintTarget);
    }
}
