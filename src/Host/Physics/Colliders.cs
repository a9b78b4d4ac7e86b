using System.Numerics;

namespace CoilArena.Host;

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
/// Marks the object that owns the colliders of its hierarchy: trigger callbacks for any of them go to the
/// enabled components of this object. A collider belongs to its nearest ancestor-or-self body.
/// </summary>
public sealed class PhysicsBody : Component
{
    private static int sNextKey;

    /// <summary>Tells bodies apart in the physics' packed working set (which holds no references); never 0.</summary>
    internal readonly int Key = Interlocked.Increment(ref sNextKey);

    /// <summary>
    /// The layers whose colliders this body hears of (bit n = layer n); all of them by default. A pair that
    /// no side listens to is neither tested nor remembered, so a crowd inside a big volume nobody listens
    /// to costs nothing.
    /// </summary>
    public uint ListenLayers
    {
        get => mListenLayers;
        set
        {
            if (mListenLayers == value) return;
            mListenLayers = value;
            FactsChanged();
        }
    }

    private uint mListenLayers = uint.MaxValue;
    private bool mIgnoreOwnTag;

    /// <summary>
    /// When set, the body does not hear of colliders whose object carries the same tag as the body's own object
    /// (its own side), the way a pair on layers it does not listen to is dropped.
    /// </summary>
    public bool IgnoreOwnTag
    {
        get => mIgnoreOwnTag;
        set
        {
            if (mIgnoreOwnTag == value) return;
            mIgnoreOwnTag = value;
            FactsChanged();
        }
    }

    internal override void EnabledChanged() => FactsChanged();

    protected internal override void OnDestroyed() => FactsChanged();

    // The colliders this body owns keep what they read of it between steps.
    private void FactsChanged()
    {
        if (IsAttached) PhysicsWorld.Stale(SceneObject, below: true);
    }

    /// <summary>Builds a <see cref="ListenLayers"/> mask from layer numbers.</summary>
    public static uint Layers(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        uint mask = 0;
        foreach (int l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers run from 0 to 31.");
            mask |= 1u << l;
        }
        return mask;
    }
}

/// <summary>
/// A trigger volume. It takes part in physics while it is enabled and its object is alive and active in the
/// hierarchy; its layer and tag are its object's. Only the shapes defined here exist, since the overlap
/// tests must know each one.
/// </summary>
public abstract class Collider : Component
{
    private PhysicsWorld? mWorld;

    private protected Collider() { }

    /// <summary>Offset of the shape's centre in the object's local (scaled) space.</summary>
    public Vector3 Center { get; set; }

    public int Layer => SceneObject.Layer;
    public string Tag => SceneObject.Tag;

    /// <summary>The body owning this collider: the nearest ancestor-or-self object with a live <see cref="PhysicsBody"/>.</summary>
    public PhysicsBody? Body
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var b = PhysicsWorld.BodyOn(t.SceneObject);
                if (b != null) return b;
            }
            return null;
        }
    }

    public bool TakesPart => Enabled && !Destroyed && Created && SceneObject.ActiveInHierarchy;

    public Aabb WorldBounds
    {
        get
        {
            ComputeShape(out var s);
            return new Aabb(s.Min, s.Max);
        }
    }

    /// <summary>Whether the two shapes overlap now (geometry only: layers and bodies are not considered).</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ComputeShape(out var a);
        other.ComputeShape(out var b);
        return ShapeTests.Overlap(in a, in b);
    }

    internal int PhysicsId;
    internal bool Registered;

    // What a physics step reads of the object and its body besides the placement, kept from step to step: read
    // afresh, it is an object, a body and the body's object per collider, scattered over a big world's memory.
    // Every change that could alter it marks it stale (PhysicsWorld.Stale): the object's chain flag, tag or
    // layer, a body added, switched, retuned or destroyed at or above it, a new parent.
    internal bool FactsStale = true;
    internal bool FactActive;
    internal PhysicsBody? FactBody;
    internal bool FactReceives;
    internal uint FactListen;
    internal int FactBodyKey;
    internal int FactLayer;
    internal string FactTag = SceneObject.Untagged;
    internal string? FactOwnTag;
    internal Transform? Placement; // its object's transform, for the step to reach without the object

    internal void ComputeShape(out WorldShape shape)
    {
        WorldPose.Of(Transform, out var pose);
        ComputeShape(in pose, out shape);
    }

    internal abstract void ComputeShape(in WorldPose pose, out WorldShape shape);

    protected internal override void OnCreate()
    {
        Placement = Transform;
        mWorld = SceneObject.Engine.Physics;
        mWorld.Register(this);
    }

    protected internal override void OnDestroyed() => mWorld?.Unregister(this);

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private protected static float CheckLength(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0)
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite number of at least 0.");
        return value;
    }
}

public sealed class SphereCollider : Collider
{
    private float mRadius = 0.5f;

    public float Radius { get => mRadius; set => mRadius = CheckLength(value, nameof(Radius)); }

    internal override void ComputeShape(in WorldPose t, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Sphere;
        s.Center = t.TransformPoint(Center);
        s.Radius = mRadius * MaxAbs(t.Scale);
        var r = new Vector3(s.Radius);
        s.Min = s.Center - r;
        s.Max = s.Center + r;
    }
}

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
        s.Half = Vector3.Abs(mSize * t.Scale) * 0.5f;
        s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}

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
        float halfSegment = MathF.Max(0f, mHeight * along * 0.5f - s.Radius);
        var d = Vector3.Transform(axis, t.Rotation) * halfSegment;
        s.P0 = s.Center - d;
        s.P1 = s.Center + d;
        var r = new Vector3(s.Radius);
        s.Min = Vector3.Min(s.P0, s.P1) - r;
        s.Max = Vector3.Max(s.P0, s.P1) + r;
    }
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
