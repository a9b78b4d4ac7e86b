/*
 * Drives matches through a harness and checks their rules from outside: how zone zero is filled,
 * how quests start and open walls, what dead enemies and broken chocolate drop, and how a match is
 * won or given up. A test builds a MatchHarness, which already holds its hidden enemies, and calls
 * Play where a running match is needed. It then raises the game's static events or kills snakes
 * part by part, and reads the outcome back from the map, the player and the pickups.
 */
using System.Numerics;

namespace CoilArena.Tests.Arena;

public class MatchTests
{
    [Fact]
    public void Init_fills_zone_zero_with_hidden_claw_enemies_away_from_the_head()
    {
        var h = new MatchHarness();
        var enemies = h.Enemies.ToList();
        Assert.Equal(10, enemies.Count);
        // The collider gives a centre and a full size, so half the size on either side bounds the
        // allowed X and Z.
        var box = h.Map.ZoneColliders[0];
        foreach (var e in enemies)
        {
            Assert.Equal(HeadStyle.CLAW01, e.Head.CurrentStyle);
            Assert.InRange(e.GetBodyLength(), 2, 4);
            Assert.All(e.BodyStyles, s => Assert.Equal((int)BodyStyle.NORMAL, s));
            var p = e.GetHeadPosition();
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.X, box.Transform.Position.X - box.Size.X / 2, box.Transform.Position.X + box.Size.X / 2);
            Assert.InRange(p.Z, box.Transform.Position.Z - box.Size.Z / 2, box.Transform.Position.Z + box.Size.Z / 2);
            Assert.True(Vector3.Distance(p, h.HeadPosition) >= 5f);
            Assert.False(e.Head.SceneObject.ActiveSelf);
            Assert.Equal(Enemy.STATE.INIT, e.State);
        }
    }

    [Theory]
    [InlineData("Map001", 1)]
    [InlineData("Map002", 2)]
    [InlineData("Map003", 3)]
    [InlineData("Map004", 1)]
    public void The_next_map_fills_zone_zero_whatever_zone_the_last_match_ended_in(string next, int lastZone)
    {
        var h = new MatchHarness(map: "Map001");
        h.Play();
        // Completing the zones before lastZone in turn opens the way to it; for 3 that means
        // completing 0, 1 and 2.
        for (int z = 0; z < lastZone; z++) QuestMgr.OnCompleted.Raise(new QuestInfo(), z);
        h.Player.Head.Transform.Position = h.Map.ZoneColliders[lastZone].Transform.Position;
        h.Step(2);
        // Makes sure the old match really ended outside zone 0, or the zone checks after the next
        // load would prove nothing.
        Assert.Equal(lastZone, h.Player.GetZone());

        h.LoadMap(next);
        Assert.Equal(0, h.Player.GetZone());
        Assert.Equal(0, h.Map.CurrentZone);
        var enemies = h.Enemies.ToList();
        Assert.Equal(10, enemies.Count);
        var box = h.Map.ZoneColliders[0];
        var c = box.Transform.Position;
        foreach (var e in enemies)
        {
            // Anywhere else they would wait behind the closed walls, out of the player's reach.
            var p = e.GetHeadPosition();
            Assert.InRange(p.X, c.X - box.Size.X / 2, c.X + box.Size.X / 2);
            Assert.InRange(p.Z, c.Z - box.Size.Z / 2, c.Z + box.Size.Z / 2);
            Assert.Equal(HeadStyle.CLAW01, e.Head.CurrentStyle);
        }
    }

    [Fact]
    public void Play_shows_every_enemy_and_starts_a_first_table_quest()
    {
        var h = new MatchHarness();
        var starts = new List<(QuestInfo, int)>();
        // Subscribed before Play, because the first quest starts inside that call and would
        // otherwise be missed.
        QuestMgr.OnStart.Subscribe((q, z) => starts.Add((q, z)));
        h.Play();
        Assert.All(h.Enemies, e => Assert.Equal(Enemy.STATE.APPEAR, e.State));
        var (quest, zone) = Assert.Single(starts);
        Assert.Equal(0, zone);
        // Matching by type, count and description accepts whichever table entry was picked,
        // without relying on object identity.
        Assert.Contains(QuestMgr.BuildTable(0), q => q.Type == quest.Type && q.Count == quest.Count && q.Description == quest.Description);
        Assert.Equal(Player.STATE.IDLE, h.Player.State);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(10, 0)]
    [InlineData(0, 10)]
    public void Spawn_tops_the_zone_up_exactly(int alive, int expectedNew)
    {
        var h = new MatchHarness();
        h.Play();
        var all = h.Enemies.ToList();
        // Keeps the first enemies and kills the rest: with alive = 7, indexes 7, 8 and 9 die and
        // Spawn has to add 3.
        for (int i = alive; i < all.Count; i++)
        {
            PlayerTests.Kill(all[i].Head);
            for (int j = 0; j < all[i].GetBodyLength(); j++) PlayerTests.Kill(all[i].BodyObjects[j].GetComponent<Body>()!);
        }
        // Counts by IsDead instead of list length, so dead snakes still held by the map don't
        // distort the result.
        int before = h.Map.Enemies.Count(o => !o.GetComponent<Enemy>()!.IsDead());
        Assert.Equal(alive, before);
        h.Map.Spawn();
        int after = h.Map.Enemies.Count(o => !o.GetComponent<Enemy>()!.IsDead());
        Assert.Equal(alive + expectedNew, after);
    }

    [Fact]
    public void A_completed_quest_opens_exactly_its_walls_and_points_the_arrow_at_the_next_box()
    {
        var h = new MatchHarness();
        h.Play();
        // Gathered before the event and including inactive objects, so the walls that the quest
        // hides are still there to be checked.
        var walls = h.MapRoot.GetComponentsInChildrenList<Wall>();
        QuestMgr.OnCompleted.Raise(h.Quests.Quest, 0);
        // Checks both directions: a wall of zone 0 must be gone, and a wall of any other zone must
        // still stand.
        foreach (var w in walls) Assert.Equal(w.Zone != 0, w.SceneObject.ActiveSelf);
        Assert.True(h.Player.ArrowHint.ActiveSelf);
        Assert.Same(h.Map.ZoneColliders[1].Transform, h.Player.HintTarget);
        Assert.Equal(1, h.Map.NextZone);
    }

    [Fact]
    public void A_map_whose_enemies_are_all_dead_finishes_and_the_match_is_won()
    {
        var h = new MatchHarness();
        int wins = 0;
        Map.OnMapFinish.Subscribe(() => wins++);
        h.Play();
        h.Step();
        foreach (var e in h.Enemies)
        {
            PlayerTests.Kill(e.Head);
            for (int j = 0; j < e.GetBodyLength(); j++) PlayerTests.Kill(e.BodyObjects[j].GetComponent<Body>()!);
        }
        // One step after the last kill is enough for the map to finish; the count of 1 also rules
        // out a repeated win event.
        h.Step();
        Assert.Equal(Map.STATE.FINISH, h.Map.State);
        Assert.Equal(1, wins);
        Assert.Equal(Player.STATE.WIN, h.Player.State);
    }

    [Fact]
    public void An_enemy_drop_draws_in_order_with_consecutive_indexes()
    {
        var random = new ScriptedRandom();
        var h = new MatchHarness(random: random);
        h.Play();
        h.Step();
        int pickupsBefore = h.Collectibles.Collectibles.Count;
        // Drops the draws recorded during setup, so that entry 0 of the log is the first draw made
        // for this drop.
        random.IntDraws.Clear();
        // head 99: none; body draws 0 (GUN chosen by index 1) and 99; plain 10; foods k = 3 → 4 apples
        random.Push(99, 0, 1, 99, 10, 3);
        Enemy.OnDead.Raise(new List<int> { (int)HeadStyle.CLAW01 }, new List<int> { (int)BodyStyle.SPIKE_01, (int)BodyStyle.GUN });
        // The recorded pairs are the bounds of the draws: (0, 2) chooses between the two lost body
        // parts, and (1, 5) is the food draw answered with 3.
        Assert.Equal(new[] { (0, 100), (0, 100), (0, 2), (0, 100), (0, 100), (1, 5) }, random.IntDraws.Take(6));
        // New pickups come after the old ones in the list, so skipping the old count leaves the
        // drop in its order of creation.
        var drop = h.Collectibles.Collectibles.Skip(pickupsBefore).Select(o => o.GetComponent<Collectible>()!).ToList();
        Assert.Equal(new[] { (int)BodyStyle.GUN, (int)BodyStyle.NORMAL, 4, 4, 4, 4 }, drop.Select(c => c.GetCollectibleStyle()));
        // Consecutive indexes fan out 0, -15, +15, -30, +30, -45 degrees from the head's facing.
        var facing = h.Player.Head.GetEulerAngles().Y;
        var angles = drop.Select(c =>
        {
            var d = c.Transform.Position - h.HeadPosition;
            float a = MathF.Atan2(d.X, d.Z) * Rotation.RAD2_DEG - facing;
            // Wraps the difference into -180 to 180, since the two angles may lie a full turn
            // apart: -375 becomes -15, then 525, then 165, and ends as -15.
            return (int)MathF.Round(((a % 360) + 540) % 360 - 180);
        });
        Assert.Equal(new[] { 0, -15, 15, -30, 30, -45 }, angles);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void Broken_chocolate_drops_only_in_the_first_three_zones(int zone, bool drops)
    {
        var h = new MatchHarness();
        h.Play();
        h.Step();
        int before = h.Collectibles.Collectibles.Count;
        Chocolate.OnCollect.Raise(zone);
        var drop = h.Collectibles.Collectibles.Skip(before).Select(o => o.GetComponent<Collectible>()!).ToList();
        if (!drops)
        {
            Assert.Empty(drop);
            return;
        }
        // No scripted random is passed here, so the amount of food is checked as a range.
        Assert.InRange(drop.Count(c => c.GetCollectibleStyle() == (int)BodyStyle.FOOD && c.GetCollectibleType() == CollectibleType.BODY), 2, 5);
        if (zone == 0)
            Assert.DoesNotContain(drop, c => c.GetCollectibleType() == CollectibleType.BODY && c.GetCollectibleStyle() is 1 or 2 or 3);
    }

    [Fact]
    public void Giving_up_cycles_the_stage()
    {
        var h = new MatchHarness();
        var stages = new List<int>();
        // Starts at stage 0 and never calls Play, so giving up moves the stage on even without a
        // running match; the fourth call wraps 3 to 0, and the fifth shows the cycle going on.
        for (int i = 0; i < 5; i++)
        {
            h.Game.GiveUp();
            stages.Add(ProfileMgr.Instance.Stage);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }, stages);
        Assert.True(h.Game.IsGiveUp);
    }
}

internal static class SceneObjectTestExtensions
{
    /// <summary>
    /// Searches inactive children too; otherwise hidden walls would be missing from the list.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
