using System.Numerics;

namespace CoilArena.Host.Navigation;

/// <summary>An axis-aligned floor rectangle in world x/z: <see cref="Center"/> is (x, z), <see cref="Size"/> is (width along x, depth along z).</summary>
public readonly record struct NavRect(Vector2 Center, Vector2 Size)
{
    public static NavRect FromMinMax(float minX, float minZ, float maxX, float maxZ) =>
        new(new Vector2((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f), new Vector2(maxX - minX, maxZ - minZ));
}
