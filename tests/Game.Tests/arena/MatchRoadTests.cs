using System.Numerics;

namespace CoilArena.Tests.Arena;

/// <summary>The roads through a match that end it or clean up after it: death, giving up, bullets, pools, pickups.</summary>
public class MatchRoadTests
{
    private const string LOSE_LINE = "the 'lose' game event";

    /// <summary>A playing match whose enemies stay hidden (nobody bites unless the test says so).</summary>
    private static MatchHarness Playing(AdsMode ads = AdsMode.Ready)
    {
        var h = new MatchHarness();
        h.Engine.Services.Ads = new AdsSimulator(ads) { AutoClose = true };
        h.Play();
        foreach (var e in h.Enemies) e.Init();
        return h;
    }

    /// <summary>Kills everything of the player's snake but its last segment, then bites that one to death.</summary>
    private static void BiteToDeath(MatchHarness h)
    {
        PlayerTests.Kill(h.Player.Head);
        var bodies = h.Player.Bodies;
        for (int i = 0; i < bodies.Count - 1; i++) PlayerTests.Kill(bodies[i].GetComponent<Body>()!);
        bodies[^1].GetComponent<Body>()!.Hurt(Tuning.Snakes.PART_HIT_POINTS);
        h.Run(0.3f);
    }

    [Theory]
    [InlineData(AdsMode.Ready)]
    [InlineData(AdsMode.None)]
    public void The_death_of_the_last_part_gives_the_match_up_and_loses_it(AdsMode ads)
    {
        using var log = new LogCapture();
        var h = Playing(ads);
        BiteToDeath(h);
        Assert.True(h.Player.IsDead());
        Assert.True(h.Game.IsGiveUp);
        Assert.False(h.Game.IsPlaying);
        Assert.Equal(Player.STATE.DEAD, h.Player.State);
        Assert.Equal(1, ProfileMgr.Instance.Stage);
        Assert.Single(log.Lines, l => l.Message.Contains(LOSE_LINE, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("popup 'Revive'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdsMode.None, true)]
    [InlineData(AdsMode.Ready, false)]
    public void A_snake_that_cannot_attack_gives_up_only_when_no_video_could_revive_it(AdsMode ads, bool givesUp)
    {
        using var log = new LogCapture();
        var h = Playing(ads);
        h.Run(5.1f);   // past the first revive cool-down
        // Alive (its plain segments), but without claws or a weapon, and none lying around.
        PlayerTests.Kill(h.Player.Head);
        Player.OnHurt.Raise();
        Assert.False(h.Player.IsDead());
        Assert.Equal(givesUp, h.Game.IsGiveUp);
        Assert.Equal(givesUp, log.Contains(LOSE_LINE));
        Assert.Equal(!givesUp, log.Contains("popup 'Revive'"));
    }

    [Fact]
    public void A_bullet_flies_a_quarter_second_and_its_object_is_reused_for_the_next_shot()
    {
        var h = new MatchHarness();
        // Out where nothing stands in its way.
        var far = new Vector3(100, 0.5f, 100);
        var owner = new SceneObject("Owner") { Tag = Tag.ENEMY };
        owner.Transform.Position = far;
        var bullets = h.Main.Bullets;
        bullets.StraightShot(owner.Transform, Tuning.Bullets.SPEED);
        var first = bullets.Bullets[0];
        h.Run(0.2f);
        Assert.Equal(far.Z + Tuning.Bullets.SPEED * 0.2f, first.Transform.Position.Z, 1);
        Assert.True(first.ActiveSelf);
        h.Run(0.1f);
        Assert.False(first.ActiveSelf);

        owner.Transform.Position = far + Vector3.UnitX;
        bullets.StraightShot(owner.Transform, Tuning.Bullets.SPEED);
        Assert.Same(first, Assert.Single(bullets.Bullets));
        Assert.True(first.ActiveSelf);
        Assert.Equal(Bullet.STATE.FIRE, first.GetComponent<Bullet>()!.State);
        Assert.Equal(far + Vector3.UnitX, first.Transform.Position);

        // A second shot while the first flies takes a new object.
        bullets.StraightShot(owner.Transform, Tuning.Bullets.SPEED);
        Assert.Equal(2, bullets.Bullets.Count);
    }

    [Fact]
    public void A_bullet_that_hit_shows_its_hit_for_half_a_second_then_is_free_again()
    {
        var h = new MatchHarness();
        var owner = new SceneObject("Owner") { Tag = Tag.ENEMY };
        h.Main.Bullets.StraightShot(owner.Transform, Tuning.Bullets.SPEED);
        var bullet = h.Main.Bullets.Bullets[0].GetComponent<Bullet>()!;
        bullet.Hit();
        h.Run(0.4f);
        Assert.Equal(Bullet.STATE.HIT, bullet.State);
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.False(bullet.ObjectBullet.ActiveSelf);
        h.Run(0.15f);
        Assert.Equal(Bullet.STATE.DEAD, bullet.State);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_map_load_empties_the_model_pools_and_the_pickups()
    {
        var h = new MatchHarness();
        h.Play();
        h.Collectibles.Add(CollectibleType.BODY, (int)BodyStyle.FOOD, h.Player, 0);
        h.Collectibles.Add(CollectibleType.HEAD, (int)HeadStyle.GUN, h.Player, 1);
        var oldModels = h.Game.HeadPool.Concat(h.Game.BodyPool).ToList();
        var oldPickups = h.Collectibles.Collectibles.ToList();
        Assert.NotEmpty(oldModels);

        h.LoadMap("Map002");
        h.Step();
        Assert.All(oldModels, m => Assert.False(m.IsAlive));
        Assert.All(oldPickups, p => Assert.False(p.IsAlive));
        Assert.Empty(h.Collectibles.Collectibles);
        // What the new map made for the player and its enemies is all the pools hold.
        Assert.All(h.Game.HeadPool.Concat(h.Game.BodyPool), m => Assert.True(m.IsAlive));
        Assert.DoesNotContain(h.Game.HeadPool, oldModels.Contains);
    }

    [Fact]
    public void A_pickup_with_no_reachable_spot_around_the_head_lies_straight_ahead_of_its_fan_place()
    {
        var h = new MatchHarness();
        h.Player.Head.Transform.Position = new Vector3(500, 0, 500);
        // Index 1 sits 15 degrees off to one side; no candidate in the whole turn is reachable from out here.
        var expected = h.Player.GetHeadPositionWithOffset(2.0f, -15);
        h.Collectibles.Add(CollectibleType.BODY, (int)BodyStyle.FOOD, h.Player, 0);
        h.Collectibles.Add(CollectibleType.BODY, (int)BodyStyle.FOOD, h.Player, 1);
        var placed = h.Collectibles.Collectibles[1].Transform.Position;
        Assert.True(Vector3.Distance(expected, placed) < 1e-4f, $"{placed} is not {expected}");
    }

    [Fact]
    public void A_pickup_whose_fan_place_is_blocked_takes_the_nearest_reachable_turn_of_five_degrees()
    {
        var h = new MatchHarness();
        var nav = h.Engine.Navigation;
        var path = new NavPath();
        // Walk the head towards a wall until the point 2 ahead of it can no longer be reached.
        var head = h.Player.Head.Transform;
        var start = h.Map.ZoneColliders[0].Transform.Position;
        head.Position = start;
        head.Rotation = Quaternion.Identity;
        h.Player.Head.SetRotation(Quaternion.Identity);
        float step = 0;
        while (step < 40 && nav.CalculatePath(head.Position, h.Player.GetHeadPositionWithOffset(2.0f, 0), path))
        {
            step += 0.1f;
            head.Position = start + new Vector3(0, 0, step);
        }
        Assert.True(step < 40, "no wall ahead of the zone's centre");
        int reachable = 5;
        while (!nav.CalculatePath(head.Position, h.Player.GetHeadPositionWithOffset(2.0f, -reachable), path)) reachable += 5;

        h.Collectibles.Add(CollectibleType.BODY, (int)BodyStyle.FOOD, h.Player, 0);
        var placed = h.Collectibles.Collectibles[0].Transform.Position;
        // Index 0 looks straight ahead first and then turns the negative way, five degrees a step.
        Assert.True(Vector3.Distance(h.Player.GetHeadPositionWithOffset(2.0f, -reachable), placed) < 1e-4f);
    }
}
