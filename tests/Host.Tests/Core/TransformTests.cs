/*
 * Checks parent and child placement on small cases that can be worked out by hand: reading world
 * values, writing them back as local ones, and changing parents. Make builds an object from local
 * values. Results pass through rotations and pick up rounding, so they are compared with Near and
 * NearAngles instead of exactly.
 */
using System.Numerics;
using static CoilArena.Tests.Core.MathAssert;

namespace CoilArena.Tests.Core;

public sealed class TransformTests
{
    private readonly Engine mEngine = new();

    private SceneObject Make(string name, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        return o;
    }

    // parent position | parent Euler | parent scale | child local position | child world position
    [Theory]
    [InlineData(1, 2, 3, 0, 90, 0, 2, 2, 2, 1, 0, 0, 1, 2, 1)] // yaw 90 turns right (+x) to back (-z)
    [InlineData(0, 0, 0, 0, 0, 0, 1, 2, 3, 1, 1, 1, 1, 2, 3)]
    [InlineData(0, 0, 0, 0, 90, 0, 1, 1, 2, 0, 0, 1, 2, 0, 0)] // scaled along its own axes, then turned
    [InlineData(5, 0, 0, 90, 0, 0, 1, 1, 1, 0, 0, 1, 5, -1, 0)] // positive pitch looks down
    [InlineData(0, 0, 0, 0, 0, 90, 1, 1, 1, 1, 0, 0, 0, 1, 0)]
    public void WorldPositionComposesParentPlacement(
        float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz,
        float lx, float ly, float lz, float wx, float wy, float wz)
    {
        // In the first case the local (1, 0, 0) is scaled to (2, 0, 0), turned by the yaw to (0,
        // 0, -2) and moved by (1, 2, 3) to (1, 2, 1).
        var parent = Make("p", V(px, py, pz), V(ex, ey, ez), V(sx, sy, sz));
        var child = Make("c", V(lx, ly, lz), Vector3.Zero, Vector3.One, parent.Transform);

        Near(V(wx, wy, wz), child.Transform.Position);
        Near(V(wx, wy, wz), parent.Transform.TransformPoint(V(lx, ly, lz)));
        Near(V(sx, sy, sz), child.Transform.LossyScale);

        // Cleared first, so that the local position checked below can only come from the world
        // write.
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.Position = V(wx, wy, wz);
        Near(V(lx, ly, lz), child.Transform.LocalPosition);
        Near(V(lx, ly, lz), parent.Transform.InverseTransformPoint(V(wx, wy, wz)));
    }

    [Fact]
    public void PlacementComposesDownAChain()
    {
        // Yaw 90 turns +z to +x, so the parent lands one unit along X from (0, 0, 10). The two
        // yaws add up to 180, which turns the child's offset to -z and puts it at (1, 0, 9).
        var grand = Make("g", V(0, 0, 10), V(0, 90, 0), Vector3.One);
        var parent = Make("p", V(0, 0, 1), V(0, 90, 0), Vector3.One, grand.Transform);
        var child = Make("c", V(0, 0, 1), Vector3.Zero, Vector3.One, parent.Transform);

        Near(V(1, 0, 10), parent.Transform.Position);
        Near(V(1, 0, 9), child.Transform.Position);
        Near(V(0, 0, -1), child.Transform.Forward);
        NearAngles(V(0, 180, 0), child.Transform.EulerAngles);

        child.Transform.EulerAngles = V(0, 30, 0);
        // A world yaw of 30 under a parent turned by 180 is 30 - 180 = -150 locally, the same
        // angle as 210.
        NearAngles(V(0, 210, 0), child.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPlacementWhenAsked(bool keepWorld)
    {
        var parent = Make("p", V(10, 0, 0), V(0, 90, 0), V(2, 2, 2));
        var child = Make("c", V(1, 2, 3), V(0, 30, 0), Vector3.One);

        child.Transform.SetParent(parent.Transform, keepWorld);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Contains(child.Transform, parent.Transform.Children);
        Assert.DoesNotContain(child, child.Scene.Roots);
        if (keepWorld)
        {
            Near(V(1, 2, 3), child.Transform.Position);
            NearAngles(V(0, 30, 0), child.Transform.EulerAngles);
            Near(Vector3.One, child.Transform.LossyScale);
            // The world scale of 1 under a parent scaled by 2 needs a local scale of 1 / 2.
            Near(V(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);
        }
        else
        {
            Near(V(1, 2, 3), child.Transform.LocalPosition);
            // The kept local (1, 2, 3) doubles to (2, 4, 6), turns to (6, 4, -2) and moves by 10
            // along X.
            Near(V(16, 4, -2), child.Transform.Position);
            NearAngles(V(0, 120, 0), child.Transform.EulerAngles);
        }

        var world = child.Transform.Position;
        // Without a second argument SetParent keeps the world placement, so the position must hold
        // in both cases.
        child.Transform.SetParent(null);
        Assert.Null(child.Transform.Parent);
        Assert.Contains(child, child.Scene.Roots);
        Near(world, child.Transform.Position);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // Such a link would make the parent chain endless for code that walks up it.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
