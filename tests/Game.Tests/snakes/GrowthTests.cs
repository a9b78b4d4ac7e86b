/*
 * Covers what pickups do to the player: food lengthens the chain, body pickups revive, heal or
 * rearm one segment, and head pickups replace the head. Pick is the common route; it drops an item
 * and raises Head.OnCollect with the item's model, so no walking is needed. One test steers the
 * player onto a pickup instead, to exercise the real contact. LowerHp prepares a damaged segment,
 * and both helpers serve other tests too.
 */
namespace CoilArena.Tests.Snakes;

public class GrowthTests
{
    /// <summary>Drops a pickup and has the player's head touch it, as the trigger entry does.</summary>
    internal static void Pick(MatchHarness h, CollectibleType type, int style)
    {
        // Single throws unless exactly one pickup model is showing, so each call must hide its
        // model at the end or the next call would find two.
        h.Collectibles.Add(type, style, h.Player, 0);
        // Earlier pickups' models are hidden once taken, so the one showing is the new one.
        var model = h.Collectibles.Collectibles
            .Where(p => p.Transform.ChildCount > 0 && p.Transform.GetChild(0).SceneObject.ActiveSelf)
            .Select(p => p.Transform.GetChild(0).SceneObject).Single();
        Head.OnCollect.Raise(model);
        model.SetActive(false);
    }

    [Fact]
    public void Remains_of_the_players_head_walk_onto_the_new_head_the_arrow_points_at()
    {
        var h = new MatchHarness();
        h.Play();
        h.Step();
        for (int i = 0; i < 2; i++)
        {
            h.Player.Head.Hurt(1);
            // The wait lets the flash of the first hit finish, so that the second hit counts and
            // the head dies.
            h.Run(0.3f);
        }
        Assert.True(h.Player.Head.IsDead());
        // Lands two units ahead of the remains.
        h.Collectibles.Add(CollectibleType.HEAD, (int)HeadStyle.CLAW02, h.Player, 0);
        var to = h.Collectibles.Collectibles[0].Transform.Position - h.HeadPosition;
        // Dividing by the length gives a direction of length 1, with the map's X and Z as the
        // stick's two axes. The pickup is then taken by walking into it, not through Pick.
        h.Steer(to.X / to.Length(), to.Z / to.Length());
        h.Run(1f);
        Assert.False(h.Player.Head.IsDead());
        Assert.Equal(HeadStyle.CLAW02, h.Player.Head.CurrentStyle);
    }

    [Fact]
    public void Food_grows_the_chain_at_the_rising_price()
    {
        var h = new MatchHarness();
        var reports = new List<(int, int)>();
        Player.OnFoodCollected.Subscribe((c, t) => reports.Add((c, t)));

        Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        // The pair is food gathered so far and the price of the next segment. The first segment
        // costs two, so the second food resets the count to 0, adds a segment and raises the price
        // to four; four more foods add another and raise it to six.
        Assert.Equal((1, 2), reports[^1]);
        Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        Assert.Equal((0, 4), reports[^1]);
        Assert.Equal(3, h.Player.Bodies.Count);
        for (int i = 0; i < 4; i++) Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        Assert.Equal((0, 6), reports[^1]);
        Assert.Equal(4, h.Player.Bodies.Count);
        var tail = h.Player.Bodies[^1].GetComponent<Body>()!;
        Assert.Equal(BodyStyle.NORMAL, tail.GetStyle());
        // The new tail flashed in: its model glows white at once.
        Assert.NotEqual(Color4.Black, tail.Model.GetComponentInChildren<SkinnedMeshRenderer>()!.Material.Emission);
    }

    /// <summary>
    /// The rows show the choice of segment. NORMAL revives a dead segment before healing a low one,
    /// and does nothing to a healthy chain. The other styles skip dead segments and replace the
    /// first live one of lower rank, where the rows bear out NORMAL, SPIKE_01, GUN, SPIKE_02 as
    /// rising order. So SPIKE_02 meeting GUN then SPIKE_01 takes index 0, the first lower one and
    /// not the lowest.
    /// </summary>
    public static TheoryData<BodyStyle, (BodyStyle Style, bool Dead, bool Low)[], int, BodyStyle> PickupCases => new()
    {
        // pickup, chain before, index expected to change (-1: none), style it ends with
        { BodyStyle.NORMAL, new[] { (BodyStyle.NORMAL, false, true), (BodyStyle.NORMAL, false, false), (BodyStyle.NORMAL, true, false) }, 2, BodyStyle.NORMAL },
        { BodyStyle.NORMAL, new[] { (BodyStyle.NORMAL, false, false), (BodyStyle.NORMAL, false, false) }, -1, BodyStyle.NORMAL },
        { BodyStyle.GUN, new[] { (BodyStyle.SPIKE_02, false, false), (BodyStyle.NORMAL, true, false), (BodyStyle.SPIKE_01, false, false) }, 2, BodyStyle.GUN },
        { BodyStyle.SPIKE_01, new[] { (BodyStyle.GUN, false, false), (BodyStyle.NORMAL, true, false) }, -1, BodyStyle.SPIKE_01 },
        { BodyStyle.SPIKE_02, new[] { (BodyStyle.GUN, false, false), (BodyStyle.SPIKE_01, false, false) }, 0, BodyStyle.SPIKE_02 },
        { BodyStyle.SPIKE_01, new[] { (BodyStyle.GUN, false, false), (BodyStyle.NORMAL, false, false) }, 1, BodyStyle.SPIKE_01 },
        { BodyStyle.SPIKE_02, new[] { (BodyStyle.SPIKE_02, false, false), (BodyStyle.SPIKE_02, false, false) }, -1, BodyStyle.SPIKE_02 },
    };

