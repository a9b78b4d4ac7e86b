/*
 * Tests the fighting parts one at a time: heads that bite or shoot, gun segments, bullets,
 * chocolate blocks and the pools that lend out models. Parts are placed by hand in a match
 * harness, the clock is run for a set time, and hit points, states and raised events are read.
 * Whether a hit counts depends on the tags of the two sides, on a flash already in progress and on
 * the revive shield. Many run times are chosen to fall just before or after a known interval.
 */
using System.Numerics;

namespace CoilArena.Tests.Snakes;

/// <summary>Heads, segments, bullets, blocks and the model pools on a bare floor, stepped at fixed frame rates.</summary>
public class PartsTests
{
    private static MatchHarness Harness() => new();

    private static Head NewHead(MatchHarness h, HeadStyle style, string tag, Vector3 at)
    {
        var o = Prefabs.Head(2f).Instantiate(h.MapRoot.Transform);
        var head = o.GetComponent<Head>()!;
        head.SetStyle(style, tag);
        o.Transform.Position = at;
        return head;
    }

    [Fact]
    public void Parts_of_one_side_never_hurt_each_other()
    {
        var h = Harness();
        // The heads stand 0.2 apart for two seconds, close enough to touch, so only the shared tag
        // keeps them unhurt.
        var a = NewHead(h, HeadStyle.CLAW04, Tag.ENEMY, new Vector3(3, 0, 3));
        var b = NewHead(h, HeadStyle.CLAW04, Tag.ENEMY, new Vector3(3.2f, 0, 3));
        h.Run(2f);
        Assert.Equal(2, a.Hp);
        Assert.Equal(2, b.Hp);
        Assert.False(a.IsHurt || b.IsHurt);
    }

    [Fact]
    public void An_opposing_claw_costs_at_most_one_point_per_flash_and_explodes_at_the_second()
    {
        var h = Harness();
        var exploded = new List<string>();
        Head.OnExploded.Subscribe((tag, _) => exploded.Add(tag));
        // Both face -z: the biter's claws reach the victim's body, the victim's claws point away.
        var victim = NewHead(h, HeadStyle.CLAW01, Tag.ENEMY, new Vector3(3, 0, 3));
        victim.SetRotation(Rotation.FromEuler(0, 180, 0));
        var biter = NewHead(h, HeadStyle.CLAW01, Tag.PLAYER, new Vector3(3, 0, 3.35f));
        biter.SetRotation(Rotation.FromEuler(0, 180, 0)); // claws toward the victim
        h.Step(2);
        Assert.True(victim.IsHurt);
        // The flash lasts about 0.2 s and further contact costs nothing until it ends. After 0.21
        // s one point is gone, and after 0.46 s the second flash has ended as well and the head is
        // dead.
        h.Run(0.21f);
        Assert.Equal(1, victim.Hp);
        Assert.False(victim.IsDead());
        h.Run(0.25f);
        Assert.True(victim.IsDead());
        Assert.Equal(new[] { Tag.ENEMY }, exploded);
        // The biter stays whole because the victim's claws point away from it.
        Assert.Equal(2, biter.Hp);
    }

    [Fact]
    public void The_revive_shield_blocks_claws_and_lets_bullets_pass_for_three_seconds()
    {
        var h = Harness();
        var victim = NewHead(h, HeadStyle.CLAW01, Tag.PLAYER, new Vector3(3, 0, 3));
        victim.SetRotation(Rotation.FromEuler(0, 180, 0));
        victim.Revive();
        var biter = NewHead(h, HeadStyle.CLAW01, Tag.ENEMY, new Vector3(3, 0, 3.35f));
        biter.SetRotation(Rotation.FromEuler(0, 180, 0));
        var bullets = h.Main.Bullets;
        var pivot = new SceneObject("Shooter") { Tag = Tag.ENEMY };
        pivot.Transform.Position = new Vector3(3, 0.2f, 2.6f);
        // At this speed the bullet hardly moves, so it stays near the shielded head while the test
        // runs. Still being in FIRE shows that it was not stopped.
        bullets.StraightShot(pivot.Transform, 0.01f);
        h.Run(0.2f);
        var bullet = bullets.Bullets[0].GetComponent<Bullet>()!;
        Assert.Equal(Bullet.STATE.FIRE, bullet.State);
        // The total is 2.8 s, with the shield up and both points left. It is 3.1 s at the next
        // check, where the shield is gone, and 3.4 s at the last, which leaves time for the claws
        // to bite.
        h.Run(2.6f);
        Assert.Equal(2, victim.Hp);
        Assert.True(victim.PSShield.SceneObject.ActiveSelf);
        h.Run(0.3f);
        Assert.False(victim.PSShield.SceneObject.ActiveSelf);
        h.Run(0.3f);
        // Either sign will do, as the hit may still be flashing before the point comes off.
        Assert.True(victim.Hp < 2 || victim.IsHurt);
    }

