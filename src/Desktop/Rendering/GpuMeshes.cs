using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop.Rendering;

/// <summary>Every shape the renderer draws, uploaded once: the primitives, then the renderer's own extras.</summary>
internal sealed class GpuMeshes : IDisposable
{
    public static readonly int PrimitiveCount = Enum.GetValues<PrimitiveMesh>().Length;

    /// <summary>A disc that fades to nothing at the rim, for blob shadows and glows.</summary>
    public static readonly int SoftDisc = PrimitiveCount;

    /// <summary>A thin ring of outer diameter 1, for the mark under the player's head.</summary>
    public static readonly int Ring = PrimitiveCount + 1;

    /// <summary>The same with a wider solid core: contact shadows, soft at the rim but not smudges.</summary>
    public static readonly int ShadowDisc = PrimitiveCount + 2;

    public static readonly int Count = PrimitiveCount + 3;

    private readonly Mesh[] mMeshes = new Mesh[Count];
    private readonly int[] mTriangles = new int[Count];

    public GpuMeshes()
    {
        for (int i = 0; i < PrimitiveCount; i++) Upload(i, MeshBuilder.Build((PrimitiveMesh)i));
        Upload(SoftDisc, MeshBuilder.SoftDisc(14, 0.45f));
        Upload(Ring, MeshBuilder.Torus(28, 4, 0.46f, 0.04f));
        Upload(ShadowDisc, MeshBuilder.SoftDisc(18, 0.72f));
    }

    public Mesh this[int kind] => mMeshes[kind];
    public int Triangles(int kind) => mTriangles[kind];

    private unsafe void Upload(int kind, MeshData data)
    {
        int n = data.Positions.Count;
        var mesh = new Mesh(n, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Color>();
        for (int i = 0; i < n; i++)
        {
            pos[i] = data.Positions[i];
            nor[i] = data.Normals[i];
            col[i] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(data.Alphas[i] * 255f));
        }
        Raylib.UploadMesh(ref mesh, false);
        mMeshes[kind] = mesh;
        mTriangles[kind] = data.TriangleCount;
    }

    public void Dispose()
    {
        for (int i = 0; i < Count; i++)
        {
            if (mMeshes[i].VaoId != 0) Raylib.UnloadMesh(mMeshes[i]);
            mMeshes[i] = default;
        }
    }
}

/// <summary>Packed instance matrices waiting for one instanced draw; grows, never shrinks.</summary>
internal sealed class InstanceBatch
{
    public Matrix4x4[] Items = new Matrix4x4[64];
    public int Count;

    public void Add(in Matrix4x4 packed)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = packed;
    }
}
