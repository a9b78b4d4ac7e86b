/*
 * Checks the player's snake in a headless match: its make-up after Init, movement from stick
 * input, the rules for death and attack, the hint arrow and revival. Each test builds its own
 * MatchHarness, which clears the static channels and steps fixed frames of 1/60 s. BodyAt reaches
 * a segment by index, and the Kill overloads set up a death by swapping flags, with no explosion
 * run. The tests that steer or revive call Play first; the others query the player straight after
 * the map load.
 */
using System.Numerics;

namespace CoilArena.Tests.Snakes;

public class PlayerTests
{
    /// <summary>
    /// Index 0 is the segment next to the head. Bodies holds scene objects, so the component is
    /// looked up on each call.
    /// </summary>
    private static Body BodyAt(MatchHarness h, int i) => h.Player.Bodies[i].GetComponent<Body>()!;

    /// <summary>Shows a part as exploded, the way an explosion leaves it.</summary>
    internal static void Kill(Head head)
    {
        // Model off and skeleton on belong together. DeathCases relies on this swap alone, as no
        // frame is stepped between it and the queries.
        head.Model.SetActive(false);
        head.Skeleton.SetActive(true);
    }

    internal static void Kill(Body body)
    {
        body.Model.SetActive(false);
        body.Skeleton.SetActive(true);
    }

    [Fact]
    public void Init_builds_a_claw_head_and_two_plain_segments_and_tells_the_hud()
    {
        // The map is loaded by hand because the harness constructor clears all channels: the
        // subscription must come after it, yet before LoadMap, during which the count is raised.
        var h = new MatchHarness(load: false);
        var food = new List<(int, int)>();
        Player.OnFoodCollected.Subscribe((c, t) => food.Add((c, t)));
        h.LoadMap("Map001");

        Assert.Equal(Player.STATE.INIT, h.Player.State);
        Assert.Equal(2, h.Player.Bodies.Count);
        Assert.All(h.Player.Bodies, b => Assert.Equal(BodyStyle.NORMAL, b.GetComponent<Body>()!.GetStyle()));
        Assert.Equal(HeadStyle.CLAW01, h.Player.Head.CurrentStyle);
        Assert.Equal(new Vector3(0, 0, -0.25f), h.HeadPosition);
        var forward = Rotation.Apply(h.Player.Head.GetRotation(), Rotation.Forward);
        Assert.True(Vector3.Distance(forward, new Vector3(0, 0, -1)) < 1e-4f, $"facing {forward}");
        Assert.Equal(new[] { (0, 2) }, food);
        Assert.False(h.Player.ArrowHint.ActiveSelf);
        // The first segment sits 0.3 behind the head, the second 0.3 behind the first.
        Assert.Equal(0.3f, Vector3.Distance(h.HeadPosition, BodyAt(h, 0).Transform.Position), 4);
        Assert.Equal(0.3f, Vector3.Distance(BodyAt(h, 0).Transform.Position, BodyAt(h, 1).Transform.Position), 4);
    }

    [Fact]
    public void A_second_init_destroys_the_old_segments()
    {
        var h = new MatchHarness();
        // A copy, so the old objects stay at hand whatever Init does to the list.
        var old = h.Player.Bodies.ToArray();
        h.Player.Init();
        h.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Equal(2, h.Player.Bodies.Count);
    }

    [Fact]
    public void A_half_deflected_stick_moves_the_head_at_one_and_a_half_units_per_second()
    {
        var h = new MatchHarness();
        h.Play();
        h.Steer(0.5f, 0);
        // The first five frames get the head under way, so the measured stretch holds no start-up.
        // The next 60 frames make one second, so the distance equals the speed: 0.5 of deflection
        // gives 1.5 units.
        h.Step(5);
        var before = h.HeadPosition;
        h.Step(60);
        var moved = h.HeadPosition - before;
        Assert.Equal(1.5f, moved.X, 3);
        Assert.Equal(0f, moved.Z, 3);
        Assert.Equal(Player.STATE.MOVE, h.Player.State);
    }

    [Fact]
    public void Releasing_the_stick_idles_on_the_next_frame()
    {
        var h = new MatchHarness();
        h.Play();
        h.Steer(0, 1);
        h.Step(10);
        Assert.Equal(Player.STATE.MOVE, h.Player.State);
        h.Steer(0, 0);
        // A single frame must carry the change to the player, the head and each segment, and reset
        // Direction.
        h.Step();
        Assert.Equal(Player.STATE.IDLE, h.Player.State);
        Assert.Equal(Head.STATE.IDLE, h.Player.Head.State);
        Assert.All(h.Player.Bodies, b => Assert.Equal(Body.STATE.IDLE, b.GetComponent<Body>()!.State));
        Assert.Equal(Vector3.Zero, h.Player.Direction);
    }

