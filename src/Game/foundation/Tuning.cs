namespace CoilArena.Game.Foundation;

/// <summary>
/// Every number a designer tunes, one line each, grouped by subsystem. Percent chances compare with a draw of
/// 0..99 the way the code always has (<c>draw &lt;= chance</c>, so 14 means 15 in 100). The spacing of a
/// snake's segments is <see cref="Defines.Config.BODY_DISTANCE"/>.
/// </summary>
public static class Tuning
{
    public static class Snakes
    {
        /// <summary>Units per second of the player's head, steered or walked by its agent.</summary>
        public const float PLAYER_SPEED = 3f;

        /// <summary>Units per second of an enemy head's agent.</summary>
        public const float ENEMY_SPEED = 2.2f;

        /// <summary>Degrees per second of an enemy's turn on the spot.</summary>
        public const float ENEMY_TURN_SPEED = 120f;

        /// <summary>Hit points of a fresh or healed head or segment.</summary>
        public const int PART_HIT_POINTS = 2;

        public const float HEAD_SHOT_INTERVAL = 0.25f;
        public const float BODY_SHOT_INTERVAL = 1.5f;
        public const float REVIVE_SHIELD_SECONDS = 3f;
    }

    /// <summary>How an enemy wanders: idle, walk a stretch ahead, now and then turn on the spot.</summary>
    public static class Wandering
    {
        public const float APPEAR_STEP_SECONDS = 0.25f;
        public const float IDLE_MIN_SECONDS = 1f;
        public const float IDLE_MAX_SECONDS = 1.5f;
        public const float MOVE_MIN_SECONDS = 3f;
        public const float MOVE_MAX_SECONDS = 5f;

        /// <summary>Percent chance, at the end of a stretch, of a turn instead of the next stretch.</summary>
        public const int TURN_CHANCE = 5;
        public const int TURN_MIN_DEGREES = 60;
        public const int TURN_MAX_DEGREES = 120;

        /// <summary>Redrawn directions after the straight one fails, before the enemy idles.</summary>
        public const int PATH_RETRIES = 3;

        /// <summary>Seconds a dead enemy's remains lie before it is hidden for reuse.</summary>
        public const float REMAINS_SECONDS = 5f;
    }

    public static class Bullets
    {
        /// <summary>Units per second; the bot aims with the same figure.</summary>
        public const float SPEED = 7.5f;
        public const float LIFE_SECONDS = 0.25f;
        public const float HIT_SECONDS = 0.5f;
    }

    /// <summary>Where an enemy appears: drawn in its zone's box until one lies this far from the player's head.</summary>
    public static class Spawning
    {
        public const float MIN_DISTANCE = 5f;

        /// <summary>Draws at the most; past them the farthest draw is taken.</summary>
        public const int MAX_DRAWS = 32;
    }

    /// <summary>One row per zone of a map: live enemies kept, the styles drawn, the body length range.</summary>
    public readonly record struct ZoneRow(int Keep, HeadStyle[] Heads, BodyStyle[] Bodies, int MinLength, int MaxLength);

    public static readonly ZoneRow[] Zones =
    [
        new(10, [HeadStyle.CLAW01], [BodyStyle.NORMAL], 2, 4),
        new(10, [HeadStyle.CLAW01, HeadStyle.CLAW02], [BodyStyle.NORMAL, BodyStyle.SPIKE_01], 3, 6),
        new(8, [HeadStyle.CLAW02, HeadStyle.GUN], [BodyStyle.NORMAL, BodyStyle.SPIKE_01, BodyStyle.SPIKE_02, BodyStyle.GUN], 5, 10),
        new(8, [HeadStyle.CLAW03, HeadStyle.CLAW04], [BodyStyle.SPIKE_01, BodyStyle.SPIKE_02], 8, 15),
    ];

    /// <summary>
    /// Copies of each kind of match object built ahead, between matches, so that play itself builds nothing: a
    /// little over the most that whole matches of the bot took (seeds 1 to 3, all four maps: 32 enemies, 260
    /// segments, 130 styled segments of one kind, 90 pickups, 22 bullets). A match that needs more builds the rest
    /// as it goes. Indexed by style where the models differ.
    /// </summary>
    public static class Pools
    {
        public const int ENEMIES = 44;
        public const int SEGMENTS = 320;
        public const int PICKUPS = 110;
        public const int BULLETS = 30;
        /// <summary>Segments an enemy can have: the longest chain of the zone rows.</summary>
        public const int SEGMENTS_PER_ENEMY = 15;
        /// <summary>The player's segments: two at the start and one for every growth a long match brings.</summary>
        public const int PLAYER_SEGMENTS = 40;
        /// <summary>Tweens running at once: flashes and pops of a zone filling, hurts, the HUD's punches.</summary>
        public const int TWEENS = 256;
        /// <summary>By <see cref="HeadStyle"/>: CLAW01, CLAW02, CLAW03, CLAW04, GUN.</summary>
        public static readonly int[] HeadModels = [30, 26, 14, 12, 14];
        /// <summary>By <see cref="BodyStyle"/>: NORMAL, SPIKE_01, GUN, SPIKE_02, FOOD.</summary>
        public static readonly int[] BodyModels = [130, 150, 40, 120, 60];

