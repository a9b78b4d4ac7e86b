using Defines;

namespace CoilArena;

/// <summary>The two happenings a quest can count.</summary>
public enum QuestEvent { Collect, Destroy }

/// <summary>Which part of a snake a quest is about.</summary>
public enum QuestPart { Head, Body }

/// <summary>
/// One quest kind as data: the event it counts, the part it is about, its verb and its analytics name. A new
/// kind is one more entry in <see cref="QuestKinds"/> (and a value of <see cref="QuestType"/>); the quest
/// manager, the HUD text and the bot read everything else from here.
/// </summary>
public sealed record QuestKind(QuestType Type, QuestEvent Event, QuestPart Part, string Verb, string AnalyticsName)
{
    /// <summary>What the quest is about, counted: "apple" for the food segments, else the enemy's part.</summary>
    public string Noun(int style, int count)
    {
        bool one = count == 1;
        if (Part == QuestPart.Body && style == (int)BodyStyle.FOOD) return one ? "apple" : "apples";
        if (Part == QuestPart.Head) return one ? "enemy head" : "enemy heads";
        return one ? "enemy body" : "enemy bodies";
    }
}

/// <summary>Every quest kind, indexed by <see cref="QuestType"/>.</summary>
public static class QuestKinds
{
    private static readonly QuestKind[] sAll =
    [
        new(QuestType.COLLECT_HEAD, QuestEvent.Collect, QuestPart.Head, "Collect", "collect_head"),
        new(QuestType.COLLECT_BODY, QuestEvent.Collect, QuestPart.Body, "Collect", "collect_body"),
        new(QuestType.DESTROY_HEAD, QuestEvent.Destroy, QuestPart.Head, "Destroy", "destroy_head"),
        new(QuestType.DESTROY_BODY, QuestEvent.Destroy, QuestPart.Body, "Destroy", "destroy_body"),
    ];

    public static IReadOnlyList<QuestKind> All => sAll;

    public static QuestKind Of(QuestType type) => sAll[(int)type];
}
