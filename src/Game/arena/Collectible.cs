namespace CoilArena.Game.Arena;

/// <summary>A dropped pickup: shows a head or body model, spins, and is taken by the player's head.</summary>
public sealed class Collectible : Component
{
    /// <summary>One full turn of 5-degree steps; past it the pickup lies at the straight-ahead candidate.</summary>
    public const int MAX_PLACE_STEPS = 72;
    public const float SPIN_SPEED = 300f;

    private readonly NavPath mPath = new();
    private CollectibleType mType;
    private int mStyle;
    private bool mIsCollected;

    public void SetInfo(CollectibleType type, int stype)
    {
        SceneObject? model = type switch
        {
            CollectibleType.HEAD => GameMgr.Instance.CreateHead((HeadStyle)stype, Transform),
            CollectibleType.BODY or CollectibleType.FOOD => GameMgr.Instance.CreateBody((BodyStyle)stype, Transform),
            _ => null,
        };
        if (model != null)
        {
            var mt = model.Transform;
            for (int i = 0; i < mt.ChildCount; i++)
            {
                var child = mt.GetChild(i).SceneObject;
                child.Tag = Tag.COLLECTIBLE;
                child.Layer = (int)CollisionType.COLLECTIBLE;
            }
        }
        mType = type;
        mStyle = stype;
        mIsCollected = false;
    }

    public void Place(Player player, int angle)
    {
        var from = player.GetHeadPosition();
        int a = angle;
        for (int step = 0; step < MAX_PLACE_STEPS; step++)
        {
            var candidate = player.GetHeadPositionWithOffset(2.0f, a);
            if (NavQuery.CalculatePath(from, candidate, mPath))
            {
                PlaceAt(candidate);
                return;
            }
            a += a > 0 ? 5 : -5;
        }
        // Nothing reachable in a whole turn (the head stands off the walkable area): straight ahead of the fan.
        PlaceAt(player.GetHeadPositionWithOffset(2.0f, angle));
    }

    private void PlaceAt(System.Numerics.Vector3 p)
    {
        Transform.Position = p;
        Transform.EulerAngles = new System.Numerics.Vector3(0, Rng.Range(0, 360), 0);
    }

    public void Collect()
    {
        mIsCollected = true;
        SceneObject.GetComponent<Sound>()?.Play();
    }

    public bool IsCollected() => mIsCollected;
    public CollectibleType GetCollectibleType() => mType;
    public int GetCollectibleStyle() => mStyle;
    public QuestPart GetQuestPart() => mType == CollectibleType.HEAD ? QuestPart.Head : QuestPart.Body;

    protected override void OnFrame()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(0, e.Y + SPIN_SPEED * Time.Delta, 0);
    }
}
