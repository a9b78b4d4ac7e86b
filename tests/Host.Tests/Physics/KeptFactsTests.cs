/*
 * Plays one random script twice, once with ReadFactsEveryStep on and once off, and compares the
 * recorded trigger callbacks line by line. Play builds the objects, applies up to three random
 * changes before each of 800 steps, and turns the logs into text after the step. Both runs must
 * draw the same random numbers in the same order, so nothing in the script may draw depending on
 * the afresh flag.
 */
using System.Numerics;

namespace CoilArena.Tests.Physics;

/// <summary>
/// A step keeps what each collider read of its object and body (chain flag, layer, tag, body and its settings)
/// until a change marks it stale. Random changes of every kind that could alter it, played twice from the same
/// seed, must give the same trigger callbacks with kept facts as with facts read afresh in every step.
/// </summary>
public class KeptFactsTests
{
    /// <summary>
    /// Indexed with rnd.Next(3) in several places, so a change of length must be matched there.
    /// </summary>
    private static readonly string[] Tags = { "A", "B", SceneObject.UNTAGGED };

    private static List<string> Play(int seed, bool afresh)
    {
        var engine = PhysicsTestKit.NewEngine();
        engine.Physics.ReadFactsEveryStep = afresh;
        var rnd = new Random(seed);
        var objects = new List<SceneObject>();
        var logs = new List<TriggerLog>();
        var record = new List<string>();

        SceneObject Pick() => objects[rnd.Next(objects.Count)];
        Vector3 Near() => new((float)rnd.NextDouble() * 2, 0, (float)rnd.NextDouble() * 2);

        // Adds one object and one log together, so logs[i] belongs to objects[i] and to the name
        // "o" + i. Neither list ever shrinks, which keeps those numbers valid after a destroy.
        void Make()
        {
            Transform? parent = objects.Count > 0 && rnd.Next(2) == 0 ? Pick().Transform : null;
            if (parent != null && parent.SceneObject.IsDestroyPending) parent = null;
            var o = new SceneObject(engine, "o" + objects.Count, parent) { Layer = rnd.Next(3), Tag = Tags[rnd.Next(3)] };
            o.Transform.LocalPosition = Near();
            // A root gets a body half the time, a child one time in four, so many child colliders
            // depend on an ancestor's body.
            if (rnd.Next(parent == null ? 2 : 4) == 0) o.AddComponent<PhysicsBody>(b => b.IgnoreOwnTag = rnd.Next(2) == 0);
            o.AddComponent<SphereCollider>(c => c.Radius = 0.3f + (float)rnd.NextDouble() * 0.5f);
            logs.Add(o.AddComponent<TriggerLog>());
            objects.Add(o);
        }

        for (int i = 0; i < 12; i++) Make();
        for (int step = 0; step < 800; step++)
        {
            // Zero to three changes: steps with none check that kept facts carry over unchanged.
            for (int k = rnd.Next(4); k > 0; k--)
            {
                var o = Pick();
                // Destroyed objects stay in the list, so a pick can land on one and is then
                // skipped.
                if (o.IsDestroyed || o.IsDestroyPending) continue;
                var body = o.GetComponent<PhysicsBody>();
                switch (rnd.Next(13))
                {
                    case 0: o.SetActive(!o.ActiveSelf); break;
                    case 1:
                        var to = rnd.Next(3) == 0 ? null : Pick();
                        // The IsChildOf check keeps an object from going under its own descendant,
                        // which would close the hierarchy into a loop.
                        if (to == null || (!to.IsDestroyed && !to.IsDestroyPending && !to.Transform.IsChildOf(o.Transform)))
                            o.Transform.SetParent(to?.Transform, keepWorld: rnd.Next(2) == 0);
                        break;
                    case 2: o.Tag = Tags[rnd.Next(3)]; break;
                    case 3: o.Layer = rnd.Next(3); break;
                    case 4: if (body == null) o.AddComponent<PhysicsBody>(b => b.IgnoreOwnTag = rnd.Next(2) == 0); break;
                    case 5: if (body != null) body.Enabled = !body.Enabled; break;
                    // Masks 0 to 7 are all the combinations of layers 0 to 2, the layers in use
                    // here; 0 listens to none.
                    case 6: if (body != null) body.ListenLayers = (uint)rnd.Next(8); break;
                    case 7: if (body != null) body.IgnoreOwnTag = !body.IgnoreOwnTag; break;
                    case 8: var c = o.GetComponent<SphereCollider>()!; c.Enabled = !c.Enabled; break;
                    // The extra one-in-four draw keeps destruction rare, so that objects last long
                    // enough to be changed.
                    case 9: if (rnd.Next(4) == 0) engine.Destroy(o); break;
                    case 10: if (objects.Count < 40) Make(); break;
                    // Draws 11 and 12 both land here, so moves come up twice as often as any other
                    // change.
                    default: o.Transform.LocalPosition = Near(); break;
                }
            }
            engine.Step(PhysicsTestKit.ONE_STEP);
            for (int i = 0; i < logs.Count; i++)
            {
                // The step number is part of the line, so a callback that comes one step late
                // counts as a difference.
                foreach (var e in logs[i].Events) record.Add($"{step} o{i} {e}");
                logs[i].Events.Clear();
            }
        }
        return record;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Kept_facts_give_the_callbacks_of_facts_read_afresh(int seed)
    {
        var fresh = Play(seed, afresh: true);
        var kept = Play(seed, afresh: false);
        Assert.True(fresh.Count > 200, $"too few callbacks to tell anything: {fresh.Count}");
        int at = 0;
        while (at < fresh.Count && at < kept.Count && fresh[at] == kept[at]) at++;
        // The loop stops at the first mismatch or at the end of the shorter list. Reaching both
        // ends therefore means equal lines and equal length; 300 against 301 lines fails at 300
        // and shows "-" for the shorter one.
        Assert.True(at == fresh.Count && at == kept.Count,
            $"first difference at {at}: afresh '{(at < fresh.Count ? fresh[at] : "-")}', kept '{(at < kept.Count ? kept[at] : "-")}'");
    }
}
