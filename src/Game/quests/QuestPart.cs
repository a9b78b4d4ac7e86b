namespace CoilArena.Game.Quests;

/// <summary>Which part of a snake a quest is about.</summary>
public enum QuestPart { Head, Body }
