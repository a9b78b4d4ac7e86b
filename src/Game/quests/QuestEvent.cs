namespace CoilArena.Game.Quests;

/// <summary>The two happenings a quest can count.</summary>
public enum QuestEvent { Collect, Destroy }
