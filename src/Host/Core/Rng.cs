using System.Numerics;

namespace CoilArena.Host.Core;

/// <summary>The engine's random source, reachable from any component.</summary>
public static class Rng
{
    public static IRandomSource Source => Engine.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Engine.Current.Random.Range(minInclusive, maxInclusive);

    /// <summary>A draw for looks only, from the engine's cosmetic source.</summary>
    public static int CosmeticRange(int minInclusive, int maxExclusive) => Engine.Current.Cosmetic.Range(minInclusive, maxExclusive);
}
