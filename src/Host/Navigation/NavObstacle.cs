using System.Numerics;

namespace CoilArena.Host.Navigation;

/// <summary>
/// A box carved out of the walkable area while this component is active and enabled (a wall between zones,
/// a block). The box is <see cref="Size"/> around <see cref="Center"/> in the object's local space, scaled by the
/// object's scale; its footprint on the floor follows the object's yaw (pitch and roll are ignored).
/// Switching it on or off, moving it or changing its size is picked up at the next navigation update.
/// </summary>
public sealed class NavObstacle : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }

    // What the walkable area was last built with.
    internal bool Carved;
    internal Vector2 CarvedCenter;
    internal Vector2 CarvedAxis;
    internal Vector2 CarvedHalf;
    internal int Index = -1;

    internal void Footprint(out Vector2 center, out Vector2 axisX, out Vector2 half)
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        center = new Vector2(c.X, c.Z);
        var rot = t.Rotation;
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var a = new Vector2(ax.X, ax.Z);
        if (a.LengthSquared() < 1e-8f)
        {
            // Local x points up or down: take the floor axis from local z instead.
            var az = Vector3.Transform(Vector3.UnitZ, rot);
            a = new Vector2(az.Z, -az.X);
        }
        axisX = Vector2.Normalize(a);
        var s = Vector3.Abs(Size * t.LossyScale);
        half = new Vector2(s.X * 0.5f, s.Z * 0.5f);
    }

    protected internal override void OnCreate() => SceneObject.Engine.Navigation.Register(this);
    protected internal override void OnActivate() => SceneObject.Engine.Navigation.MarkObstaclesChanged();
    protected internal override void OnDeactivate() => SceneObject.Engine.Navigation.MarkObstaclesChanged();
    protected internal override void OnDestroyed() => SceneObject.Engine.Navigation.Unregister(this);
}
