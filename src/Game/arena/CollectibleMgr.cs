/*
 * Keeps the pickups of the arena in a list and reuses those that no longer hold a model. Add
 * chooses an angle from the index, has the pickup place itself around the player's head, and then
 * gives it its model.
 */
namespace CoilArena.Game.Arena;

/// <summary>The pool of pickups, placed on a fan in front of the player's head.</summary>
public sealed class CollectibleMgr : Component
{
    public Template PrefabCollectible = null!;

    private readonly List<SceneObject> mCollectibles = new();
    private int mPlaceOffset;

    public IReadOnlyList<SceneObject> Collectibles => mCollectibles;

    public void Add(CollectibleType collectibleType, int type, Player player, int index)
    {
        var obj = GetInactiveCollectible();
        if (obj == null)
        {
            obj = PrefabCollectible.Instantiate(Transform);
            mCollectibles.Add(obj);
        }
        // Angles alternate sides and widen by 15 degrees: indices 0 to 4 give 0, -15, 15, -30, 30.
        // mPlaceOffset carries over between calls, so a batch must start at index 0 and count up
        // by one.
        int angle;
        if (index == 0)
        {
            mPlaceOffset = 0;
            angle = 0;
        }
        else if (index % 2 == 1)
        {
            angle = (index - mPlaceOffset) * -15;
            mPlaceOffset++;
        }
        else
        {
            angle = (index - mPlaceOffset) * 15;
        }
        var c = obj.GetComponent<Collectible>()!;
        c.Place(player, angle);
        c.SetInfo(collectibleType, type);
    }

    /// <summary>Room for <paramref name="count"/> pickups in the pool and under this owner.</summary>
    public void Reserve(int count)
    {
        mCollectibles.EnsureCapacity(count);
        Transform.EnsureChildCapacity(count);
    }

    /// <summary>
    /// Returns the first match in pool order, not the nearest: an uncollected head, or a body of
    /// one of the three styles below.
    /// </summary>
    public SceneObject? FindAttackItem()
    {
        foreach (var o in mCollectibles)
        {
            var c = o.GetComponent<Collectible>();
            if (c == null || c.IsCollected()) continue;
            if (c.GetCollectibleType() == CollectibleType.HEAD) return o;
            if (c.GetCollectibleType() == CollectibleType.BODY)
            {
                var s = (BodyStyle)c.GetCollectibleStyle();
                if (s == BodyStyle.SPIKE_01 || s == BodyStyle.GUN || s == BodyStyle.SPIKE_02) return o;
            }
        }
        return null;
    }

    public void ClearAll()
    {
        foreach (var o in mCollectibles) SceneObject.Engine.Destroy(o);
        mCollectibles.Clear();
    }

    private SceneObject? GetInactiveCollectible()
    {
        // A pickup is free when it has no child, since SetInfo attaches the model as one; the
        // active flag plays no part.
        foreach (var o in mCollectibles)
            if (o.Transform.ChildCount == 0) return o;
        return null;
    }
}
