using Defines;

namespace CoilArena;

/// <summary>
/// The names of the game's sounds. A snake's parts pick theirs by side when styled, so the player hears
/// its own losses apart from the enemies'.
/// </summary>
public static class Sfx
{
    // things in the arena, quieter with distance
    public const string Bite = "bite";             // an enemy's part bitten or hit
    public const string Hurt = "hurt";             // one of the player's parts bitten or hit
    public const string Pop = "pop";               // an enemy's part exploding
    public const string PartLost = "part_lost";    // one of the player's segments exploding
    public const string HeadLost = "head_lost";    // the player's head exploding
    public const string ShotPlayer = "shot_player";
    public const string ShotEnemy = "shot_enemy";
    public const string Hit = "hit";               // a bullet striking
    public const string Pickup = "pickup";

    // events of the game and its screens, full volume
    public const string Click = "click";
    public const string QuestNew = "quest_new";
    public const string QuestCompleted = "quest";
    public const string ZoneOpen = "zone_open";
    public const string ZoneEnter = "zone_enter";
    public const string ReviveOffer = "revive_offer";
    public const string Revive = "revive";
    public const string NewHead = "new_head";
    public const string Win = "win";
    public const string Lose = "lose";

    private static readonly string[] sEmoji = MakeEmojiNames();

    /// <summary>The sound of an emoji reaction, one per kind ("emoji_cool", ...).</summary>
    public static string Emoji(EmojiType kind) => sEmoji[(int)kind];

    public static string BiteFor(string tag) => tag == Tag.PLAYER ? Hurt : Bite;

    public static string HeadExplodeFor(string tag) => tag == Tag.PLAYER ? HeadLost : Pop;

    public static string BodyExplodeFor(string tag) => tag == Tag.PLAYER ? PartLost : Pop;

    private static string[] MakeEmojiNames()
    {
        var kinds = Enum.GetValues<EmojiType>();
        var names = new string[kinds.Length];
        foreach (var k in kinds) names[(int)k] = "emoji_" + k.ToString().ToLowerInvariant();
        return names;
    }
}
