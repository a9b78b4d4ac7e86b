using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Builds the per-instance matrices the instanced shader reads. The game's world is left-handed
/// (+x right, +y up, +z forward) while OpenGL is right-handed, so every matrix mirrors x on the way out;
/// the renderer culls front faces to match. The colour rides in the bottom row, which an affine
/// transform never uses; the shader takes it out and puts (0, 0, 0, 1) back.
/// </summary>
public static class InstanceMath
{
    /// <summary>The world matrix of a renderer on an object (row-vector convention, as System.Numerics).</summary>
    public static Matrix4x4 World(Vector3 position, Quaternion rotation, Vector3 lossyScale,
        Vector3 offset, Quaternion localTurn, Vector3 size)
    {
        // object: scale, rotate, translate; the renderer's part sits inside it the same way.
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(localTurn) * Matrix4x4.CreateTranslation(offset);
        var obj = Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return local * obj;
    }

    /// <summary>
    /// The matrix in raylib's memory layout (column-vector maths, so the transpose of System.Numerics),
    /// mirrored in x, with <paramref name="tint"/> in the bottom row.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color4 tint)
    {
        // Transposed: raylib's field M(r,c) is row r, column c of the column-vector matrix.
        return new Matrix4x4(
            -world.M11, -world.M21, -world.M31, -world.M41,
            world.M12, world.M22, world.M32, world.M42,
            world.M13, world.M23, world.M33, world.M43,
            tint.R, tint.G, tint.B, tint.A);
    }

    /// <summary>What the shader does with a packed matrix: the point in mirrored (OpenGL) space.</summary>
    public static Vector3 ApplyPacked(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    public static Color4 TintOf(in Matrix4x4 m) => new(m.M41, m.M42, m.M43, m.M44);

    /// <summary>A game-space point in OpenGL space.</summary>
    public static Vector3 ToGl(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// The colour an opaque part is drawn with: base plus emission, each channel saturated at 1.
    /// The alpha carries how strongly the part glows by itself (the brightest emission channel), which
    /// the shader uses to fade out the shading, so a white emission really shows white.
    /// </summary>
    public static Color4 OpaqueTint(Color4 baseColor, Color4 emission)
    {
        float er = Clamp01(emission.R), eg = Clamp01(emission.G), eb = Clamp01(emission.B);
        return new Color4(
            Clamp01(baseColor.R + er),
            Clamp01(baseColor.G + eg),
            Clamp01(baseColor.B + eb),
            MathF.Max(er, MathF.Max(eg, eb)));
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
