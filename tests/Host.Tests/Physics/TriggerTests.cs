/*
 * Fixes the rules for trigger callbacks: who hears whom, in what order, and what happens when
 * objects change between or during steps. A typical test makes an engine, places spheres with Ball
 * or StaticBall, runs frames of one fixed step each, and compares the TriggerLog lines exactly.
 * NewEngine has to come first, because the helpers create objects without naming an engine.
 * Default balls have radius 0.3, so two of them touch when their centres are less than 0.6 apart.
 * The second class covers bodies that listen to only some layers or tags.
 */
using System.Numerics;
using static CoilArena.Tests.Physics.PhysicsTestKit;

namespace CoilArena.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Entry_once_then_stay_every_step_on_both_sides()
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        var b = Ball("B", new Vector3(0.5f, 0, 0));

        e.Run(3, ONE_STEP);

        // The first step gives both the entry and a stay, so three steps make four lines.
        Assert.Equal(new[] { "entry:B", "stay:B", "stay:B", "stay:B" }, a.Events);
        Assert.Equal(new[] { "entry:A", "stay:A", "stay:A", "stay:A" }, b.Events);
        Assert.Equal(3, e.Physics.StepCount);
    }

    [Fact]
    public void A_pair_that_separates_and_meets_again_gets_a_new_entry()
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        var b = Ball("B", new Vector3(0.5f, 0, 0));

        e.Step(ONE_STEP);
        // The step after this move finds the pair apart and forgets it. Without that step in
        // between, the return would only continue the old contact with another stay.
        b.Transform.Position = new Vector3(5, 0, 0);
        e.Step(ONE_STEP);
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        e.Step(ONE_STEP);

        Assert.Equal(new[] { "entry:B", "stay:B", "entry:B", "stay:B" }, a.Events);
    }

    /// <summary>
    /// B is already touching A when C and D arrive, so the second step mixes one old contact with
    /// two new ones. Both entries come first, then the stays of old and new contacts alike, each
    /// group in the order the objects were made.
    /// </summary>
    [Fact]
    public void Entries_of_a_step_come_before_its_stays_in_creation_order()
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        Ball("B", new Vector3(0.4f, 0, 0));
        e.Step(ONE_STEP);
        Ball("C", new Vector3(-0.4f, 0, 0));
        Ball("D", new Vector3(0, 0, 0.4f));
        // Drops the lines of the first step, leaving only the step under test.
        a.Events.Clear();

        e.Step(ONE_STEP);

        Assert.Equal(new[] { "entry:C", "entry:D", "stay:B", "stay:C", "stay:D" }, a.Events);
    }

    /// <summary>
    /// The body sits on the root and the collider two levels below it. The callback goes to the
    /// enabled components on the body's object, and its argument is the very collider that was
    /// touched.
    /// </summary>
    [Fact]
    public void A_child_collider_reports_to_the_components_of_its_body_with_the_other_collider()
    {
        var e = NewEngine();
        var root = new SceneObject("Snake");
        root.AddComponent<PhysicsBody>();
        var rootLog = root.AddComponent<TriggerLog>();
        var silent = root.AddComponent<TriggerLog>();
        silent.Enabled = false;
        var model = new SceneObject("Model", root.Transform);
        var claw = new SceneObject("Claw", model.Transform);
        claw.Transform.LocalPosition = new Vector3(2, 0, 0);
        claw.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        var childLog = claw.AddComponent<TriggerLog>();
        // Centres at 2 and 2.4 are 0.4 apart, so the claw touches the wall while the root at the
        // origin is far from it.
        var wall = StaticBall("Wall", new Vector3(2.4f, 0, 0));

        Collider? seen = null;
        rootLog.OnEntry = (_, other) => seen = other;
        e.Run(2, ONE_STEP);

        Assert.Equal(new[] { "entry:Wall", "stay:Wall", "stay:Wall" }, rootLog.Events);
        Assert.Same(wall, seen);
        Assert.Empty(silent.Events);   // disabled components hear nothing
        Assert.Empty(childLog.Events); // the collider's own object is not the body
        Assert.Same(root.GetComponent<PhysicsBody>(), claw.GetComponent<SphereCollider>()!.Body);
    }

    /// <summary>
    /// The search goes up from the collider's object and stops at the first body, so Inner wins
    /// over Outer although both are ancestors of Leaf.
    /// </summary>
    [Fact]
    public void The_nearest_body_owns_a_collider()
    {
        NewEngine();
        var outer = new SceneObject("Outer");
        outer.AddComponent<PhysicsBody>();
        var inner = new SceneObject("Inner", outer.Transform);
        var innerBody = inner.AddComponent<PhysicsBody>();
        var leaf = new SceneObject("Leaf", inner.Transform);
        var c = leaf.AddComponent<SphereCollider>();

        Assert.Same(innerBody, c.Body);
    }

    public enum Grouping { SameBody, BothStatic, NestedBodiesApart }

    /// <summary>
    /// The two colliders overlap in all three rows, and only the ownership differs. A pair needs
    /// two different owners, and two static colliders count as the same owner: none.
    /// </summary>
    [Theory]
    [InlineData(Grouping.SameBody, false)]
    [InlineData(Grouping.BothStatic, false)]
    [InlineData(Grouping.NestedBodiesApart, true)]
    public void Colliders_pair_only_across_bodies(Grouping grouping, bool expectPair)
    {
        var e = NewEngine();
        var root = new SceneObject("Root");
        var log = root.AddComponent<TriggerLog>();
        if (grouping != Grouping.BothStatic) root.AddComponent<PhysicsBody>();
        var c1 = new SceneObject("C1", root.Transform);
        c1.AddComponent<SphereCollider>();
        var c2 = new SceneObject("C2", root.Transform);
        c2.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        c2.AddComponent<SphereCollider>();
        TriggerLog? log2 = null;
        if (grouping == Grouping.NestedBodiesApart)
        {
            // C2 gets a body of its own while still a child of Root, so its collider no longer
            // belongs to Root's body.
            c2.AddComponent<PhysicsBody>();
            log2 = c2.AddComponent<TriggerLog>();
        }

        e.Step(ONE_STEP);

        if (expectPair)
        {
            Assert.Equal(new[] { "entry:C2", "stay:C2" }, log.Events);
            Assert.Equal(new[] { "entry:C1", "stay:C1" }, log2!.Events);
        }
        else
        {
            Assert.Empty(log.Events);
            // With both colliders static there is no body to call the log, so the empty log alone
            // would prove nothing; the count shows that no contact was kept.
            Assert.Equal(0, e.Physics.ContactCount);
        }
    }

    public enum Switch { ColliderDisabled, ObjectInactive, ParentInactive, BodyDisabled }

    /// <summary>
    /// One step with the part on, two with it off, one with it on again. The first three switches
    /// take B's collider out of the world, so both sides go quiet and then get a new entry.
    /// Disabling the body silences only B's side.
    /// </summary>
    [Theory]
    [InlineData(Switch.ColliderDisabled)]
    [InlineData(Switch.ObjectInactive)]
    [InlineData(Switch.ParentInactive)]
    [InlineData(Switch.BodyDisabled)]
    public void A_switched_off_part_takes_no_part_and_enters_anew_when_back(Switch what)
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        var holder = new SceneObject("Holder");
        var b = new SceneObject("B", holder.Transform);
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        var body = b.AddComponent<PhysicsBody>();
        var collider = b.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        var bLog = b.AddComponent<TriggerLog>();

        e.Step(ONE_STEP);
        Set(what, false);
        e.Run(2, ONE_STEP);
        Set(what, true);
        e.Step(ONE_STEP);

        // With the body disabled, A keeps its contact through all four steps: one entry and four
        // stays. In the other cases the two middle steps add nothing.
        var expectA = what == Switch.BodyDisabled
            ? new[] { "entry:B", "stay:B", "stay:B", "stay:B", "stay:B" } // B's collider still counts for A
            : new[] { "entry:B", "stay:B", "entry:B", "stay:B" };
        Assert.Equal(expectA, a.Events);
        // B's own log reads the same in all four cases, since a body that is switched back on also
        // starts with an entry.
        Assert.Equal(new[] { "entry:A", "stay:A", "entry:A", "stay:A" }, bLog.Events);

        // Turns the chosen part off or on, so that one test body serves all the rows.
        void Set(Switch s, bool on)
        {
            switch (s)
            {
                case Switch.ColliderDisabled: collider.Enabled = on; break;
                case Switch.ObjectInactive: b.SetActive(on); break;
                case Switch.ParentInactive: holder.SetActive(on); break;
                case Switch.BodyDisabled: body.Enabled = on; break;
            }
        }
    }

    [Fact]
    public void A_destroyed_collider_leaves_the_world()
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        var b = Ball("B", new Vector3(0.5f, 0, 0));
        e.Step(ONE_STEP);
        Assert.Equal(2, e.Physics.ColliderCount);

        // The destroy takes effect only after the next frame's step. That step still reports B,
        // the one after does not, which makes two stays in three steps.
        e.Destroy(b.SceneObject);
        e.Run(2, ONE_STEP);

        Assert.Equal(1, e.Physics.ColliderCount);
        Assert.Equal(new[] { "entry:B", "stay:B", "stay:B" }, a.Events); // the destroying frame still had it
    }

    /// <summary>
    /// Switching off a layer pair works in either order and leaves other pairs alone: with 8-9 off,
    /// 9 against 8 is silent while 8 against 10 still meets. A layer can also be switched off
    /// against itself, as the 8-8 rows show.
    /// </summary>
    [Theory]
    [InlineData(8, 9, 8, 9, false)]
    [InlineData(8, 9, 9, 8, false)]
    [InlineData(8, 9, 8, 10, true)]
    [InlineData(8, 8, 8, 8, false)]
    [InlineData(8, 8, 8, 9, true)]
    public void The_layer_matrix_filters_pairs(int offA, int offB, int layerA, int layerB, bool expectPair)
    {
        var e = NewEngine();
        e.Physics.SetLayerCollision(offA, offB, false);
        var a = Ball("A", Vector3.Zero, layer: layerA);
        Ball("B", new Vector3(0.5f, 0, 0), layer: layerB);

        e.Step(ONE_STEP);

        Assert.False(e.Physics.GetLayerCollision(offB, offA));
        // One step of contact gives an entry and a stay, hence 2.
        Assert.Equal(expectPair ? 2 : 0, a.Events.Count);
    }

    [Fact]
    public void A_layer_pair_switched_back_on_collides_again()
    {
        var e = NewEngine();
        e.Physics.SetLayerCollision(3, 4, false);
        // The numbers are swapped on purpose: switching 4-3 on must undo switching 3-4 off.
        e.Physics.SetLayerCollision(4, 3, true);
        var a = Ball("A", Vector3.Zero, layer: 3);
        Ball("B", new Vector3(0.5f, 0, 0), layer: 4);

        e.Step(ONE_STEP);

        Assert.True(e.Physics.GetLayerCollision(3, 4));
        Assert.Equal(new[] { "entry:B", "stay:B" }, a.Events);
    }

    [Fact]
    public void No_steps_run_while_the_time_scale_is_zero()
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        Ball("B", new Vector3(0.5f, 0, 0));
        e.Clock.Scale = 0;

        // At normal scale these 30 frames make half a second, or 25 steps of 0.02.
        e.Run(30, 1f / 60f);

        Assert.Equal(0, e.Physics.StepCount);
        Assert.Empty(a.Events);
    }

    /// <summary>
    /// Steps are the gathered time divided by 0.02. One frame of 0.1 gives 5; 60 frames of 1/60
    /// give 50, so the remainders carry over between frames; three frames of 0.01 give 1, with 0.01
    /// left waiting. A frame of 0.5 would need 25 but stops at 8, and the cap applies to each
    /// frame, so two such frames give 16.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.01f, 3, 1)]
    [InlineData(0.5f, 1, 8)]   // capped, the rest is dropped
    [InlineData(0.5f, 2, 16)]
    public void Steps_follow_scaled_time_in_fixed_steps(float frameTime, int frames, int expectedSteps)
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        Ball("B", new Vector3(0.5f, 0, 0));

        e.Run(frames, frameTime);

        Assert.Equal(expectedSteps, e.Physics.StepCount);
        Assert.Equal(expectedSteps + 1, a.Events.Count); // one entry, a stay per step
    }

    /// <summary>
    /// Ten frames of 0.02 at half scale gather 0.1 of scaled time, which is 5 steps.
    /// </summary>
    [Fact]
    public void Half_time_scale_halves_the_steps()
    {
        var e = NewEngine();
        e.Clock.Scale = 0.5f;
        e.Run(10, 0.02f);
        Assert.Equal(5, e.Physics.StepCount);
    }

    /// <summary>
    /// The stick is 4 long and 0.1 thick, turned 45° about y, so its axis-aligned bounds are mostly
    /// empty space. Near is 0.8 off to the side, beyond the 0.05 + 0.3 it would need to touch; OnIt
    /// is only 0.25 off and does touch.
    /// </summary>
    [Fact]
    public void A_thin_rotated_box_does_not_touch_a_sphere_inside_its_bounds()
    {
        var e = NewEngine();
        var stick = new SceneObject("Stick");
        stick.Transform.EulerAngles = new Vector3(0, 45, 0);
        stick.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 0.1f, 0.1f));
        var near = Ball("Near", stick.Transform.Forward * 0.8f, radius: 0.3f);
        var onIt = Ball("OnIt", stick.Transform.Right * 1.5f + stick.Transform.Forward * 0.25f, radius: 0.3f);

        // Confirms the premise: Near's centre is inside the bounds, so a check on bounds alone
        // would report a contact.
        Assert.True(stick.GetComponent<BoxCollider>()!.WorldBounds.Contains(near.Transform.Position));
        e.Step(ONE_STEP);

        Assert.Empty(near.Events);
        Assert.Equal(new[] { "entry:Stick", "stay:Stick" }, onIt.Events);
    }

    /// <summary>
    /// Head's callback switches Pickup off in the middle of the step. Pickup then hears no entry of
    /// its own and the pair gets no stay, while the contact between Head and Other carries on
    /// undisturbed. Pickup and Other are 0.7 apart and never touch each other.
    /// </summary>
    [Fact]
    public void A_callback_that_deactivates_the_other_object_ends_that_pair()
    {
        var e = NewEngine();
        using var sink = new LogCapture();
        var head = Ball("Head", Vector3.Zero);
        var pickup = Ball("Pickup", new Vector3(0.3f, 0, 0));
        var other = Ball("Other", new Vector3(-0.4f, 0, 0));
        head.OnEntry = (_, c) => { if (c.Name == "Pickup") c.SceneObject.SetActive(false); };

        e.Run(2, ONE_STEP);

        Assert.Equal(new[] { "entry:Pickup", "entry:Other", "stay:Other", "stay:Other" }, head.Events);
        Assert.Empty(pickup.Events);
        Assert.Equal(new[] { "entry:Head", "stay:Head", "stay:Head" }, other.Events);
        // Ending a pair this way is normal and must leave no message about it in the log.
        Assert.DoesNotContain(sink.Lines, l => l.Message.Contains("Pickup", StringComparison.Ordinal));

        pickup.SceneObject.SetActive(true);
        e.Step(ONE_STEP);
        // The callback switches Pickup off again at once, so this step adds just "entry:Pickup"
        // and "stay:Other", and the new entry is second from the end.
        Assert.Equal("entry:Pickup", head.Events[^2]);
    }

    /// <summary>
    /// The exception must stop neither the other component on the same object, nor the other side
    /// of the pair, nor the stays that follow.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_the_step_goes_on()
    {
        var e = NewEngine();
        using var sink = new LogCapture();
        var a = Ball("A", Vector3.Zero);
        var second = a.SceneObject.AddComponent<TriggerLog>();
        var b = Ball("B", new Vector3(0.5f, 0, 0));
        // TriggerLog writes its line before calling OnEntry, so the throw comes after the entry is
        // recorded.
        a.OnEntry = (_, _) => throw new InvalidOperationException("bite failed");

        e.Run(2, ONE_STEP);

        Assert.True(sink.Contains("bite failed"));
        Assert.Equal(new[] { "entry:B", "stay:B", "stay:B" }, second.Events);
        Assert.Equal(new[] { "entry:A", "stay:A", "stay:A" }, b.Events);
    }

    /// <summary>
    /// The pairs of a step are settled before its callbacks run. B is moved far away during A's
    /// entry but still gets its stay in that step, and the new ball is first noticed in the next
    /// one.
    /// </summary>
    [Fact]
    public void Objects_made_and_moved_inside_callbacks_join_the_next_step()
    {
        var e = NewEngine();
        var a = Ball("A", Vector3.Zero);
        var b = Ball("B", new Vector3(0.5f, 0, 0));
        TriggerLog? spawned = null;
        a.OnEntry = (_, _) =>
        {
            // Spawned's own entry calls this again in the second step; without the check another
            // ball would be made.
            if (spawned != null) return;
            spawned = Ball("Spawned", new Vector3(-0.5f, 0, 0));
            b.Transform.Position = new Vector3(10, 0, 0);
        };

        e.Run(2, ONE_STEP);

        Assert.Equal(new[] { "entry:B", "stay:B", "entry:Spawned", "stay:Spawned" }, a.Events);
        Assert.Equal(new[] { "entry:A", "stay:A" }, spawned!.Events);
    }

    /// <summary>
    /// The inner call is turned down with a logged message and does not count, so two frames still
    /// make two steps, and A's log looks as if the call had never been made.
    /// </summary>
    [Fact]
    public void A_step_asked_for_inside_a_callback_is_refused_and_logged()
    {
        var e = NewEngine();
        using var sink = new LogCapture();
        var a = Ball("A", Vector3.Zero);
        Ball("B", new Vector3(0.5f, 0, 0));
        a.OnEntry = (_, _) => e.Physics.Step();

        e.Run(2, ONE_STEP);

        Assert.True(sink.Contains("cannot run from inside a trigger callback"));
        Assert.Equal(2, e.Physics.StepCount);
        Assert.Equal(new[] { "entry:B", "stay:B", "stay:B" }, a.Events);
    }

    [Fact]
    public void Overlap_sphere_lists_taking_part_colliders_on_the_mask_in_creation_order()
    {
        NewEngine();
        var w = Engine.Current.Physics;
        StaticBall("Far", new Vector3(5, 0, 0));
        var b = StaticBall("B", new Vector3(0.5f, 0, 0), layer: 2);
        var a = StaticBall("A", new Vector3(-0.5f, 0, 0), layer: 1);
        // Close enough to be found, so only being disabled keeps it out of the results.
        StaticBall("Off", new Vector3(0, 0.5f, 0)).Enabled = false;
        // Starts with an entry in the list, to show that a query replaces old contents rather than
        // adding to them.
        var results = new List<Collider> { a };

        Assert.Equal(2, w.OverlapSphere(Vector3.Zero, 0.3f, results));
        // B was made before A, so it comes first; the names would sort the other way.
        Assert.Equal(new Collider[] { b, a }, results);
        // The mask has one bit per layer: 1 << 1 selects layer 1, where only A is.
        Assert.Equal(1, w.OverlapSphere(Vector3.Zero, 0.3f, results, 1 << 1));
        Assert.Same(a, results[0]);
    }

    /// <summary>
    /// Each value lies just past what is allowed or is no usable number: layers end at 31 and
    /// capsule directions at 2. The last two checks show that a collider refuses a bad value even
    /// before it is attached to an object.
    /// </summary>
    [Fact]
    public void Bad_settings_are_refused()
    {
        var w = NewEngine().Physics;
        Assert.Throws<ArgumentOutOfRangeException>(() => w.FixedStep = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.MaxStepsPerFrame = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.SetLayerCollision(0, 32, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.OverlapSphere(Vector3.Zero, -1, new List<Collider>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SphereCollider().Radius = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => new CapsuleCollider().Direction = 3);
    }
}

/// <summary>
/// Listening is decided for each side on its own: a body that ignores another can still be heard by
/// it.
/// </summary>
public sealed class ListeningTests
{
    // A listens to layer 1 only, or ignores its own tag; B (layer 2 or 1, tagged "Side" or "Other") listens to all.
    [Theory]
    [InlineData(1, "Other", false, "entry:B,stay:B,stay:B", "entry:A,stay:A,stay:A")]   // A hears B's layer
    [InlineData(2, "Other", false, "", "entry:A,stay:A,stay:A")]                 // A does not listen to layer 2; B still hears A
    [InlineData(1, "Side", true, "", "entry:A,stay:A,stay:A")]                   // A ignores its own side
    [InlineData(1, "Side", false, "entry:B,stay:B,stay:B", "entry:A,stay:A,stay:A")]    // same tag, but A hears its own side
    public void A_body_hears_only_the_layers_and_sides_it_listens_to(int layerOfB, string tagOfB, bool ignoreOwnTag, string heardByA, string heardByB)
    {
        var e = PhysicsTestKit.NewEngine();
        var a = PhysicsTestKit.Ball("A", Vector3.Zero, layer: 1);
        a.SceneObject.Tag = "Side";
        var body = a.SceneObject.GetComponent<PhysicsBody>()!;
        // Layers turns layer numbers into a bit mask, so A hears layer 1 and nothing else.
        body.ListenLayers = PhysicsBody.Layers(1);
        body.IgnoreOwnTag = ignoreOwnTag;
        var b = PhysicsTestKit.Ball("B", new Vector3(0.4f, 0, 0), layer: layerOfB);
        b.SceneObject.Tag = tagOfB;

        e.Run(2, PhysicsTestKit.ONE_STEP);

        // Joining the lines lets a row state a whole log as one string, with "" for a body that
        // heard nothing.
        Assert.Equal(heardByA, string.Join(",", a.Events));
        Assert.Equal(heardByB, string.Join(",", b.Events));
    }

    /// <summary>
    /// The balls touch from the start, but with both masks at 0 no contact is kept. When A begins
    /// to listen to layer 3, the contact is new to it and opens with an entry, although nothing has
    /// moved.
    /// </summary>
    [Fact]
    public void Nobody_listening_keeps_no_contact_and_a_later_listener_gets_an_entry()
    {
        var e = PhysicsTestKit.NewEngine();
        var a = PhysicsTestKit.Ball("A", Vector3.Zero);
        var b = PhysicsTestKit.Ball("B", new Vector3(0.4f, 0, 0), layer: 3);
        a.SceneObject.GetComponent<PhysicsBody>()!.ListenLayers = 0;
        b.SceneObject.GetComponent<PhysicsBody>()!.ListenLayers = 0;
        e.Run(2, PhysicsTestKit.ONE_STEP);
        Assert.Equal(0, e.Physics.ContactCount);

        a.SceneObject.GetComponent<PhysicsBody>()!.ListenLayers = PhysicsBody.Layers(3);
        e.Run(2, PhysicsTestKit.ONE_STEP);
        Assert.Equal(new[] { "entry:B", "stay:B", "stay:B" }, a.Events);
        // B's mask is still 0, so A's change does not make B hear anything.
        Assert.Empty(b.Events);
    }

    [Fact]
    public void Layer_numbers_outside_0_to_31_are_refused()
    {
        // Layer 1 sets bit 1 and layer 3 sets bit 3: 2 + 8 = 10, or 1010 in binary.
        Assert.Equal(0b1010u, PhysicsBody.Layers(1, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsBody.Layers(32));
    }
}
