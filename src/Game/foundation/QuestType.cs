/*
 * Each value joins an event with a part, which QuestInfo resolves through QuestKinds.Of.
 */
namespace Defines;

public enum QuestType { COLLECT_HEAD = 0, COLLECT_BODY = 1, DESTROY_HEAD = 2, DESTROY_BODY = 3 }
