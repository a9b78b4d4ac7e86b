/*
 * Compares the engine's kept active-in-hierarchy flag with a fresh walk up the parents, while
 * random toggles, moves, births and destructions reshape the tree. The first test checks the flag
 * itself after each step, the second checks that OnFrame runs for just the active objects, and the
 * third checks what activation callbacks see further down. The random sources are seeded, so a
 * failure can be repeated from its seed and the step in its message.
 */
namespace CoilArena.Tests.Core;

/// <summary>An object's active-in-hierarchy flag is kept, not walked: it must follow every flag and parent change.</summary>
public sealed class ActiveChainTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets a new engine. The scene objects below
    /// are created without naming it and belong to the current world.
    /// </summary>
    private readonly Engine mEngine = new();

    /// <summary>
    /// The reference answer, worked out from ActiveSelf flags alone. The walk starts at the object
    /// itself, so its own flag counts too, and a destroyed object counts as inactive.
    /// </summary>
    private static bool Walked(SceneObject o)
    {
        if (o.IsDestroyed) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_flag_parent_and_destroy_changes_keep_the_flag_equal_to_a_walk_up(int seed)
    {
        var rnd = new Random(seed);
        var all = new List<SceneObject>();
        for (int i = 0; i < 6; i++) all.Add(new SceneObject($"r{i}"));

        for (int step = 0; step < 600; step++)
        {
            var live = all.Where(o => o.IsAlive).ToList();
            if (live.Count == 0) all.Add(new SceneObject($"r{step}")); // a destroyed root took everything with it
            // The list is a snapshot taken before the add, so it is still empty here; the new root
            // is first picked in the next step.
            if (live.Count == 0) continue;
            var o = live[rnd.Next(live.Count)];
            // Of ten draws, four toggle a flag, three change the parent, two add a child and one
            // destroys.
            switch (rnd.Next(10))
            {
                case < 4:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case < 7:
                    // The pick may lie below o. The IsChildOf guard then skips the move, since a
                    // loop of parents would keep Walked from ending.
                    var parent = live[rnd.Next(live.Count)];
                    if (rnd.Next(5) == 0) o.Transform.SetParent(null);
                    else if (!parent.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(parent.Transform, keepWorld: rnd.Next(2) == 0);
                    break;
                case < 9:
                    var child = new SceneObject($"c{step}", o.Transform);
                    if (rnd.Next(3) == 0) child.SetActive(false);
                    all.Add(child);
                    break;
                default:
                    // Destroying only above eight live objects keeps the tree from dying out too
                    // often. The step lets the destruction take effect before the check below.
                    if (live.Count > 8) { mEngine.Destroy(o); mEngine.Step(0.1f); }
                    break;
            }
            // Destroyed objects stay in the list, so their flag is checked as well and must read
            // false.
            foreach (var x in all)
                Assert.True(Walked(x) == x.ActiveInHierarchy, $"step {step}: {x} says {x.ActiveInHierarchy}");
        }
    }

    private sealed class Ticker : Component
    {
        public int Frames;
        /// <summary>
        /// The step in which the object was made; it stays 0 for the first six.
        /// </summary>
        public int Born;
        protected internal override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Frame_steps_run_exactly_for_objects_active_in_the_hierarchy(int seed)
    {
        var rnd = new Random(seed);
        var all = new List<SceneObject>();
        for (int i = 0; i < 6; i++) all.Add(new SceneObject($"r{i}"));
        foreach (var o in all) o.AddComponent(new Ticker());

        // Starts at 1, so that the first tickers, with Born 0, count as older than the step and
        // are not skipped by the check.
        for (int step = 1; step < 300; step++)
        {
            var live = all.Where(o => o.IsAlive).ToList();
            if (live.Count == 0) continue;
            var o = live[rnd.Next(live.Count)];
            switch (rnd.Next(4))
            {
                case 0:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 1:
                    var parent = live[rnd.Next(live.Count)];
                    if (rnd.Next(5) == 0) o.Transform.SetParent(null);
                    else if (!parent.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(parent.Transform);
                    break;
                case 2:
                    var child = new SceneObject($"c{step}", o.Transform);
                    if (rnd.Next(3) == 0) child.SetActive(false);
                    child.AddComponent(new Ticker { Born = step });
                    all.Add(child);
                    break;
                default:
                    // No step of its own here: the one below serves all four cases.
                    if (live.Count > 8) mEngine.Destroy(o);
                    break;
            }
            var before = all.ToDictionary(x => x, x => x.GetComponent<Ticker>()?.Frames ?? 0);
            mEngine.Step(0.1f);
            foreach (var x in all)
            {
                var t = x.GetComponent<Ticker>();
                if (t == null || t.Born >= step || !t.Started) continue; // its first frame may still be ahead
                // Only whether the count grew matters, not by how much.
                bool ran = t.Frames > before[x];
                Assert.True(ran == (x.IsAlive && Walked(x)), $"step {step}: {x} ran {ran}, active {x.ActiveInHierarchy}");
            }
        }
    }

    private sealed class Peek : Component
    {
        public SceneObject? Below;
        public readonly List<bool> Seen = new();
        protected internal override void OnActivate() => Seen.Add(Below!.ActiveInHierarchy);
        protected internal override void OnDeactivate() => Seen.Add(Below!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_callback_sees_the_objects_below_already_changed(bool byParent)
    {
        var holder = new SceneObject("holder");
        var top = new SceneObject("top", byParent ? null : holder.Transform);
        var grandchild = new SceneObject("grandchild", new SceneObject("child", top.Transform).Transform);
        // Below is set before the component is attached, because attaching it to an active object
        // runs OnActivate, which reads Below.
        var peek = top.AddComponent(new Peek { Below = grandchild });

        if (byParent)
        {
            // Top is not yet under the holder, so this causes no callback. Hanging it there gives
            // the false, and freeing it gives the true.
            holder.SetActive(false);
            top.Transform.SetParent(holder.Transform);
            top.Transform.SetParent(null);
        }
        else
        {
            holder.SetActive(false);
            holder.SetActive(true);
        }

        Assert.Equal(new[] { false, true }, peek.Seen.Skip(1)); // the first is its own activation at creation
    }
}
