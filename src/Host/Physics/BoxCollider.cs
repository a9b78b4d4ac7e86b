/*
 * Turns the object's pose into the oriented box handed to the overlap tests, with world bounds for
 * the cheaper checks made before them.
 */
using System.Numerics;

namespace CoilArena.Host.Physics;

/// <summary>An oriented box: it turns with the object's world rotation and stretches with its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 mSize = Vector3.One;

    public Vector3 Size
    {
        get => mSize;
        set
        {
            CheckLength(value.X, nameof(Size));
            CheckLength(value.Y, nameof(Size));
            CheckLength(value.Z, nameof(Size));
            mSize = value;
        }
    }

    internal override void ComputeShape(in WorldPose t, out WorldShape s)
    {
        var rot = t.Rotation;
        s = default;
        s.Kind = ShapeKind.Box;
        s.Center = t.TransformPoint(Center);
        // Abs keeps the half extents from going negative under a mirroring scale.
        s.Half = Vector3.Abs(mSize * t.Scale) * 0.5f;
        s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        // World reach per axis: half extents of 1 turned 45° about y reach 1.41 along x and z, 1
        // along y.
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}
