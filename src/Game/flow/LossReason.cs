namespace CoilArena.Game.Flow;

/// <summary>How a lost match ended, for the lose screen.</summary>
public enum LossReason { None = 0, SnakeLost = 1, GaveUp = 2 }
