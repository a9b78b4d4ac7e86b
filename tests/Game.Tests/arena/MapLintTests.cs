namespace CoilArena.Tests.Arena;

/// <summary>Every map file keeps every map rule; a map broken on purpose is named with its line and the rule it breaks.</summary>
public class MapLintTests
{
    public static TheoryData<string> MapFiles()
    {
        var data = new TheoryData<string>();
        foreach (var name in MapData.SceneNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void Every_map_file_keeps_every_map_rule(string name)
    {
        var problems = MapChecks.Run(MapData.Parse(MapData.EmbeddedText(name), name + ".map"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static int LineOf(string text, string entry)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Trim() == entry) return i + 1;
        throw new InvalidOperationException($"no line '{entry}'");
    }

    // Each case changes one line of a shipped map (or adds one) and names the line that must be blamed.
    [Theory]
    // The corridor to zone 1 removed: zone 1 and everything after it can no longer be reached.
    [InlineData("Map001", "floor 0 10.5 4 3", "", "connected", "floor 0 21 18 18")]
    // Zone 0's wall removed: zone 1 is open before its quest is done.
    [InlineData("Map001", "wall 0 0 10.5 4.5 0.5", "", "zone-closed", "zone 0 0 0 18 18")]
    // A wall too narrow for its corridor leaves a gap beside it.
    [InlineData("Map001", "wall 1 0 31.5 4.5 0.5", "wall 1 0 31.5 2 0.5", "zone-closed", "zone 1 0 21 18 18")]
    // A rock dropped into the middle of zone 3 stands in its spawn box.
    [InlineData("Map001", "rock -9.5 63 1 6", "rock 0 63 2 2", "spawn-walkable", "zone 3 0 63 22 18")]
    // A zone 9 units deep has no room for its volume.
    [InlineData("Map001", "zone 3 0 63 22 18", "zone 3 0 63 22 9", "volume-inside-zone", "zone 3 0 63 22 9")]
    // A spawn box given by the map, too small to keep 5 units from the head.
    [InlineData("Map001", "color 4 #4A6E8F", "color 4 #4A6E8F\nspawn 3 0 63 4 4", "spawn-spacing", "spawn 3 0 63 4 4")]
    // One wide enough to have a corner 5 units from its centre, yet with so little of itself that far that the
    // bounded draws often miss it.
    [InlineData("Map001", "spawn 0 0 0 10 10", "spawn 0 0 0 9 9", "spawn-spacing", "spawn 0 0 0 9 9")]
    // A block labelled for zone 3 (the label is the zone + 1) in zone 0.
    [InlineData("Map001", "block 1 -7 6", "block 4 -7 6", "block-zone", "block 4 -7 6")]
    // A wall for a zone with no quest.
    [InlineData("Map001", "wall 3 0 73.5 4.5 0.5", "wall 5 0 73.5 4.5 0.5", "walls", "wall 5 0 73.5 4.5 0.5")]
    // Zone 4, the final area, missing.
    [InlineData("Map001", "zone 4 0 82 14 14", "", "zones", "zone 3 0 63 22 18")]
    // Zone 0 moved away from where the player starts.
    [InlineData("Map001", "zone 0 0 0 18 18", "zone 0 0 -20 18 18", "start", "zone 0 0 -20 18 18")]
    public void A_map_broken_on_purpose_is_named_with_its_line_and_rule(string map, string line, string replacement, string rule, string blamed)
    {
        var text = MapData.EmbeddedText(map);
        Assert.Contains(line, text);
        var broken = text.Replace(line, replacement, StringComparison.Ordinal);
        var source = $"{map}-broken.map";
        var problems = MapChecks.Run(MapData.Parse(broken, source));
        string all = string.Join("\n", problems);
        Assert.Contains(problems, p => p.Rule == rule && p.Line == LineOf(broken, blamed) && p.Map == source);
        // The loader refuses it with the same words.
        var e = Assert.Throws<FormatException>(() => MapData.Load(broken, source));
        Assert.Equal(all, e.Message);
        Assert.Contains($"{source}:{LineOf(broken, blamed)}: {rule}: ", e.Message);
    }
}
