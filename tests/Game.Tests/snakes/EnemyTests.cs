/*
 * Follows an enemy through its states: hidden, APPEAR after Attack, IDLE, DEAD and back to HIDE.
 * Spawn builds the chain and leaves it waiting, the tests call Attack and advance the clock, and
 * KillAll ends it. The times used depend on the appearance rate of one segment per 0.25 s.
 */
using System.Numerics;

namespace CoilArena.Tests.Snakes;

public class EnemyTests
{
    /// <summary>An enemy built the way the map builds one, hidden and waiting until Attack.</summary>
    private static Enemy Spawn(MatchHarness h, HeadStyle head, params BodyStyle[] bodies)
    {
        var obj = Prefabs.Enemy.Instantiate(h.MapRoot.Transform);
        var e = obj.GetComponent<Enemy>()!;
        var headObj = e.AddHead(head);
        headObj.Transform.Position = new Vector3(4, 0, 4);
        foreach (var b in bodies) e.AddBody(b);
        e.Init();
        h.Step();
        return e;
    }

    /// <summary>
    /// Loops to GetBodyLength and not to BodyObjects.Count, since a reused enemy can hold more
    /// segment objects than its present chain has.
    /// </summary>
    private static void KillAll(Enemy e)
    {
        PlayerTests.Kill(e.Head);
        for (int i = 0; i < e.GetBodyLength(); i++) PlayerTests.Kill(e.BodyObjects[i].GetComponent<Body>()!);
    }

    [Fact]
    public void An_enemy_stays_hidden_until_attack_then_appears_part_by_part()
    {
        var h = new MatchHarness();
        var e = Spawn(h, HeadStyle.CLAW01, BodyStyle.NORMAL, BodyStyle.NORMAL, BodyStyle.NORMAL, BodyStyle.NORMAL);
        // Two seconds is longer than the whole appearance of four segments takes, so still being
        // hidden shows that nothing starts before Attack.
        h.Run(2f);
        Assert.False(e.Head.SceneObject.ActiveSelf);
        Assert.All(e.BodyObjects, b => Assert.False(b.ActiveSelf));

        e.Attack();
        Assert.True(e.Head.SceneObject.ActiveSelf);
        int shown() => e.BodyObjects.Count(b => b.ActiveSelf);
        // One segment every 0.25 s (a frame more or less at 60 fps).
        h.Run(0.2f);
        // The running total is 0.2 s here, before the first segment at 0.25 s. The later checks
        // fall at 0.3, 0.8, 0.95 and 1.1 s, which gives one, three, still appearing, and four with
        // the state at IDLE.
        Assert.Equal(0, shown());
        h.Run(0.1f);
        Assert.Equal(1, shown());
        h.Run(0.5f);
        Assert.Equal(3, shown());
        h.Run(0.15f);
        Assert.Equal(Enemy.STATE.APPEAR, e.State);
        h.Run(0.15f);
        Assert.Equal(4, shown());
        Assert.Equal(Enemy.STATE.IDLE, e.State);
    }

    [Fact]
    public void An_enemy_dies_only_when_its_head_and_every_segment_are_dead_and_reports_its_styles()
    {
        var h = new MatchHarness();
        var reports = new List<(int[] Heads, int[] Bodies)>();
        // The lists are copied on arrival, so the check does not depend on what the sender does
        // with them afterwards.
        Enemy.OnDead.Subscribe((hs, bs) => reports.Add((hs.ToArray(), bs.ToArray())));
        var e = Spawn(h, HeadStyle.CLAW02, BodyStyle.NORMAL, BodyStyle.SPIKE_01, BodyStyle.NORMAL, BodyStyle.GUN);
        e.Attack();
        h.Run(1.5f);
        PlayerTests.Kill(e.Head);
        h.Step(3);
        Assert.False(e.IsDead());
        Assert.NotEqual(Enemy.STATE.DEAD, e.State);
        // This also hits the head that is already dead; the enemy must still report its death just
        // once.
        KillAll(e);
        h.Step();
        Assert.Equal(Enemy.STATE.DEAD, e.State);
        var report = Assert.Single(reports);
        Assert.Equal(new[] { 1 }, report.Heads);
        // Four segments in three styles give two entries, so the report is not a plain list with
        // one entry per segment.
        Assert.Equal(new[] { 1, 2 }, report.Bodies);

        h.Run(5.1f);
        Assert.Equal(Enemy.STATE.HIDE, e.State);
        Assert.False(e.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 2, false)]
    [InlineData(5, 3, true)]
    [InlineData(3, 0, false)]
    [InlineData(2, 2, true)]
    public void Dead_segments_outnumber_the_live_ones(int length, int dead, bool expected)
    {
        var h = new MatchHarness();
        var e = Spawn(h, HeadStyle.CLAW01, Enumerable.Repeat(BodyStyle.NORMAL, length).ToArray());
        for (int i = 0; i < dead; i++) PlayerTests.Kill(e.BodyObjects[i].GetComponent<Body>()!);
        // The comparison is strict: two dead of four is a tie and gives false, while three of five
        // leaves two alive and gives true.
        Assert.Equal(expected, e.IsDeadBodyGreaterThanLive());
        Assert.Equal(length, e.GetBodyLength());
    }

    [Fact]
    public void A_reused_enemy_with_a_shorter_chain_walks_its_leftovers_while_appearing()
    {
        var h = new MatchHarness();
        var e = Spawn(h, HeadStyle.CLAW01, BodyStyle.NORMAL, BodyStyle.NORMAL, BodyStyle.NORMAL, BodyStyle.NORMAL);
        e.Attack();
        h.Run(1.2f);
        KillAll(e);
        h.Step();
        h.Run(5.2f);
        Assert.Equal(Enemy.STATE.HIDE, e.State);

        // Hiding switched the whole object off, so it must be active again before it gets a new
        // chain and attacks.
        e.SceneObject.SetActive(true);
        e.AddHead(HeadStyle.CLAW01);
        e.AddBody(BodyStyle.NORMAL);
        e.AddBody(BodyStyle.NORMAL);
        Assert.Equal(2, e.GetBodyLength());
        // The two segments beyond the new chain stay in the list, so list size and chain length
        // differ from here on.
        Assert.Equal(4, e.BodyObjects.Count);
        e.Attack();
        // Two segments alone would be done after 0.5 s. Still being in APPEAR at 0.9 s shows that
        // all four objects are stepped through, which takes 1 s.
        h.Run(0.9f);
        Assert.Equal(Enemy.STATE.APPEAR, e.State);
        h.Run(0.2f);
        Assert.Equal(Enemy.STATE.IDLE, e.State);
        // The leftovers count as dead and show nothing.
        Assert.True(e.BodyObjects[3].GetComponent<Body>()!.IsDead());
        Assert.False(e.IsDead());
    }
}
