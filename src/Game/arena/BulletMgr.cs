/*
 * Launches bullets from a pool that grows on demand. Both shot methods end in Launch, which takes
 * an inactive bullet or instantiates one, gives it the owner's tag and position, and then calls
 * Fire.
 */
using System.Numerics;

namespace CoilArena.Game.Arena;

/// <summary>The match's pool of bullets.</summary>
public sealed class BulletMgr : Component
{
    public Template BulletPrefab = null!;

    private readonly List<SceneObject> mBullets = new();
    private static readonly float[] SideOffsets = { -90f, 90f };

    public IReadOnlyList<SceneObject> Bullets => mBullets;

    public void StraightShot(Transform owner, float speed) => Launch(owner, owner.Rotation, speed);

    public void HorizontalShot(Transform owner, float speed)
    {
        // Only the yaw is offset: an owner facing 30 degrees fires at -60 and 120.
        var e = owner.EulerAngles;
        foreach (float offset in SideOffsets)
            Launch(owner, Rotation.FromEuler(e.X, e.Y + offset, e.Z), speed);
    }

    private void Launch(Transform owner, Quaternion rotation, float speed)
    {
        var obj = GetInactiveBullet();
        if (obj == null)
        {
            obj = BulletPrefab.Instantiate(Transform);
            mBullets.Add(obj);
        }
        obj.Tag = owner.Tag;
        obj.Transform.Position = owner.Position;
        obj.Transform.Rotation = rotation;
        // Fire comes last because it activates the object, which by then has its tag and pose.
        obj.GetComponent<Bullet>()!.Fire(speed);
    }

    /// <summary>Room for <paramref name="count"/> bullets in the pool and under this owner.</summary>
    public void Reserve(int count)
    {
        mBullets.EnsureCapacity(count);
        Transform.EnsureChildCapacity(count);
    }

    private SceneObject? GetInactiveBullet()
    {
        // Returns null when every living bullet is in use, which makes Launch add one.
        foreach (var b in mBullets)
            if (b.IsAlive && !b.ActiveSelf) return b;
        return null;
    }
}
