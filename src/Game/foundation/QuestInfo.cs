namespace Defines;

public class QuestInfo
{
    public QuestType Type;
    public HeadStyle Head;
    public BodyStyle Body;
    public string Description = "";
    /// <summary>The description with its count in place, as the HUD shows it.</summary>
    public string Text = "";
    public int Count;

    public CoilArena.Game.Quests.QuestKind Kind => CoilArena.Game.Quests.QuestKinds.Of(Type);

    /// <summary>The style the quest asks for, of the part its kind is about.</summary>
    public int Style => Kind.Part == CoilArena.Game.Quests.QuestPart.Head ? (int)Head : (int)Body;

    /// <summary>
    /// The one counting rule: an event counts when it is the kind's event on a part of the quest's style.
    /// Collecting does not look at the part: a pickup's style number alone decides, as it always has.
    /// </summary>
    public bool Counts(CoilArena.Game.Quests.QuestEvent happened, CoilArena.Game.Quests.QuestPart part, int style)
    {
        var kind = Kind;
        return kind.Event == happened && (happened == CoilArena.Game.Quests.QuestEvent.Collect || kind.Part == part) && style == Style;
    }
}
