using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Looks down at the target from behind and above, at <see cref="Pitch"/> degrees, and follows it with a
/// short lag so the view does not jitter with every turn of the snake.
/// </summary>
public sealed class FollowCamera
{
    private Vector3 mFocus;
    private Vector3 mVelocity;
    private bool mPlaced;
    private readonly Vector4[] mPlanes = new Vector4[4];

    /// <summary>Where to look, in game space; null keeps the last focus.</summary>
    public Func<Vector3?>? Target { get; set; }

    public float Pitch { get; set; } = 55f;
    public float Distance { get; set; } = 12f;
    public float FieldOfView { get; set; } = 40f;
    public float SmoothTime { get; set; } = 0.18f;

    public Vector3 Focus => mFocus;

    /// <summary>The camera in OpenGL space (x mirrored), as raylib wants it.</summary>
    public Camera3D Camera { get; private set; }

    public Vector3 EyeGame { get; private set; }

    public void Update(float dt, float aspect)
    {
        var target = Target?.Invoke();
        if (target is Vector3 t)
        {
            if (!mPlaced) { mFocus = t; mPlaced = true; }
            else mFocus = Host.Geometry.Smoothing.SmoothDamp(mFocus, t, ref mVelocity, SmoothTime, float.PositiveInfinity, dt);
        }
        float p = Pitch * MathF.PI / 180f;
        EyeGame = mFocus + new Vector3(0, MathF.Sin(p), -MathF.Cos(p)) * Distance;
        Camera = new Camera3D(InstanceMath.ToGl(EyeGame), InstanceMath.ToGl(mFocus), Vector3.UnitY, FieldOfView, CameraProjection.Perspective);
        BuildPlanes(aspect);
    }

    // Side planes of the view frustum in OpenGL space (near and far never cut anything here).
    private void BuildPlanes(float aspect)
    {
        var c = Camera;
        var view = Raymath.MatrixLookAt(c.Position, c.Target, c.Up);
        var proj = Raymath.MatrixPerspective(FieldOfView * MathF.PI / 180f, aspect, 0.05f, 500f);
        var m = Raymath.MatrixMultiply(view, proj);
        // raylib's Matrix4x4 fields read as row r, column c of clip = M · p.
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        mPlanes[0] = Normalise(r3 + r0);
        mPlanes[1] = Normalise(r3 - r0);
        mPlanes[2] = Normalise(r3 + r1);
        mPlanes[3] = Normalise(r3 - r1);
    }

    private static Vector4 Normalise(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    /// <summary>Whether a sphere in game space can be seen.</summary>
    public bool Sees(Vector3 centreGame, float radius)
    {
        var c = InstanceMath.ToGl(centreGame);
        for (int i = 0; i < 4; i++)
        {
            var p = mPlanes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>The screen point of a game-space position.</summary>
    public Vector2 ToScreen(Vector3 game) => Raylib.GetWorldToScreen(InstanceMath.ToGl(game), Camera);
}
