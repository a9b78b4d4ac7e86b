using System.Numerics;

namespace CoilArena.Host.Core;

/// <summary>
/// Placement of a scene object relative to its parent. Scale composes per axis (no skew). The world placement
/// is kept once worked out, and worked out again from the parent's only when this transform changed or the
/// parent's placement is no longer the one it was worked out from. A change touches nothing but its own
/// transform, so moving an object with many parts below it costs no walk through them.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> mChildren = new();
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;

    // The kept world placement: valid while nothing local changed (nor the parent) since it was worked out and
    // the parent's placement is still the one of version mParentVersionSeen. Each working out bumps mWorldVersion.
    private WorldPose mWorld;
    private long mWorldVersion;
    private long mParentVersionSeen;
    private bool mLocalChanged = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    // The physics step's nearest body of this transform, valid while PoseStamp is the step's stamp (see WorldPose).
    internal int PoseStamp;
    internal PhysicsBody? PoseBody;

    // Bodies ever added to this object (components are never taken off, so with none the physics need not look).
    // Kept here rather than on the object: the physics' walk up a collider's chain then reads transforms alone.
    internal int BodiesAdded;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => mChildren;
    public int ChildCount => mChildren.Count;
    public Transform GetChild(int index) => mChildren[index];

    /// <summary>Room for <paramref name="count"/> children, so that a pool's owner adding them later grows nothing.</summary>
    public void EnsureChildCapacity(int count) => mChildren.EnsureCapacity(count);

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set { mLocalPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => mLocalRotation;
        set { mLocalRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set { mLocalScale = value; MarkWorldDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Host.Geometry.Rotation.ToEuler(mLocalRotation);
        set { mLocalRotation = Host.Geometry.Rotation.FromEuler(value); MarkWorldDirty(); }
    }

    public Vector3 Position
    {
        get => WorldPlacement.Position;
        set
        {
            mLocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            MarkWorldDirty();
        }
    }

    public Quaternion Rotation
    {
        get => WorldPlacement.Rotation;
        set
        {
            mLocalRotation = Parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            MarkWorldDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Host.Geometry.Rotation.ToEuler(Rotation);
        set => Rotation = Host.Geometry.Rotation.FromEuler(value);
    }

    public Vector3 LossyScale => WorldPlacement.Scale;

    public Vector3 Forward => Vector3.Transform(Host.Geometry.Rotation.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Host.Geometry.Rotation.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Host.Geometry.Rotation.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        World(out var p, out var r, out var s);
        return p + Vector3.Transform(local * s, r);
    }

    /// <summary>World position, rotation and lossy scale, worked out again first if something moved since.</summary>
    internal ref readonly WorldPose WorldPlacement
    {
        get
        {
            UpdateWorld();
            return ref mWorld;
        }
    }

    internal void World(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        ref readonly var w = ref WorldPlacement;
        position = w.Position;
        rotation = w.Rotation;
        scale = w.Scale;
    }

    /// <summary>
    /// Makes the kept placement current: the chain above first, from the root down, then this one if it is stale.
    /// A root's world placement is its local one; below, the parent's is applied to the local one. Reads elsewhere
    /// must not compose placements any other way, or values would differ in the last bit depending on the path.
    /// </summary>
    private void UpdateWorld()
    {
        var parent = Parent;
        if (parent == null)
        {
            if (!mLocalChanged) return;
            mWorld.Position = mLocalPosition;
            mWorld.Rotation = mLocalRotation;
            mWorld.Scale = mLocalScale;
        }
        else
        {
            parent.UpdateWorld();
            if (!mLocalChanged && mParentVersionSeen == parent.mWorldVersion) return;
            ref readonly var p = ref parent.mWorld;
            mWorld.Position = p.Position + Vector3.Transform(mLocalPosition * p.Scale, p.Rotation);
            mWorld.Rotation = Quaternion.Normalize(p.Rotation * mLocalRotation);
            mWorld.Scale = p.Scale * mLocalScale;
            mParentVersionSeen = parent.mWorldVersion;
        }
        mLocalChanged = false;
        mWorldVersion++;
    }

    // The local placement or the parent changed: the kept placement here is stale, and so, through the versions,
    // every one below.
    private void MarkWorldDirty() => mLocalChanged = true;

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        World(out var p, out var r, out var s);
        var v = Vector3.Transform(world - p, Quaternion.Inverse(r));
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Moves by <paramref name="delta"/> expressed in this transform's own axes.</summary>
    public void TranslateLocal(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns about the own axes by the Euler angles in degrees.</summary>
    public void RotateLocal(Vector3 eulerDegrees) =>
        LocalRotation = mLocalRotation * Host.Geometry.Rotation.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldPoint)
    {
        var d = worldPoint - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Host.Geometry.Rotation.Look(d, Host.Geometry.Rotation.Up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == this || parent == Parent) return;
        if (SceneObject.mPrepared != null || parent?.SceneObject.mPrepared != null)
            throw new InvalidOperationException("A template copy being built ahead keeps the parents it was made with.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own child.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        Parent?.mChildren.Remove(this);
        var oldParent = Parent;
        Parent = parent;
        parent?.mChildren.Add(this);
        MarkWorldDirty();
        PhysicsWorld.Stale(SceneObject, below: true); // the body owning the colliders here and below may be another
        SceneObject.RefreshActiveChain();
        SceneObject.OnParentChanged(oldParent);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            mLocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MarkWorldDirty();
        }
        SceneObject.Engine.NotifyActiveChanged(SceneObject, wasActive);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in mChildren)
            if (c.SceneObject.Name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    internal void SetParentForNew(Transform parent)
    {
        Parent = parent;
        parent.mChildren.Add(this);
        MarkWorldDirty();
        SceneObject.RefreshActiveChain();
    }

    internal void DetachForDestroy()
    {
        Parent?.mChildren.Remove(this);
        Parent = null;
        MarkWorldDirty();
    }
}