    [Theory]
    [MemberData(nameof(PickupCases))]
    public void Body_pickups_revive_heal_or_rearm_one_segment(BodyStyle pickup, (BodyStyle Style, bool Dead, bool Low)[] chain,
        int changed, BodyStyle endStyle)
    {
        var h = new MatchHarness();
        while (h.Player.Bodies.Count < chain.Length)
        {
            Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        }
        var bodies = h.Player.Bodies.Select(o => o.GetComponent<Body>()!).ToArray();
        var before = new (BodyStyle, bool, int)[chain.Length];
        for (int i = 0; i < chain.Length; i++)
        {
            bodies[i].SetStyle(chain[i].Style, Tag.PLAYER);
            if (chain[i].Dead) PlayerTests.Kill(bodies[i]);
            if (chain[i].Low) LowerHp(bodies[i]);
            // Recorded after the style and damage are set, so the comparison below sees only what
            // the pickup did.
            before[i] = (bodies[i].GetStyle(), bodies[i].IsDead(), bodies[i].Hp);
        }
        Pick(h, CollectibleType.BODY, (int)pickup);
        for (int i = 0; i < chain.Length; i++)
        {
            var now = (bodies[i].GetStyle(), bodies[i].IsDead(), bodies[i].Hp);
            // The chosen segment must end alive with both hit points, whether it was revived or
            // rearmed. With -1 no index matches, so every segment is held to its earlier state.
            if (i == changed)
            {
                Assert.Equal(endStyle, now.Item1);
                Assert.False(now.Item2);
                Assert.Equal(2, now.Item3);
            }
            else
            {
                Assert.Equal(before[i], now);
            }
        }
        // Only food adds segments; these pickups leave the chain's length alone.
        Assert.Equal(chain.Length, h.Player.Bodies.Count);
    }

    [Fact]
    public void A_normal_pickup_heals_the_first_low_segment_when_none_is_dead()
    {
        var h = new MatchHarness();
        var b = h.Player.Bodies[1].GetComponent<Body>()!;
        LowerHp(b);
        Assert.True(b.IsLowHp());
        Pick(h, CollectibleType.BODY, (int)BodyStyle.NORMAL);
        Assert.False(b.IsLowHp());
    }

    [Fact]
    public void A_head_pickup_changes_the_head_and_hides_the_arrow()
    {
        var h = new MatchHarness();
        h.Player.SetHintTarget(h.Map.ZoneColliders[1].Transform);
        // With the head dead, the one pickup has to revive it as well as change its style.
        PlayerTests.Kill(h.Player.Head);
        Pick(h, CollectibleType.HEAD, (int)HeadStyle.GUN);
        Assert.Equal(HeadStyle.GUN, h.Player.Head.CurrentStyle);
        Assert.False(h.Player.Head.IsDead());
        Assert.False(h.Player.ArrowHint.ActiveSelf);

        // The arrow is set again because the head pickup hid it; food and body pickups must leave
        // it showing.
        h.Player.SetHintTarget(h.Map.ZoneColliders[1].Transform);
        Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        Pick(h, CollectibleType.BODY, (int)BodyStyle.NORMAL);
        Assert.True(h.Player.ArrowHint.ActiveSelf);
    }

    /// <summary>One hurt that completes its flash: 1 hit point left.</summary>
    internal static void LowerHp(Body b)
    {
        // The flash lives as a tween on the model's material. Completing it at once through the
        // current engine means the segment must belong to that engine.
        b.Hurt(1);
        Engine.Current.Tweens.Kill(b.Model.GetComponentInChildren<SkinnedMeshRenderer>()!.Material, complete: true);
    }
}