        /// <summary>
        /// Copies built ahead in one frame between matches, about 1.5 ms of work: the boot's last frames and the menu
        /// build all of them before the first map is loaded, and no frame is long for it.
        /// </summary>
        public const int PER_FRAME = 64;
    }

    /// <summary>What a dead enemy (or a broken chocolate block) leaves behind.</summary>
    public static class Drops
    {
        public const int HEAD_CHANCE = 14;
        public const int STYLED_BODY_CHANCE = 24;
        public const int NORMAL_BODY_CHANCE = 49;

        /// <summary>Apples: one more than a draw of FOOD_MIN..FOOD_MAX-1.</summary>
        public const int FOOD_MIN = 1;
        public const int FOOD_MAX = 5;

        public const int CHOCOLATE_HIT_POINTS = 5;

        /// <summary>The head and body styles a chocolate block of zone 0, 1 or 2 drops as if it were an enemy.</summary>
        public static readonly List<int>[] ChocolateHeads =
        [
            [(int)HeadStyle.CLAW01],
            [(int)HeadStyle.CLAW01],
            [(int)HeadStyle.CLAW01, (int)HeadStyle.CLAW02],
        ];

        public static readonly List<int>[] ChocolateBodies =
        [
            [],
            [(int)BodyStyle.SPIKE_01],
            [(int)BodyStyle.SPIKE_01, (int)BodyStyle.GUN],
        ];
    }

    /// <summary>The head a rewarded video gives: the first row whose bound the draw of 0..99 does not pass.</summary>
    public static readonly (int UpTo, HeadStyle Style)[] RewardHeads =
    [
        (50, HeadStyle.GUN),
        (90, HeadStyle.CLAW02),
        (95, HeadStyle.CLAW03),
        (99, HeadStyle.CLAW04),
    ];

    public static class Timings
    {
        public const float SPLASH_SECONDS = 2f;

        /// <summary>Wall seconds the boot waits for the services before it goes on as after a failed fetch.</summary>
        public const float READINESS_TIMEOUT = 10f;

        /// <summary>Seconds between two revive offers while the snake is hurt.</summary>
        public const float REVIVE_OFFER_INTERVAL = 5f;

        /// <summary>Seconds of the result view before it may be left.</summary>
        public const float RESULT_DELAY = 3f;
    }

    public readonly record struct QuestRow(QuestType Type, int Style, int Count);

    /// <summary>
    /// The quest tables: one per value of the quest counter (quests completed this match), the last one for
    /// every higher value. A zone's quest is drawn from its table at random; its text comes from its kind.
    /// </summary>
    public static readonly QuestRow[][] Quests =
    [
        [
            new(QuestType.COLLECT_BODY, (int)BodyStyle.FOOD, 15),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW01, 5),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.NORMAL, 15),
        ],
        [
            new(QuestType.COLLECT_BODY, (int)BodyStyle.FOOD, 15),
            new(QuestType.COLLECT_BODY, (int)BodyStyle.SPIKE_01, 3),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW01, 5),
        ],
        [
            new(QuestType.COLLECT_BODY, (int)BodyStyle.SPIKE_01, 3),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW02, 5),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.SPIKE_01, 15),
        ],
        [
            new(QuestType.COLLECT_BODY, (int)BodyStyle.GUN, 3),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW02, 5),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.GUN, 5),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.GUN, 15),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.SPIKE_02, 15),
        ],
        [
            new(QuestType.COLLECT_BODY, (int)BodyStyle.GUN, 3),
            new(QuestType.COLLECT_BODY, (int)BodyStyle.SPIKE_02, 3),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW03, 5),
            new(QuestType.DESTROY_HEAD, (int)HeadStyle.CLAW04, 5),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.GUN, 15),
            new(QuestType.DESTROY_BODY, (int)BodyStyle.SPIKE_02, 15),
        ],
    ];
}
