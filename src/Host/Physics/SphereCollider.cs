/*
 * Turns a local centre and radius into a world-space sphere with its axis-aligned bounding box.
 */
using System.Numerics;

namespace CoilArena.Host.Physics;

public sealed class SphereCollider : Collider
{
    private float mRadius = 0.5f;

    public float Radius { get => mRadius; set => mRadius = CheckLength(value, nameof(Radius)); }

    internal override void ComputeShape(in WorldPose t, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Sphere;
        s.Center = t.TransformPoint(Center);
        // A sphere has a single radius, so the three scale axes are reduced to one factor.
        s.Radius = mRadius * MaxAbs(t.Scale);
        var r = new Vector3(s.Radius);
        s.Min = s.Center - r;
        s.Max = s.Center + r;
    }
}
