using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Low-poly shapes as plain triangle lists (no index buffer, so flat and smooth faces mix freely).
/// Every primitive fits the unit cube [-0.5, 0.5]³ at size 1, except the capsule, which is 1 across and
/// 2 long on y, so that a scale keeps its round ends round. Flat shapes (disc, quad) lie in the xz plane
/// facing +y. Triangles wind counter-clockwise seen from outside in a right-handed frame; the renderer's
/// x mirror turns that around, which is why it culls front faces.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<float> Alphas = new();

    public int TriangleCount => Positions.Count / 3;

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, float alpha = 1f)
    {
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Normals.Add(na); Normals.Add(nb); Normals.Add(nc);
        Alphas.Add(alpha); Alphas.Add(alpha); Alphas.Add(alpha);
    }

    /// <summary>A flat triangle: its normal from the winding.</summary>
    public void Flat(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Tri(a, b, c, n, n, n);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Flat(a, b, c);
        Flat(a, c, d);
    }
}
