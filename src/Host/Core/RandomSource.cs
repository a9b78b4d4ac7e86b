using System.Numerics;

namespace CoilArena.Host.Core;

/// <summary>Random draws: integers in [min, max), floats in [min, max].</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
}
