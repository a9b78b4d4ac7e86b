using System.Numerics;

namespace CoilArena.Host.Navigation;

/// <summary>
/// The result of a path query: the corners from the start to the end, on the floor (y = 0). Reuse one
/// instance per caller; its list keeps its capacity between queries.
/// </summary>
public sealed class NavPath
{
    // Room for the corners of most paths from the start: the first query of a new path then grows nothing.
    public List<Vector3> Corners { get; } = new(16);

    /// <summary>True after a successful query, false after a failed one or <see cref="Clear"/>.</summary>
    public bool IsValid { get; internal set; }

    /// <summary>Total length of the corners' polyline in world units (0 when not valid).</summary>
    public float Length { get; private set; }

    public void Clear()
    {
        Corners.Clear();
        IsValid = false;
        Length = 0f;
    }

    internal void Complete()
    {
        float len = 0f;
        for (int i = 1; i < Corners.Count; i++) len += Vector3.Distance(Corners[i - 1], Corners[i]);
        Length = len;
        IsValid = true;
    }
}
