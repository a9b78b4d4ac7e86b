namespace Defines;

public enum HeadStyle { CLAW01 = 0, CLAW02 = 1, CLAW03 = 2, CLAW04 = 3, GUN = 4 }

public enum BodyStyle { NORMAL = 0, SPIKE_01 = 1, GUN = 2, SPIKE_02 = 3, FOOD = 4 }

public enum CollectibleType { HEAD = 0, BODY = 1, FOOD = 2 }

/// <summary>The physics layers the game assigns and tests.</summary>
public enum CollisionType { BODY = 8, CLAW = 9, BULLET = 10, SKELETON = 11, COLLECTIBLE = 12, CHOCOLATE = 13, ZONE = 14 }

public enum QuestType { COLLECT_HEAD = 0, COLLECT_BODY = 1, DESTROY_HEAD = 2, DESTROY_BODY = 3 }

public enum EmojiType
{
    ANGRY = 0, TEETH = 1, COOL = 2, CRY = 3, DISAPPOINTED = 4, DROOL = 5,
    KISS = 6, LAUNCH_CRY = 7, POOP = 8, PUKE = 9, EVIL_LAUNCH = 10, SCARE = 11,
}

public enum AdsRewardType { Head = 0, Revive = 1, DoubleCoins = 2 }

public class QuestInfo
{
    public QuestType Type;
    public HeadStyle Head;
    public BodyStyle Body;
    public string Description = "";
    public int Count;

    public CoilArena.QuestKind Kind => CoilArena.QuestKinds.Of(Type);

    /// <summary>The style the quest asks for, of the part its kind is about.</summary>
    public int Style => Kind.Part == CoilArena.QuestPart.Head ? (int)Head : (int)Body;

    /// <summary>
    /// The one counting rule: an event counts when it is the kind's event on a part of the quest's style.
    /// Collecting does not look at the part: a pickup's style number alone decides, as it always has.
    /// </summary>
    public bool Counts(CoilArena.QuestEvent happened, CoilArena.QuestPart part, int style)
    {
        var kind = Kind;
        return kind.Event == happened && (happened == CoilArena.QuestEvent.Collect || kind.Part == part) && style == Style;
    }
}

/// <summary>The tags by which objects tell sides apart.</summary>
public static class Tag
{
    public const string PLAYER = "Player";
    public const string ENEMY = "Enemy";
    public const string COLLECTIBLE = "Collectible";
}

public static class Config
{
    /// <summary>The live remote configuration; replaced as a whole when the remote value is read.</summary>
    public static RemoteGameConfig Remote = new();

    public const float BODY_DISTANCE = 0.3f;
}

public class RemoteGameConfig
{
    public ConfigAds Ads = new();
    public ConfigPlayer Player = new();
}

public class ConfigAds
{
    public float DelayBetweenFS = 30f;
}

public class ConfigPlayer
{
    public int HeadStyle = 0;
    public List<int> BodyStyle = new();
}
