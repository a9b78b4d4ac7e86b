using Defines;

namespace CoilArena;

/// <summary>
/// The quest tables: one per value of the quest counter (quests completed this match), the last one for every
/// higher value. The quest of a zone is drawn from its table at random; the text comes from the kind.
/// </summary>
public static class QuestTuning
{
    public readonly record struct Row(QuestType Type, int Style, int Count);

    public static readonly Row[][] Tables =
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
