namespace CoilArena.Game.Quests;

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
