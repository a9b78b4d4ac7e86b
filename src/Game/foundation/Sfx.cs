namespace CoilArena.Game.Foundation;

/// <summary>
/// The names of the game's sounds. A snake's parts pick theirs by side when styled, so the player hears
/// its own losses apart from the enemies'.
/// </summary>
public static class Sfx
{
    // things in the arena, quieter with distance
    public const string BITE = "bite";             // an enemy's part bitten or hit
    public const string HURT = "hurt";             // one of the player's parts bitten or hit
    public const string POP = "pop";               // an enemy's part exploding
    public const string PART_LOST = "part_lost";    // one of the player's segments exploding
    public const string HEAD_LOST = "head_lost";    // the player's head exploding
    public const string SHOT_PLAYER = "shot_player";
    public const string SHOT_ENEMY = "shot_enemy";
    public const string HIT = "hit";               // a bullet striking
    public const string PICKUP = "pickup";

    // events of the game and its screens, full volume
    public const string CLICK = "click";
    public const string QUEST_NEW = "quest_new";
    public const string QUEST_COMPLETED = "quest";
    public const string ZONE_OPEN = "zone_open";
    public const string ZONE_ENTER = "zone_enter";
    public const string REVIVE_OFFER = "revive_offer";
    public const string REVIVE = "revive";
    public const string NEW_HEAD = "new_head";
    public const string WIN = "win";
    public const string LOSE = "lose";

    private static readonly string[] EmojiNames = MakeEmojiNames();

    /// <summary>The sound of an emoji reaction, one per kind ("emoji_cool", ...).</summary>
    public static string Emoji(EmojiType kind) => EmojiNames[(int)kind];

    public static string BiteFor(string tag) => tag == Tag.PLAYER ? HURT : BITE;

    public static string HeadExplodeFor(string tag) => tag == Tag.PLAYER ? HEAD_LOST : POP;

    public static string BodyExplodeFor(string tag) => tag == Tag.PLAYER ? PART_LOST : POP;

    private static string[] MakeEmojiNames()
    {
        var kinds = Enum.GetValues<EmojiType>();
        var names = new string[kinds.Length];
        foreach (var k in kinds) names[(int)k] = "emoji_" + k.ToString().ToLowerInvariant();
        return names;
    }
}
