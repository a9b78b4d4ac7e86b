using System.Numerics;

namespace CoilArena.Host.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Intersects(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// A transform's world placement, as the transform keeps it (so the physics sees exactly what the transform
/// reports).
/// </summary>
internal struct WorldPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public readonly Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    public static void Of(Transform t, out WorldPose pose) => pose = t.WorldPlacement;

    /// <summary>
    /// The nearest body up the chain. It is remembered on each transform for one physics step
    /// (<paramref name="stamp"/>), so colliders sharing ancestors look at each ancestor once; that holds while
    /// nothing is added or reparented, as while a step gathers its colliders. The walk reads transforms alone.
    /// </summary>
    internal static PhysicsBody? BodyOf(Transform t, int stamp)
    {
        if (t.PoseStamp == stamp) return t.PoseBody;
        var parent = t.Parent;
        var body = parent == null ? null : BodyOf(parent, stamp);
        if (t.BodiesAdded != 0) body = PhysicsWorld.BodyOn(t.SceneObject) ?? body;
        t.PoseStamp = stamp;
        t.PoseBody = body;
        return body;
    }
}
