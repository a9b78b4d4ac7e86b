using System.Numerics;

namespace CoilArena.Tests.Core;

/// <summary>
/// Copies of a template built ahead: taking one must leave the world exactly as building it then would (ids,
/// creation order, frame steps, tag lists, trigger delivery), and building them must leave the world untouched.
/// </summary>
public sealed class PreparedCopyTests
{
    /// <summary>Logs every moment with its object's id, and the ids of what its triggers meet.</summary>
    private sealed class Witness : Component
    {
        public List<string> Log = null!;

        private void Write(string moment) => Log.Add($"{SceneObject.Id}.{moment}");
        protected internal override void OnCreate() => Write("create");
        protected internal override void OnActivate() => Write("activate");
        protected internal override void OnFirstFrame() => Write("first");
        protected internal override void OnFrame() => Write("frame");
        protected internal override void OnTriggerEntry(Collider other) => Write("meets" + other.SceneObject.Id);
    }

    private static Template Part(List<string> log) => new("Part", root =>
    {
        root.AddComponent<PhysicsBody>();
        root.AddComponent<Witness>(w => w.Log = log);
        var skin = new SceneObject("Skin", root.Transform);
        // Tagged after its parent was made and before the parent is: the tag list has them in this order.
        skin.Tag = "Side";
        root.Tag = "Side";
        skin.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        skin.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        var hidden = new SceneObject("Hidden", root.Transform);
        hidden.AddComponent<Witness>(w => w.Log = log);
        hidden.SetActive(false);
    });

    /// <summary>A little match: copies taken among other objects, random draws, deactivation, frames and contacts.</summary>
    private static List<string> Play(int prepared)
    {
        var engine = new Engine(seed: 7);
        var log = new List<string>();
        var part = Part(log);
        Assert.Equal(prepared, part.Prepare(prepared));
        var a = new SceneObject("A");
        a.AddComponent<Witness>(w => w.Log = log);
        var first = part.Instantiate(a.Transform);
        log.Add("draw" + engine.Random.Range(0, 1000));
        var b = new SceneObject("B") { Tag = "Side" };
        b.AddComponent<SphereCollider>(c => c.Radius = 1f);
        var second = part.Instantiate(null);
        second.Transform.Position = new Vector3(0.5f, 0, 0);
        engine.Run(3, 0.1f);
        first.SetActive(false);
        part.Instantiate(b.Transform);
        engine.Run(3, 0.1f);
        first.SetActive(true);
        engine.Run(2, 0.1f);
        var sides = new List<SceneObject>();
        engine.FindAllWithTag("Side", sides);
        log.Add("sides " + string.Join(",", sides.Select(o => o.Id)));
        Assert.Contains(log, l => l.Contains("meets", StringComparison.Ordinal)); // the story has contacts to deliver
        log.Add($"objects {engine.ObjectCount} components {engine.ComponentCount} colliders {engine.Physics.ColliderCount} draw {engine.Random.Range(0, 1000)}");
        return log;
    }

    [Theory]
    [InlineData(1)]  // the first copy built ahead, the rest built as they come
    [InlineData(5)]  // every copy built ahead, some left over
    public void A_copy_taken_leaves_the_world_as_a_copy_built_then(int prepared)
    {
        Assert.Equal(Play(0), Play(prepared));
    }

    [Fact]
    public void Building_ahead_leaves_the_world_untouched()
    {
        var engine = new Engine(seed: 3);
        var log = new List<string>();
        var part = Part(log);
        int objects = engine.ObjectCount, components = engine.ComponentCount;
        Assert.Equal(2, part.Prepare(4, budget: 2));
        Assert.Equal(2, part.Prepare(4));
        Assert.Equal(0, part.Prepare(4));
        engine.Run(2, 0.1f);
        Assert.Equal((objects, components, 0), (engine.ObjectCount, engine.ComponentCount, engine.Physics.ColliderCount));
        Assert.Null(engine.FindWithTag("Side"));
        Assert.Empty(log);
        Assert.Equal(new SeededRandom(3).Range(0, 1000), engine.Random.Range(0, 1000));
        Assert.Equal(4, part.PreparedCount);
        part.Instantiate();
        Assert.Equal(3, part.PreparedCount);
    }

    [Fact]
    public void A_copy_that_would_leave_its_tree_is_refused()
    {
        _ = new Engine();
        var twoTrees = new Template("Two", root => _ = new SceneObject("Other"));
        Assert.Throws<InvalidOperationException>(() => twoTrees.Prepare(1));
        var moving = new Template("Moving", root => new SceneObject("Child", root.Transform).Transform.SetParent(null));
        Assert.Throws<InvalidOperationException>(() => moving.Prepare(1));
        Assert.Equal(0, twoTrees.PreparedCount + moving.PreparedCount);
    }
}
