/*
 * Finds a quest kind by using the QuestType value as an array index, with no search.
 */
namespace CoilArena.Game.Quests;

/// <summary>Every quest kind, indexed by <see cref="QuestType"/>.</summary>
public static class QuestKinds
{
    /// <summary>
    /// The entries must stand in the order of QuestType's numeric values; the lookup does not
    /// compare the Type it returns.
    /// </summary>
    private static readonly QuestKind[] AllKinds =
    [
        new(QuestType.COLLECT_HEAD, QuestEvent.Collect, QuestPart.Head, "Collect", "collect_head"),
        new(QuestType.COLLECT_BODY, QuestEvent.Collect, QuestPart.Body, "Collect", "collect_body"),
        new(QuestType.DESTROY_HEAD, QuestEvent.Destroy, QuestPart.Head, "Destroy", "destroy_head"),
        new(QuestType.DESTROY_BODY, QuestEvent.Destroy, QuestPart.Body, "Destroy", "destroy_body"),
    ];

    public static IReadOnlyList<QuestKind> All => AllKinds;

    public static QuestKind Of(QuestType type) => AllKinds[(int)type];
}
