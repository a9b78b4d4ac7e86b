using System.Numerics;

namespace CoilArena.Host;

/// <summary>
/// Placement of a scene object relative to its parent. World values are composed on demand from the
/// parent chain, so they are never stale. Scale composes per axis (no skew).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> mChildren = new();
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    // The physics step's placement of this transform, valid while PoseStamp is the step's stamp (see WorldPose).
    internal int PoseStamp;
    internal WorldPose Pose;
    internal PhysicsBody? PoseBody;

    // Bodies ever added to this object (components are never taken off, so with none the physics need not look).
    // Kept here rather than on the object: the physics' walk up a collider's chain then reads transforms alone.
    internal int BodiesAdded;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => mChildren;
    public int ChildCount => mChildren.Count;
    public Transform GetChild(int index) => mChildren[index];

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    public Vector3 LocalPosition { get => mLocalPosition; set => mLocalPosition = value; }
    public Quaternion LocalRotation { get => mLocalRotation; set => mLocalRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => mLocalScale; set => mLocalScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => Host.Rotation.ToEuler(mLocalRotation);
        set => mLocalRotation = Host.Rotation.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return mLocalPosition;
            Parent.World(out var p, out var r, out var s);
            return p + Vector3.Transform(mLocalPosition * s, r);
        }
        set => mLocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? mLocalRotation : Quaternion.Normalize(Parent.Rotation * mLocalRotation);
        set => mLocalRotation = Parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Host.Rotation.ToEuler(Rotation);
        set => Rotation = Host.Rotation.FromEuler(value);
    }

    public Vector3 LossyScale => Parent == null ? mLocalScale : Parent.LossyScale * mLocalScale;

    public Vector3 Forward => Vector3.Transform(Host.Rotation.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Host.Rotation.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Host.Rotation.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        World(out var p, out var r, out var s);
        return p + Vector3.Transform(local * s, r);
    }

    /// <summary>
    /// World position, rotation and lossy scale in one walk from the root down. Each level applies exactly the
    /// rules of <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/>, so the results are the
    /// same to the bit; walking once instead of once per quantity and level keeps deep hierarchies linear.
    /// </summary>
    internal void World(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Parent == null)
        {
            position = mLocalPosition;
            rotation = mLocalRotation;
            scale = mLocalScale;
            return;
        }
        Parent.World(out var p, out var r, out var s);
        position = p + Vector3.Transform(mLocalPosition * s, r);
        rotation = Quaternion.Normalize(r * mLocalRotation);
        scale = s * mLocalScale;
    }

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
        LocalRotation = mLocalRotation * Host.Rotation.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldPoint)
    {
        var d = worldPoint - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Host.Rotation.Look(d, Host.Rotation.Up);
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
        SceneObject.RefreshActiveChain();
        SceneObject.OnParentChanged(oldParent);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            mLocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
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
        SceneObject.RefreshActiveChain();
    }

    internal void DetachForDestroy()
    {
        Parent?.mChildren.Remove(this);
        Parent = null;
    }
}
