using System.Numerics;

namespace CoilArena.Host;

/// <summary>An axis-aligned floor rectangle in world x/z: <see cref="Center"/> is (x, z), <see cref="Size"/> is (width along x, depth along z).</summary>
public readonly record struct NavRect(Vector2 Center, Vector2 Size)
{
    public static NavRect FromMinMax(float minX, float minZ, float maxX, float maxZ) =>
        new(new Vector2((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f), new Vector2(maxX - minX, maxZ - minZ));
}

/// <summary>
/// The result of a path query: the corners from the start to the end, on the floor (y = 0). Reuse one
/// instance per caller; its list keeps its capacity between queries.
/// </summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new();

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
