/*
 * Turns the object's pose into a world segment with a radius for the overlap tests, and bounds for
 * the cheaper checks before them.
 */
using System.Numerics;

namespace CoilArena.Host.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/>: 0 x, 1 y, 2 z). <see cref="Height"/> is the full
/// length including both caps; a height below twice the radius leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float mRadius = 0.5f;
    private float mHeight = 2f;
    private int mDirection = 1;

    public float Radius { get => mRadius; set => mRadius = CheckLength(value, nameof(Radius)); }
    public float Height { get => mHeight; set => mHeight = CheckLength(value, nameof(Height)); }

    public int Direction
    {
        get => mDirection;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (x), 1 (y) or 2 (z).");
            mDirection = value;
        }
    }

    internal override void ComputeShape(in WorldPose t, out WorldShape s)
    {
        var scale = Vector3.Abs(t.Scale);
        float along, across;
        Vector3 axis;
        // The larger of the two cross scales sets the thickness, so uneven scaling keeps the
        // capsule round: scale (1, 2, 3) along y gives along 2, across 3.
        switch (mDirection)
        {
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); axis = Vector3.UnitX; break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); axis = Vector3.UnitZ; break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); axis = Vector3.UnitY; break;
        }
        s = default;
        s.Kind = ShapeKind.Capsule;
        s.Center = t.TransformPoint(Center);
        s.Radius = mRadius * across;
        // Each cap takes one radius off its half: height 2 and radius 0.5 at scale 1 leave 0.5;
        // the clamp stops a short capsule's ends from crossing over.
        float halfSegment = MathF.Max(0f, mHeight * along * 0.5f - s.Radius);
        var d = Vector3.Transform(axis, t.Rotation) * halfSegment;
        s.P0 = s.Center - d;
        s.P1 = s.Center + d;
        var r = new Vector3(s.Radius);
        // Rotation decides which end is lower on each axis, so both are compared.
        s.Min = Vector3.Min(s.P0, s.P1) - r;
        s.Max = Vector3.Max(s.P0, s.P1) + r;
    }
}
