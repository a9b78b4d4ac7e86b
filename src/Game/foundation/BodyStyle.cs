/*
 * Segment styles, which QuestInfo compares as plain numbers with a part's style.
 */
namespace Defines;

public enum BodyStyle { NORMAL = 0, SPIKE_01 = 1, GUN = 2, SPIKE_02 = 3, FOOD = 4 }
