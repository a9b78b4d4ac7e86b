using System.Numerics;

namespace CoilArena.Host.Rendering;

/// <summary>Draws one primitive at the object's transform, scaled by <see cref="Size"/> and moved by <see cref="Offset"/>.</summary>
public class MeshRenderer : Component
{
    private Material? mMaterial;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    public Quaternion LocalTurn { get; set; } = Quaternion.Identity;
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Casts a soft round shadow on the floor.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>This renderer's own material instance, made on first use from <see cref="Color"/>.</summary>
    public Material Material => mMaterial ??= new Material(Color);
}