    /// <summary>
    /// IsDead needs the head and both segments dead: with a living head, two dead segments are not
    /// enough (last row). CanAttack needs a living head or a living segment whose style is not
    /// NORMAL. In the fourth row the spike is dead and the living segment is NORMAL, so the answer
    /// is false; in the fifth the spike lives, so it is true.
    /// </summary>
    public static TheoryData<bool, BodyStyle[], bool[], bool, bool> DeathCases => new()
    {
        // head dead, segment styles, segment dead flags, IsDead, CanAttack
        { false, new[] { BodyStyle.NORMAL, BodyStyle.NORMAL }, new[] { false, false }, false, true },
        { true, new[] { BodyStyle.NORMAL, BodyStyle.NORMAL }, new[] { false, false }, false, false },
        { true, new[] { BodyStyle.NORMAL, BodyStyle.GUN }, new[] { false, false }, false, true },
        { true, new[] { BodyStyle.SPIKE_01, BodyStyle.NORMAL }, new[] { true, false }, false, false },
        { true, new[] { BodyStyle.SPIKE_02, BodyStyle.NORMAL }, new[] { false, true }, false, true },
        { true, new[] { BodyStyle.NORMAL, BodyStyle.NORMAL }, new[] { true, true }, true, false },
        { false, new[] { BodyStyle.NORMAL, BodyStyle.NORMAL }, new[] { true, true }, false, true },
    };

    [Theory]
    [MemberData(nameof(DeathCases))]
    public void IsDead_and_CanAttack(bool headDead, BodyStyle[] styles, bool[] dead, bool isDead, bool canAttack)
    {
        var h = new MatchHarness();
        // The arrays run in step with Bodies. Init makes two segments, so a case may not list more
        // than two.
        for (int i = 0; i < styles.Length; i++)
        {
            BodyAt(h, i).SetStyle(styles[i], Tag.PLAYER);
            if (dead[i]) Kill(BodyAt(h, i));
        }
        if (headDead) Kill(h.Player.Head);
        Assert.Equal(isDead, h.Player.IsDead());
        Assert.Equal(canAttack, h.Player.CanAttack());
    }

    /// <summary>
    /// Angles are in degrees, measured from the facing. At distance 2, angle 0 lands straight ahead
    /// at (0, 0, -2), 90 lands on the head's right and -90 on its left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2f)]
    [InlineData(90f, -2f, 0f)]
    [InlineData(-90f, 2f, 0f)]
    public void Points_around_the_head_follow_its_facing(float angle, float dx, float dz)
    {
        var h = new MatchHarness();
        // The head faces world -z after Init, so its right is world -x.
        var p = h.Player.GetHeadPositionWithOffset(2, angle) - h.HeadPosition;
        Assert.Equal(dx, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(dz, p.Z, 4);
    }

    [Fact]
    public void A_hint_without_target_hides_the_arrow_but_keeps_aiming_at_the_last_target()
    {
        var h = new MatchHarness();
        var target = h.Map.ZoneColliders[1].Transform;
        h.Player.SetHintTarget(target);
        Assert.True(h.Player.ArrowHint.ActiveSelf);
        h.Player.SetHintTarget(null);
        Assert.False(h.Player.ArrowHint.ActiveSelf);
        // Null only switches the arrow off, so a set HintTarget does not mean that a hint is
        // showing.
        Assert.Same(target, h.Player.HintTarget);
    }

    [Fact]
    public void Revive_after_death_idles_with_the_shield_up()
    {
        var h = new MatchHarness();
        h.Play();
        h.Step();
        // No frame is stepped from here on, so Dead and Revive must set the states and the shield
        // within the call.
        h.Player.Dead();
        Assert.Equal(Head.STATE.DEAD, h.Player.Head.State);
        h.Player.Revive();
        Assert.Equal(Player.STATE.IDLE, h.Player.State);
        Assert.True(h.Player.Head.PSShield.SceneObject.ActiveSelf);
        Assert.All(h.Player.Bodies, b => Assert.Equal(Body.STATE.IDLE, b.GetComponent<Body>()!.State));
    }
}
