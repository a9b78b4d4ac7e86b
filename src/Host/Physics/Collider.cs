using System.Numerics;

namespace CoilArena.Host.Physics;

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
    internal string FactTag = SceneObject.UNTAGGED;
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