    [Fact]
    public void A_gun_head_fires_every_quarter_second_until_it_explodes()
    {
        var h = Harness();
        var shots = new List<long>();
        Head.OnShoot.Subscribe((_, _) => shots.Add(h.Engine.Clock.FrameCount));
        var gun = NewHead(h, HeadStyle.GUN, Tag.ENEMY, new Vector3(5, 0, 5));
        long start = h.Engine.Clock.FrameCount + 1; // its first frame comes with the next step
        h.Run(1.1f);
        // Shots come every 15 or 16 frames, so the fourth falls by frame 64 at the latest, within
        // the 66 frames run here, and a fifth needs at least 75.
        Assert.Equal(4, shots.Count);
        // A quarter second is 15 frames at 60 fps, 16 when float rounding leaves a sliver.
        Assert.InRange(shots[0] - start, 14, 16);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 15, 16);
        var claw = NewHead(h, HeadStyle.CLAW01, Tag.ENEMY, new Vector3(8, 0, 5));
        PlayerTests.Kill(gun);
        int before = shots.Count;
        h.Run(1f);
        // The gun is dead and the claw head beside it is alive, so any new shot would have to come
        // from one of them.
        Assert.Equal(before, shots.Count);
        Assert.NotNull(claw);
    }

    [Fact]
    public void A_gun_segment_fires_to_both_sides_every_one_and_a_half_seconds()
    {
        var h = Harness();
        h.Play();
        var seg = h.Player.Bodies[0].GetComponent<Body>()!;
        seg.SetStyle(BodyStyle.GUN, Tag.PLAYER);
        // The segment is set idle after its style is changed, and the 1.5 s firing interval is
        // measured from here.
        seg.Idle();
        int shots = 0;
        Body.OnShoot.Subscribe((_, _) => shots++);
        h.Run(1.55f);
        Assert.Equal(1, shots);
        int active = h.Main.Bullets.Bullets.Count(b => b.ActiveSelf);
        // One event covers the whole volley: a single shot puts two bullets in play, one for each
        // side.
        Assert.Equal(2, active);
        h.Run(1.5f);
        Assert.Equal(2, shots);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_segment_stays_three_tenths_behind_at_any_frame_rate(int fps)
    {
        var h = Harness();
        h.Play();
        h.Steer(0.6f, 0.8f);
        float dt = 1f / fps;
        // Twice the frame rate in steps gives two simulated seconds at each rate, so the three
        // cases cover the same time.
        for (int i = 0; i < fps * 2; i++) h.Engine.Step(dt);
        var head = h.HeadPosition;
        var first = h.Player.Bodies[0].Transform.Position;
        var second = h.Player.Bodies[1].Transform.Position;
        Assert.Equal(0.3f, Vector3.Distance(head, first), 3);
        Assert.Equal(0.3f, Vector3.Distance(first, second), 3);
        // Frame time 0: nothing moves.
        h.Engine.Clock.Scale = 0;
        h.Engine.Step(dt);
        Assert.Equal(first, h.Player.Bodies[0].Transform.Position);
        Assert.Equal(head, h.HeadPosition);
    }

    [Theory]
    [InlineData(Tag.PLAYER, true)]
    [InlineData(Tag.ENEMY, false)]
    public void A_player_bullet_stops_in_a_chocolate_block_and_damages_it(string side, bool stops)
    {
        var h = Harness();
        var block = h.MapRoot.GetComponentsInChildrenList<Chocolate>()[0];
        var shooter = new SceneObject("Shooter") { Tag = side };
        // The shooter stands one unit before the block along Z, and the bullet flies from there
        // toward it.
        shooter.Transform.Position = block.Transform.Position + new Vector3(0, -0.1f, -1f);
        h.Main.Bullets.StraightShot(shooter.Transform, Tuning.Bullets.SPEED);
        var bullet = h.Main.Bullets.Bullets[0].GetComponent<Bullet>()!;
        h.Run(0.15f);
        Assert.Equal(stops ? Bullet.STATE.HIT : Bullet.STATE.FIRE, bullet.State);
        h.Run(0.3f);
        // A block starts with five points. The player's bullet takes one, seen once the flash has
        // ended, while the enemy's flies through and leaves all five.
        Assert.Equal(stops ? 4 : 5, block.Hp);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(-3, 2)]
    [InlineData(0, -1)]
    [InlineData(4, 3)]
    public void A_broken_block_reports_its_zone(int label, int reported)
    {
        var h = Harness();
        var block = h.MapRoot.GetComponentsInChildrenList<Chocolate>()[0];
        // The reported zone is the label's absolute value less one: 2 gives 1, -3 gives 2, and 0
        // gives -1.
        block.Zone = label;
        var zones = new List<int>();
        Chocolate.OnCollect.Subscribe(zones.Add);
        // Five rounds with one counted hit each use up the block's five points. The wait lets each
        // flash finish before the next round.
        for (int i = 0; i < 5; i++)
        {
            block.Hurt(1);
            block.Hurt(1); // ignored: the first flash runs
            h.Run(0.25f);
        }
        Assert.Equal(new[] { reported }, zones);
        Assert.False(block.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_horizontal_shot_leaves_at_right_angles()
    {
        var h = Harness();
        var owner = new SceneObject("Owner") { Tag = Tag.ENEMY };
        // The owner is pitched by 10 degrees, so the bullets must turn 90 degrees to either side
        // and still keep that pitch.
        owner.Transform.Rotation = Rotation.FromEuler(10, 0, 0);
        h.Main.Bullets.HorizontalShot(owner.Transform, Tuning.Bullets.SPEED);
        var yaws = h.Main.Bullets.Bullets.Select(b => b.Transform.EulerAngles).ToArray();
        Assert.Equal(2, yaws.Length);
        Assert.Equal(270f, yaws[0].Y, 2);
        Assert.Equal(90f, yaws[1].Y, 2);
        Assert.All(yaws, e => Assert.Equal(10f, e.X, 2));
        Assert.All(h.Main.Bullets.Bullets, b => Assert.Equal(Tag.ENEMY, b.Tag));
    }

    [Fact]
    public void The_pools_hand_out_the_oldest_free_model_of_the_same_style_only()
    {
        var h = Harness();
        var game = h.Game;
        var parent = new SceneObject("Holder");
        // With the holder turned and scaled, the model shows an identity local transform only if
        // it is reset relative to its parent.
        parent.Transform.Rotation = Rotation.FromEuler(0, 45, 0);
        parent.Transform.LocalScale = new Vector3(2);
        // Counted first because building the match has already put models in the pool.
        int before = game.HeadPool.Count;
        var a = game.CreateHead(HeadStyle.CLAW03, parent.Transform);
        var b = game.CreateHead(HeadStyle.CLAW03, parent.Transform);
        Assert.NotSame(a, b);
        // Switching a model off is what makes it free. The GUN request must still make a new one,
        // as both free models have another style.
        a.SetActive(false);
        b.SetActive(false);
        var gun = game.CreateHead(HeadStyle.GUN, parent.Transform);
        Assert.NotSame(a, gun);
        Assert.NotSame(b, gun);
        Assert.Equal(before + 3, game.HeadPool.Count);
        var again = game.CreateHead(HeadStyle.CLAW03, parent.Transform);
        // Both CLAW03 models are free, and the one created first is handed out.
        Assert.Same(a, again);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, again.Transform.LocalRotation);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(HeadStyle.CLAW03, again.GetComponent<Style>()!.HeadStyle);
    }
}
