using System.Globalization;

namespace CoilArena.Game.Scenes;

/// <summary>One thing wrong with a map: the file, the line of the entry at fault (0 for the map as a whole) and the rule.</summary>
public readonly record struct MapProblem(string Map, int Line, string Rule, string Message)
{
    public override string ToString() => $"{Map}:{Line}: {Rule}: {Message}";
}
