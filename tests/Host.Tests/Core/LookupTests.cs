/*
 * Checks how objects are found by tag and components by type, both across the engine and up or
 * down the object tree. Destruction and inactivity are the main cases: a marked object can be
 * found until the step ends, and an inactive one is found only on request. Marker serves as a
 * component type that nothing else uses.
 */
namespace CoilArena.Tests.Core;

internal sealed class Marker : Component { }

public sealed class LookupTests
{
    private readonly Engine mEngine = new();

    /// <summary>
    /// FindAllWithTag writes into the list it is given; a fresh list for each call keeps earlier
    /// finds out of the count.
    /// </summary>
    private int CountTagged(string tag)
    {
        var found = new List<SceneObject>();
        mEngine.FindAllWithTag(tag, found);
        return found.Count;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedObjectIsAbsentFromTheNextFrame(bool destroyParent)
    {
        var parent = new SceneObject("parent");
        var target = new SceneObject("target", parent.Transform) { Tag = "Enemy" };
        var marker = target.AddComponent<Marker>();
        var other = new SceneObject("other") { Tag = "Enemy" };

        // Target is a child of parent, so it must disappear in both cases, either by itself or
        // along with its parent.
        mEngine.Destroy(destroyParent ? parent : target);
        // Still there for the rest of this frame.
        Assert.Same(target, mEngine.FindWithTag("Enemy"));
        Assert.Equal(2, CountTagged("Enemy"));
        Assert.Same(marker, mEngine.FindFirstComponent<Marker>());

        mEngine.Step(0.1f);

        Assert.True(target.IsDestroyed);
        Assert.False(target.IsAlive);
        Assert.True(marker.IsDestroyed);
        // Destruction goes down the tree and not up: when only the target is destroyed, the parent
        // lives on.
        Assert.Equal(destroyParent, parent.IsDestroyed);
        Assert.Same(other, mEngine.FindWithTag("Enemy"));
        Assert.Equal(1, CountTagged("Enemy"));
        Assert.Null(mEngine.FindFirstComponent<Marker>());
        var all = new List<Marker>();
        // Inactive components are included, so an empty result means the marker is really gone and
        // not just hidden.
        mEngine.FindAllComponents(all, includeInactive: true);
        Assert.Empty(all);
        Assert.Null(parent.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void InactiveObjectsAreSkippedByLookupsUnlessAskedFor()
    {
        var obj = new SceneObject("o") { Tag = "Enemy" };
        obj.AddComponent<Marker>();
        obj.SetActive(false);

        Assert.Null(mEngine.FindWithTag("Enemy"));
        Assert.Equal(0, CountTagged("Enemy"));
        Assert.Null(mEngine.FindFirstComponent<Marker>());
        var all = new List<Marker>();
        // The same marker that the plain search passed over turns up once inactive ones are asked
        // for.
        mEngine.FindAllComponents(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void RetaggingMovesTheObjectBetweenTags()
    {
        var obj = new SceneObject("o") { Tag = "Enemy" };
        obj.Tag = "Player";
        // An object is listed under its current tag only, so a change of tag must also remove the
        // old entry.
        Assert.Null(mEngine.FindWithTag("Enemy"));
        Assert.Same(obj, mEngine.FindWithTag("Player"));
    }

    [Fact]
    public void ComponentInParentFindsTheNearestAncestor()
    {
        var root = new SceneObject("root");
        var rootMarker = root.AddComponent<Marker>();
        var mid = new SceneObject("mid", root.Transform);
        var midMarker = mid.AddComponent<Marker>();
        var leaf = new SceneObject("leaf", mid.Transform);

        Assert.Same(midMarker, leaf.GetComponentInParent<Marker>());
        // The search begins at the object itself, so root finds its own marker; leaf has none and
        // gets mid's, which is nearer than root's.
        Assert.Same(rootMarker, root.GetComponentInParent<Marker>());
        Assert.Null(new SceneObject("alone").GetComponentInParent<Marker>());
    }
}
