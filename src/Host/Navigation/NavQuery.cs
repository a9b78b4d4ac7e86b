using System.Numerics;

namespace CoilArena.Host.Navigation;

/// <summary>Path queries on the current engine's walkable area, for code that has no engine at hand.</summary>
public static class NavQuery
{
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) =>
        Engine.Current.Navigation.CalculatePath(from, to, path);
}
