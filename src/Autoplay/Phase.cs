namespace CoilArena.Autoplay;

/// <summary>Where a match stands, read alike by both brains and the trace.</summary>
internal static class Phase
{
    /// <summary>The map has moved on to the final area: every snake left is to be hunted down.</summary>
    public static bool IsEndgame(Map map) => map.CurrentZone >= map.ZoneColliders.Count - 1;
}
